using System.Numerics;
using App.Autoplay;
using App.Scenes;
using Engine;

namespace Bench;

/// <summary>
/// The real foam cleaning stage headless: level 2 is sprayed by the scripted player until cleaning begins, then the
/// carpet is laid with 3,000 resting bubbles and the cleaner (its destroy volume on) moves beside them without
/// touching any. Measures whole frames with everything that runs in them: the cleaning state's progress, the
/// handler's popping step, the foam's collision and trigger queries, the cleaning camera, the UI.
/// </summary>
public static class FoamStageBench
{
    public static void Run(string[] args)
    {
        var bubbles = args.Length > 0 ? int.Parse(args[0]) : 3000;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 2000;
        Application.PersistentDataPath = Directory.CreateTempSubdirectory("tidytufts-foambench").FullName;
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60.0));
        GameScenes.Boot(new MainSceneOptions { StartStage = LevelConfigInfo.LevelStage.FoamShooting, Level = 2, Autoplay = "sweep" });
        loop.RunUntil(() => MainScene.Current is not null, 2000);
        var scene = MainScene.Current!;
        var rig = scene.Foam;
        var reached = loop.RunUntil(() => ReferenceEquals(scene.CurrentState, rig.Cleaning) && rig.Cleaner.Enabled && rig.Cleaner.FoamDestroyCollider!.Enabled, 4000);
        foreach (var bot in EngineObject.FindObjectsOfType<Autoplayer>())
            bot.Enabled = false;
        PointerInput.Instance.Source.Release();

        // 3,000 bubbles resting in a heap over the near half of the carpet; the cleaner waits over the far half.
        var layer = new Particle[bubbles];
        var random = new Random(7);
        for (var i = 0; i < layer.Length; i++)
        {
            var size = 0.14f + 0.2f * (float)random.NextDouble();
            layer[i] = new Particle
            {
                Position = new Vector3(-2f + 4f * (float)random.NextDouble(), 0.6f + 0.4f * (float)random.NextDouble(), -2f + 1.8f * (float)random.NextDouble()),
                StartLifetime = 100000f,
                RemainingLifetime = 100000f,
                StartSize = size,
                StartColor = Color.White,
            };
        }
        rig.Handler.SetSpawnedParticles(layer);
        rig.Cleaner.Transform.Position = new Vector3(0f, rig.Cleaner.Transform.Position.Y, 1.6f);
        loop.RunFrames(300); // they land and rest
        var resting = 0;
        foreach (var p in rig.Foam.Particles)
            resting += p.IsResting ? 1 : 0;

        // The cleaner sways over the far half, as a player's finger would while looking for foam.
        var (median, p99, bytes, allocating) = FrameSampler.Measure(frames, loop.RunFrame,
            i => rig.Cleaner.Transform.Position = new Vector3(MathF.Sin(i * 0.03f) * 1.5f, rig.Cleaner.Transform.Position.Y, 1.6f));
        Console.WriteLine($"foam stage: cleaning reached after {reached} frames; {rig.Foam.ParticleCount} bubbles ({resting} resting), destroy volume on, {frames} frames");
        Console.WriteLine($"  whole frame: median {median:F3} ms, 99th percentile {p99:F3} ms (target: median <= 1 ms)");
        Console.WriteLine($"  allocated: {bytes:F1} bytes per frame, in {allocating} of {frames} frames (the game's services save and report now and then)");
    }
}
