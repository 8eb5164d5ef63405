/*
 * Rolls up a carpet by setting its roll position directly and reads the result from its bounds and
 * mesh vertices. The speed is set to 0 first, so that frames do not carry the roll past the
 * position asked for. A frame is run after each change before the bounds are read.
 */
using System.Numerics;
using App.Content.Carpets;
using Engine;

namespace App.Tests.Vacuum;

[Collection(EngineWorldCollection.Name)]
public class CarpetRollTests
{
    [Theory]
    [InlineData(CarpetConfigInfo.CarpetShape.Circle)]
    [InlineData(CarpetConfigInfo.CarpetShape.Rectangular)]
    public void Scrubbing_the_roll_up_curls_the_carpet_into_a_roll_at_its_far_edge_with_bounds_that_follow(CarpetConfigInfo.CarpetShape shape)
    {
        using var world = new VacuumWorld();
        var carpet = CarpetPrefabHelper.InstantiateCarpetObject(shape)!;
        var outline = CarpetTemplates.OutlineOf(shape);
        world.Loop.RunFrame();
        var flat = carpet.CarpetBounds;
        Assert.Equal(CarpetTemplates.Thickness, flat.Size.Y, 3);
        Assert.Equal(outline.Depth, flat.Size.Z, 2);

        carpet.SetRollSpeed(0f);
        carpet.PlayRoll(1f);
        world.Loop.RunFrame();
        var rolled = carpet.CarpetBounds;
        Assert.InRange(rolled.Size.Y, 0.4f, 0.8f); // a roll a hand's breadth across
        Assert.True(rolled.Size.Z < 0.9f, $"rolled depth {rolled.Size.Z}");
        Assert.InRange(rolled.Max.Z, outline.Depth * 0.5f, outline.Depth * 0.5f + 0.4f); // the roll lies on the far edge
        // The renderer's bounds are those of the deformed vertices.
        var mesh = carpet.CarpetRenderer!.GetComponent<MeshFilter>()!.Mesh!;
        // Finds the box corners component by component: (1, 0, 5) and (2, -1, 3) give a minimum of
        // (1, -1, 3). The box is then moved to world space, where CarpetBounds is measured.
        var min = mesh.Vertices.Aggregate(Vector3.Min);
        var max = mesh.Vertices.Aggregate(Vector3.Max);
        Assert.Equal(Bounds.FromMinMax(min, max).Transformed(carpet.CarpetRenderer.Transform.LocalToWorldMatrix), rolled);

        carpet.PlayRoll(0.5f);
        world.Loop.RunFrame();
        var half = carpet.CarpetBounds.Min.Z;
        // The near edge starts at minus half the depth and travels toward the far edge as the
        // carpet rolls, so Min.Z shows how far it has come.
        Assert.InRange(half, -0.45f, 0f); // half rolled: the roll sits mid-carpet
        world.Loop.RunFrames(5);
        Assert.Equal(half, carpet.CarpetBounds.Min.Z); // frozen while the speed multiplier is 0
        carpet.SetRollSpeed(1f);
        world.Loop.RunFrames(5);
        Assert.True(carpet.CarpetBounds.Min.Z > half + 0.1f, "at speed 1 it rolls on");
    }
}
