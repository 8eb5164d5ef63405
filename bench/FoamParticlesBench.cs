using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// The engine's side of a foam-covered carpet, headless: thousands of bubbles resting on a carpet collider (with
/// collision and piling on), tested every frame against the carpet's foam volume and a moving destroy volume that
/// sweeps beside the foam. Reports the median and 99th-percentile whole frame and the bytes allocated per frame.
/// </summary>
public static class FoamParticlesBench
{
    public static void Run(string[] args)
    {
        var bubbles = args.Length > 0 ? int.Parse(args[0]) : 3000;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 3000;
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60.0));
        Time.FixedDeltaTime = 1f / 60f;

        var carpet = new GameObject("Carpet") { Layer = Layers.CarpetCollider };
        carpet.Transform.Position = new Vector3(0, 0.03f, 0);
        carpet.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.06f, 2f);
        var volume = new GameObject("Foam volume").AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(3f, 0.8f, 2f);
        volume.Transform.Position = new Vector3(0, 0.4f, 0);
        var destroy = new GameObject("Destroy volume").AddComponent<BoxCollider>();
        destroy.IsTrigger = true;
        destroy.Size = new Vector3(1f, 1.4f, 0.5f);

        var go = new GameObject("Foam", active: false);
        go.Transform.Position = new Vector3(0, 0.8f, 0);
        var foam = go.AddComponent<ParticleSystem>();
        foam.PlayOnAwake = false;
        foam.SimulationSpace = ParticleSimulationSpace.World;
        foam.MaxParticles = bubbles;
        foam.StartLifetime = 100000f;
        foam.StartSpeed = 0f;
        foam.StartSize = new ParticleRange(0.1f, 0.24f);
        foam.GravityModifier = 0.75f;
        foam.Shape.ShapeType = ParticleShapeType.Box;
        foam.Shape.BoxSize = new Vector3(2.8f, 0.3f, 1.8f);
        foam.Collision.Enabled = true;
        foam.Collision.CollidesWith = Layers.Mask(Layers.CarpetCollider);
        foam.Collision.StackCellSize = 0.07f;
        foam.Collision.StackHeight = 0.16f;
        foam.Trigger.Enabled = true;
        foam.Trigger.SetCollider(0, volume);
        foam.Trigger.SetCollider(1, destroy);
        foam.Trigger.Enter = ParticleTriggerAction.Callback;
        foam.Trigger.Exit = ParticleTriggerAction.Callback;
        var reports = 0;
        var scratch = new List<Particle>(bubbles);
        foam.TriggerCallback += system => reports += system.GetTriggerParticles(ParticleTriggerEventType.Enter, scratch);
        go.SetActive(true);
        foam.Emit(bubbles);
        loop.RunFrames(600); // they fall, bounce and come to rest; buffers reach their steady size

        var resting = 0;
        foreach (var p in foam.Particles)
            resting += p.IsResting ? 1 : 0;
        // The destroy volume sweeps back and forth just off the carpet's far edge.
        var (median, p99, bytes, allocating) = FrameSampler.Measure(frames, loop.RunFrame,
            i => destroy.Transform.Position = new Vector3(MathF.Sin(i * 0.05f) * 1.2f, 0.5f, 1.6f));
        Console.WriteLine($"foam particles: {foam.ParticleCount} bubbles ({resting} resting), collision, 2 trigger volumes, {frames} frames");
        Console.WriteLine($"  frame: median {median:F3} ms, 99th percentile {p99:F3} ms (target: median <= 1 ms)");
        Console.WriteLine($"  allocated: {bytes:F1} bytes per frame, in {allocating} of {frames} frames; trigger reports {reports}");
        MeasureDrawing(foam, frames);
    }

    /// <summary>
    /// What the window's camera costs on the CPU each frame while foam is still being sprayed onto the heap: the
    /// quads rebuilt far-first for every changed frame.
    /// </summary>
    private static void MeasureDrawing(ParticleSystem foam, int frames)
    {
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 11f, -6.5f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        foam.SortByDistance = true;
        foam.Emission.RateOverTime = 230f;
        foam.StartSpeed = 1f;
        foam.MaxParticles = foam.ParticleCount + 60 * 230 * 2; // room to keep spraying throughout
        foam.Play();
        var items = new List<DrawItem>();
        var pipeline = RenderPipeline.Instance;
        var loop = EngineLoop.Current;
        var (median, p99, bytes, allocating) = FrameSampler.Measure(frames, () => pipeline.CollectDraws(camera, items), _ => loop.RunFrame());
        Console.WriteLine($"  window camera while spraying ({foam.ParticleCount} bubbles at the end, sorted far first):");
        Console.WriteLine($"    collecting draws: median {median:F3} ms, 99th percentile {p99:F3} ms, {bytes:F1} bytes per frame in {allocating} of {frames} frames (arrays grow with the count)");
    }
}
