using System.Numerics;
using App.Autoplay;
using Engine;

namespace App.Tests.Autoplay;

public class EdgeApproachTests
{
    // The drum cleaner's plane: 1.42 wide, 0.43 deep, its middle 0.43 ahead of the cleaner's.
    private static readonly CleaningPlane _plane = new(0.43f, 0.71f, 0.215f);

    /// <summary>A 0.6 box kept 0.5 clear of: a spot 0.3 beside it is reached with the edge of the plane from outside that room.</summary>
    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(-0.6f, 0f)]
    [InlineData(0f, 0.6f)]
    [InlineData(0.45f, 0.6f)]
    public void A_spot_beside_an_object_is_reached_with_the_plane_from_free_cells(float x, float z)
    {
        var grid = new CoverageGrid();
        grid.ReadObstacles(new[] { (new Bounds(Vector3.Zero, new Vector3(0.6f, 0.5f, 0.6f)), 0.5f) });
        var spot = new Vector3(x, 0f, z);
        Assert.True(grid.IsBlocked(grid.CellAt(spot - new Vector3(0f, 0f, _plane.Forward))), "the plane's middle could not get there");

        var found = EdgeApproach.Find(grid, _plane, spot, new Vector3(-2.5f, 0f, -2.5f), _ => true);

        Assert.NotNull(found);
        var (runIn, at) = found.Value;
        Assert.False(grid.IsBlocked(grid.CellAt(at)));
        Assert.False(grid.IsBlocked(grid.CellAt(runIn)));
        Assert.True(grid.IsClear(runIn, at));
        Assert.Equal(EdgeApproach.RunIn, Vector3.Distance(runIn, at), 3);
        // Facing along the run in, the cleaner has the spot under its plane.
        var forward = Vector3.Normalize(at - runIn);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var offset = spot - at;
        Assert.InRange(Vector3.Dot(offset, right), -_plane.HalfWidth, _plane.HalfWidth);
        Assert.InRange(Vector3.Dot(offset, forward) - _plane.Forward, -_plane.HalfDepth, _plane.HalfDepth);
    }

    [Fact]
    public void A_spot_no_part_of_the_plane_can_reach_or_where_the_cleaner_may_not_stand_has_no_approach()
    {
        var grid = new CoverageGrid();
        grid.ReadObstacles(new[] { (new Bounds(Vector3.Zero, new Vector3(0.6f, 0.5f, 0.6f)), 1.6f) });
        Assert.Null(EdgeApproach.Find(grid, _plane, new Vector3(0.6f, 0f, 0f), new Vector3(-2.5f, 0f, -2.5f), _ => true));

        grid.ReadObstacles(Array.Empty<(Bounds, float)>());
        Assert.Null(EdgeApproach.Find(grid, _plane, new Vector3(0.6f, 0f, 0f), Vector3.Zero, p => p.X > 3f));
    }
}
