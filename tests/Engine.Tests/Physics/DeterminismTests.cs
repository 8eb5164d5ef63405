using System.Numerics;

namespace Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>
    /// A pile of boxes and balls tumbling onto a floor, pushed through by a kinematic plough; the end state.
    /// Body ids come from one counter for the whole process, so a run replayed later (or in another process) sees
    /// other ids: <paramref name="idsTakenBefore"/> moves the counter on first.
    /// </summary>
    private static List<(Vector3 Position, Quaternion Rotation)> Tumble(int idsTakenBefore, List<Vector3>? starts = null)
    {
        if (idsTakenBefore > 0)
            Jitter2.World.RequestId(idsTakenBefore);
        var loop = PhysicsScene.NewLoop();
        PhysicsScene.Floor();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector3((i % 5) * 0.55f - 1.1f, 0.4f + (i / 5) * 0.6f, (i % 3) * 0.5f - 0.5f);
            bodies.Add(i % 2 == 0
                ? PhysicsScene.Box("box" + i, at, new Vector3(0.5f, 0.4f, 0.5f))
                : PhysicsScene.Sphere("ball" + i, at, 0.25f));
        }
        starts?.AddRange(bodies.Select(b => b.Transform.Position));
        var plough = PhysicsScene.Box("plough", new Vector3(-4f, 0.5f, 0f), new Vector3(0.4f, 1f, 3f), kinematic: true);
        for (var frame = 0; frame < 400; frame++)
        {
            plough.Transform.Position = new Vector3(-4f + frame * 0.02f, 0.5f, MathF.Sin(frame * 0.05f) * 0.5f);
            loop.RunFrame();
        }
        return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(977)]
    public void The_same_scene_driven_the_same_way_ends_in_the_same_state_to_the_last_bit(int idsTakenBefore)
    {
        var starts = new List<Vector3>();
        var first = Tumble(0, starts);
        var second = Tumble(idsTakenBefore);

        // The pile really moved: every body fell or was pushed, and none stayed where it was placed.
        for (var i = 0; i < first.Count; i++)
            Assert.True(Vector3.Distance(starts[i], first[i].Position) > 0.1f, $"body {i} stayed at {starts[i]}");
        Assert.True(first.Average(b => b.Position.Y) < starts.Average(p => p.Y) - 1f, "the pile did not fall");

        for (var i = 0; i < first.Count; i++)
            Assert.True(first[i] == second[i], $"body {i}: {first[i]} then {second[i]}");
    }
}
