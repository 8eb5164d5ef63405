/*
 * Run calls Measure once as a warm-up and then once per round, adding up seconds and step counts
 * so that the printed means weigh each step equally. Measure resets the engine, drops the bodies
 * onto a floor and steps the physics world directly, first until they sleep and then for a fixed
 * number of steps. Only the world's step is inside the stopwatch.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Mean time of one physics step with 20 dynamic bodies on a floor: while they fall and collide, and once
/// they rest. Each phase is measured over many steps after a warm-up scene has run.
/// </summary>
public static class PhysicsBench
{
    private const int Bodies = 20;
    private const float Step = 1f / 60f;

    public static void Run(string[] args)
    {
        // A missing, non-numeric, zero or negative argument falls back to 20 rounds.
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 20;

        // Warm-up: one full scene, so compilation does not count.
        Measure(out _, out _, out _);

        double collidingTotal = 0, restingTotal = 0;
        long collidingSteps = 0, restingSteps = 0, restingBytes = 0;
        for (var i = 0; i < rounds; i++)
        {
            var (colliding, resting) = Measure(out var c, out var s, out var bytes);
            collidingTotal += colliding;
            restingTotal += resting;
            collidingSteps += c;
            restingSteps += s;
            restingBytes += bytes;
        }
        Console.WriteLine($"physics step, {Bodies} dynamic bodies on a floor ({rounds} scenes):");
        Console.WriteLine($"  falling and colliding: {collidingTotal / collidingSteps * 1000.0:F4} ms per step over {collidingSteps} steps");
        Console.WriteLine($"  resting:               {restingTotal / restingSteps * 1000.0:F4} ms per step over {restingSteps} steps, {(double)restingBytes / restingSteps:F1} bytes allocated per step");
        Console.WriteLine($"  all steps:             {(collidingTotal + restingTotal) / (collidingSteps + restingSteps) * 1000.0:F4} ms per step (target < 0.3 ms)");
    }

    /// <summary>Builds the scene and returns the seconds spent stepping while bodies move, then while they rest.</summary>
    private static (double Colliding, double Resting) Measure(out long collidingSteps, out long restingSteps, out long restingBytes)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        Time.FixedDeltaTime = Step;
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        for (var i = 0; i < Bodies; i++)
        {
            // Stays inactive until the collider, its size and the rigidbody are in place, so the
            // body is activated complete.
            var go = new GameObject($"Body{i}", active: false);
            // Five columns, with a new layer every five bodies: body 7 starts at x = 2 * 0.9 - 1.8
            // = 0, y = 0.6 + 1 * 1.1 = 1.7, z = 1 * 0.4 - 0.4 = 0.
            go.Transform.Position = new Vector3((i % 5) * 0.9f - 1.8f, 0.6f + (i / 5) * 1.1f, (i % 3) * 0.4f - 0.4f);
            go.Transform.Rotation = MathUtil.Euler(i * 13f, i * 29f, i * 7f);
            if (i % 2 == 0)
                go.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.5f, 0.6f);
            else
                go.AddComponent<CylinderCollider>().Height = 0.8f;
            go.AddComponent<Rigidbody>();
            go.SetActive(true);
        }
        // One whole engine frame runs before timing starts, so its cost counts in neither phase.
        loop.RunFrame();
        var world = Physics.World;

        var watch = new Stopwatch();
        collidingSteps = 0;
        // The sleep check runs outside the stopwatch. The cap ends this phase after 600 steps even
        // if a body is still awake.
        while (collidingSteps < 600 && !AllSleeping())
        {
            watch.Start();
            world.Step();
            watch.Stop();
            collidingSteps++;
        }
        var colliding = watch.Elapsed.TotalSeconds;

        // The colliding time must be read before this, as the reset clears it for the second
        // phase.
        watch.Reset();
        restingSteps = 600;
        // Counts the current thread's allocations only, over the resting steps.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < restingSteps; i++)
        {
            watch.Start();
            world.Step();
            watch.Stop();
        }
        restingBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (colliding, watch.Elapsed.TotalSeconds);

        static bool AllSleeping()
        {
            foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
            {
                if (!rb.IsSleeping)
                    return false;
            }
            return true;
        }
    }
}
