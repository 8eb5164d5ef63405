using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using App.Autoplay;
using App.Replay;
using App.Scenes;
using Engine;

namespace Bench;

/// <summary>
/// The real game level after level, each frame timed and its allocations counted, grouped by the stage it belongs to
/// (home, vacuum, foam shooting, foam cleaning, roll, finish...). The input comes from a recording the scripted
/// player makes first in a process of its own, so the figures hold the game's work only, not the player's planning.
/// "Steady" frames leave out what happens once: the first levels (buffers growing to their size), the preloader, and
/// the first second of each stage (its carpet, objects and screens being made).
/// Usage: stages [levels] [steady-from-level]
/// </summary>
public static class StagesBench
{
    private const int EntryFrames = 60;

    /// <summary>No frame after the first home frame should cost more than this (headless).</summary>
    private const double HitchMs = 4.0;

    public static void Run(string[] args)
    {
        var levels = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var steadyFrom = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4;
        var work = Directory.CreateTempSubdirectory("tidytufts-stagesbench").FullName;
        var recording = Path.Combine(work, "levels.ttr");
        Record(levels, recording, Path.Combine(work, "recorded"));
        var file = ReplayFile.Load(recording);

        var data = Path.Combine(work, "replayed");
        Directory.CreateDirectory(data);
        if (!InputReplayer.TryPrepareDataFolder(file, data, out var problem))
            throw new InvalidOperationException(problem);
        Application.PersistentDataPath = data;
        Application.IsHeadless = true;
        // TIDYTUFTS_BENCH_JIT=1 names the methods each slow frame compiled.
        using var jit = Environment.GetEnvironmentVariable("TIDYTUFTS_BENCH_JIT") == "1" ? new JitWatch() : null;
        jit?.WatchThisThread();
        if (jit is not null && Log.Console is { } console)
            console.MinimumLevel = LogLevel.Debug;
        using var replayer = new InputReplayer(file);
        var loop = EngineLoop.Reset(replayer.Clock);
        replayer.Started(loop);
        GameScenes.Boot(new MainSceneOptions());
        var all = new Dictionary<string, List<(double Ms, long Bytes)>>();
        var steady = new Dictionary<string, List<(double Ms, long Bytes)>>();
        var replayStarted = Environment.TickCount64;
        var stage = string.Empty;
        var entered = 0;
        var homeSeen = false;
        var compiledAtHome = (Methods: 0L, Time: TimeSpan.Zero);
        var hitches = new List<(double Ms, int Level, string Stage, int Frame, string Why)>();
        var hitchSpans = new List<(DateTime From, DateTime To)>();
        for (var i = 0; i < replayer.FrameCount; i++)
        {
            replayer.BeforeFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var jitted = JitInfo.GetCompiledMethodCount(currentThread: true);
            var jitTime = JitInfo.GetCompilationTime(currentThread: true);
            var collections = (G0: GC.CollectionCount(0), G1: GC.CollectionCount(1), G2: GC.CollectionCount(2));
            var paused = GC.GetTotalPauseDuration();
            var startedAt = DateTime.UtcNow;
            var start = Stopwatch.GetTimestamp();
            loop.RunFrame();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var name = MainScene.Current is { CurrentState: { } state } scene ? StageWatch.NameOf(scene, state) : "preloader";
            if (name != stage)
            {
                stage = name;
                entered = i;
                if (jit is not null)
                    Console.Error.WriteLine($"bench: level {PlayerData.CurrentLevel} {name} from frame {i} at {Environment.TickCount64 - replayStarted} ms");
            }
            Add(all, name, ms, bytes);
            if (homeSeen && ms > HitchMs)
            {
                // What the frame waited for besides its own work: the compiler on this thread, and collections.
                var why = $"jit {JitInfo.GetCompiledMethodCount(currentThread: true) - jitted} methods "
                    + $"{(JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds:F1} ms, "
                    + $"gc {GC.CollectionCount(0) - collections.G0}/{GC.CollectionCount(1) - collections.G1}/{GC.CollectionCount(2) - collections.G2} "
                    + $"paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F1} ms";
                hitches.Add((ms, PlayerData.CurrentLevel, name, i - entered, why));
                hitchSpans.Add((startedAt, DateTime.UtcNow));
            }
            if (!homeSeen && name == "home")
                compiledAtHome = (JitInfo.GetCompiledMethodCount(currentThread: true), JitInfo.GetCompilationTime(currentThread: true));
            homeSeen |= name == "home";
            if (PlayerData.CurrentLevel >= steadyFrom && name != "preloader" && i - entered >= EntryFrames)
                Add(steady, name, ms, bytes);
        }
        loop.SendApplicationQuit();
        replayer.Finished();

        Console.WriteLine($"stages: {levels} levels, {replayer.FrameCount} frames replayed headless; " + (replayer.Differences.Count == 0
            ? "the replay reached the recorded outcome"
            : "the replay differs from the recording: " + string.Join("; ", replayer.Differences)));
        Print("every frame", all);
        Print($"steady frames (level {steadyFrom} on, after the first {EntryFrames} frames of each stage)", steady);
        PrintHitches(hitches);
        // Unlike frame times, this holds on a busy machine: how much the frames still waited for the compiler.
        Console.WriteLine($"  compiled on the main thread after the first home frame: {JitInfo.GetCompiledMethodCount(currentThread: true) - compiledAtHome.Methods} methods, "
            + $"{(JitInfo.GetCompilationTime(currentThread: true) - compiledAtHome.Time).TotalMilliseconds:F0} ms");
        if (jit is null)
            return;
        Thread.Sleep(1000); // the runtime's events arrive late
        for (var h = 0; h < hitches.Count; h++)
        {
            Console.WriteLine($"  compiled in {hitches[h].Ms:F2} ms level {hitches[h].Level} {hitches[h].Stage} frame {hitches[h].Frame}:");
            foreach (var method in jit.CompiledBetween(hitchSpans[h].From, hitchSpans[h].To))
                Console.WriteLine("    " + method);
        }
    }

