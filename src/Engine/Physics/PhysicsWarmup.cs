using System.Diagnostics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Steps a scratch physics world of every shape kind once per process, so the first step of the game's own world
/// (the first frames after the home screen shows, the first object the cleaner hits) finds the physics code compiled
/// instead of stalling 10-50 ms on it. The physics library numbers every body and shape from one process-wide
/// counter; the scratch world's numbers are handed back afterwards, so the game's bodies are numbered exactly as they
/// would be without it and play the same. Where that counter cannot be reached, nothing is done.
/// </summary>
public static class PhysicsWarmup
{
    private static readonly FieldInfo? _idCounter = typeof(World).GetField("_idCounter", BindingFlags.NonPublic | BindingFlags.Static);
    private static bool _done;

    /// <summary>Steps the scratch world, the first time it is called on the main thread; later calls do nothing.</summary>
    public static void RunOnce()
    {
        if (_done)
            return;
        _done = true;
        var started = Stopwatch.GetTimestamp();
        if (TryRun())
            Log.Debug($"PhysicsWarmup: a scratch world stepped in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms.");
        else
            Log.Debug("PhysicsWarmup: the physics library's body numbering is not where it was; its code warms up in the game's first steps.");
    }

    /// <summary>Steps a scratch world and hands its body numbers back; false (nothing done) where they cannot be.</summary>
    internal static bool TryRun()
    {
        if (_idCounter?.GetValue(null) is not ulong before)
            return false;
        try
        {
            Step();
        }
        finally
        {
            _idCounter.SetValue(null, before);
        }
        return true;
    }

    private static void Step()
    {
        using var world = new World();
        world.SolveMode = SolveMode.Deterministic;
        world.AllowDeactivation = true;
        world.DynamicTree.EnableAutomaticOptimization = false;

        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;

        var hull = new JVector[16];
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            hull[i] = new JVector(MathF.Cos(angle), 0f, MathF.Sin(angle));
            hull[i + 8] = new JVector(MathF.Cos(angle), 0.3f, MathF.Sin(angle));
        }
        RigidBodyShape[] shapes = [new BoxShape(0.5f), new SphereShape(0.3f), new CapsuleShape(0.2f, 0.6f), new CylinderShape(0.4f, 0.3f), new PointCloudShape(hull)];
        for (var i = 0; i < shapes.Length; i++)
        {
            // Side by side and touching, just above the floor: every kind meets the floor and its neighbour.
            var body = world.CreateRigidBody();
            body.AddShape(shapes[i]);
            body.Position = new JVector(i * 0.55f - 1.1f, 0.35f, 0f);
        }
        var kinematic = world.CreateRigidBody();
        kinematic.AddShape(new BoxShape(0.6f, 0.2f, 0.6f));
        kinematic.Position = new JVector(0f, 0.3f, 0.5f);
        kinematic.MotionType = MotionType.Kinematic;
        kinematic.Velocity = new JVector(0f, 0f, -1f);

        for (var i = 0; i < 4; i++)
            world.Step(1f / 60f, multiThread: false);
    }
}
