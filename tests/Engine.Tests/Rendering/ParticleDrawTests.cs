/*
 * Checks the meshes that the pipeline builds for particle systems, without rendering a frame.
 * Scene makes a camera and a system with an exact number of motionless particles, Draws collects
 * the draw items for that camera, and LiveQuads counts the quads that have a size. The tests call
 * Draws repeatedly and compare mesh identity and version to see when the data is rewritten.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class ParticleDrawTests
{
    private static (RenderPipeline Pipeline, Camera Camera, ParticleSystem System) Scene(int particles)
    {
        EngineLoop.Reset(new FixedStepClock(1.0 / 60.0));
        var camera = RenderScene.TopDownCamera(new RenderTexture(8, 8), Layers.Everything);
        // Created inactive so that the settings, the seed included, are in place before the system
        // wakes up.
        var go = new GameObject("Foam", active: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.MaxParticles = particles;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 100f;
        ps.StartSize = new ParticleRange(0.05f, 0.2f);
        ps.Shape.ShapeType = ParticleShapeType.Box;
        ps.Shape.BoxSize = new Vector3(4f, 4f, 4f);
        ps.RandomSeed = 3;
        go.SetActive(true);
        // Emitted by hand, with automatic play off, so the count is exactly the one asked for.
        ps.Emit(particles);
        return (RenderPipeline.Instance, camera, ps);
    }

    private static List<DrawItem> Draws(RenderPipeline pipeline, Camera camera)
    {
        var items = new List<DrawItem>();
        pipeline.CollectDraws(camera, items);
        return items;
    }

    /// <summary>Quads with a size (the padding quads of a mesh are collapsed to nothing).</summary>
    private static int LiveQuads(Mesh mesh)
    {
        var n = 0;
        // A quad takes four vertices. Vertices 0 and 2 serve as its opposite corners, so they
        // coincide only when it is collapsed.
        for (var v = 0; v < mesh.VertexCount; v += 4)
        {
            if (mesh.Vertices[v] != mesh.Vertices[v + 2])
                n++;
        }
        return n;
    }

    /// <summary>
    /// The mesh counts agree with 4096 quads to a mesh, rounded up: 10000 / 4096 = 2.4 gives 3, and
    /// 20000 / 4096 = 4.9 gives 5.
    /// </summary>
    [Theory]
    [InlineData(300, 1)]
    [InlineData(4096, 1)]
    [InlineData(10000, 3)]
    [InlineData(20000, 5)]
    public void EveryParticleIsDrawnInMeshesTheWindowCanDrawInOnePiece(int particles, int meshes)
    {
        var (pipeline, camera, ps) = Scene(particles);
        Assert.Equal(particles, ps.ParticleCount);

        var items = Draws(pipeline, camera);

        Assert.Equal(meshes, items.Count);
        // The limit lets 16-bit indices reach every vertex.
        Assert.All(items, i => Assert.True(i.Mesh.VertexCount <= ushort.MaxValue, $"{i.Mesh.VertexCount} vertices"));
        Assert.Equal(particles, items.Sum(i => LiveQuads(i.Mesh)));
    }

    [Fact]
    public void SortedParticlesComeFarFirstAndNothingIsRewrittenWhileNothingMoves()
    {
        var (pipeline, camera, ps) = Scene(500);
        ps.SortByDistance = true;
        camera.Transform.Position = new Vector3(0, 6f, -8f);
        camera.Transform.LookAt(Vector3.Zero);

        var mesh = Assert.Single(Draws(pipeline, camera)).Mesh;
        var forward = camera.Transform.Forward;
        // The middle of two opposite corners is the particle's centre, and its offset from the
        // camera along the view direction is the depth.
        var depths = Enumerable.Range(0, 500)
            .Select(q => Vector3.Dot((mesh.Vertices[q * 4] + mesh.Vertices[q * 4 + 2]) * 0.5f - camera.Transform.Position, forward))
            .ToArray();
        Assert.Equal(depths.OrderByDescending(d => d), depths);

        var version = mesh.Version;
        Draws(pipeline, camera);
        Assert.Equal(version, mesh.Version);

        // The view direction has no x part, so this sideways step leaves the depth order alone.
        // The mesh must be rewritten all the same, because the camera moved.
        camera.Transform.Position += new Vector3(0.5f, 0, 0);
        Draws(pipeline, camera);
        Assert.NotEqual(version, mesh.Version);

        // Fewer particles: the mesh keeps its size and the quads no longer live draw nothing.
        var vertices = mesh.VertexCount;
        // 100 of the 500 particles stay, so 400 quads must collapse while the vertex count holds.
        ps.SetParticles(ps.GetParticles().AsSpan(0, 100));
        Assert.Same(mesh, Assert.Single(Draws(pipeline, camera)).Mesh);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(100, LiveQuads(mesh));
    }
}