    private static void Add(Dictionary<string, List<(double, long)>> into, string stage, double ms, long bytes)
    {
        if (!into.TryGetValue(stage, out var samples))
            into[stage] = samples = new List<(double, long)>(4096);
        samples.Add((ms, bytes));
    }

    private static void Print(string title, Dictionary<string, List<(double Ms, long Bytes)>> stages)
    {
        Console.WriteLine($"  {title}:");
        Console.WriteLine($"    {"stage",-14} {"frames",7} {"median ms",10} {"p99 ms",8} {"max ms",8} {"B/frame",9} {"allocating",11} {"largest B",10}");
        foreach (var (name, samples) in stages.OrderByDescending(s => s.Value.Count))
        {
            var times = samples.Select(s => s.Ms).Order().ToArray();
            Console.WriteLine($"    {name,-14} {samples.Count,7} {times[times.Length / 2],10:F3} {times[times.Length * 99 / 100],8:F3} {times[^1],8:F2} "
                + $"{samples.Average(s => (double)s.Bytes),9:F1} {samples.Count(s => s.Bytes > 0),11} {samples.Max(s => s.Bytes),10}");
        }
    }

    private static void PrintHitches(List<(double Ms, int Level, string Stage, int Frame, string Why)> hitches)
    {
        Console.WriteLine($"  frames over {HitchMs} ms after the first home frame: {hitches.Count}" + (hitches.Count == 0 ? string.Empty : "; the worst:"));
        foreach (var h in hitches.OrderByDescending(h => h.Ms).Take(12))
            Console.WriteLine($"    {h.Ms,7:F2} ms  level {h.Level} {h.Stage} frame {h.Frame} ({h.Why})");
    }

    /// <summary>The game plays the levels headless in a process of its own and records the run.</summary>
    private static void Record(int levels, string recording, string data)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "TidyTufts.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { app, "--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--record", recording, "--data-dir", data })
            info.ArgumentList.Add(arg);
        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        game.WaitForExit();
        if (game.ExitCode != 0 || !File.Exists(recording))
            throw new InvalidOperationException($"the recording run failed (exit {game.ExitCode}):\n{errors.Result}");
        foreach (var line in output.Result.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal)))
            Console.WriteLine("  recorded " + line.Trim());
    }
}
