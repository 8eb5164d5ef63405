/*
 * Looks up the first argument, ignoring case, in a table from bench name to `Run` method and runs
 * that one bench in this process, its result being what it prints.
 */
using Bench;

// Benchmarks of the engine and game. Run in Release: dotnet run --project bench -c Release -- <name> [args]
var benches = new Dictionary<string, Action<string[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["easel"] = EaselBench.Run,
    ["engine"] = EngineFrameBench.Run,
    ["engine-tweens"] = EngineWithTweensBench.Run,
    ["foam-particles"] = FoamParticlesBench.Run,
    ["foam-stage"] = FoamStageBench.Run,
    ["game"] = GameFrameBench.Run,
    ["loop"] = LoopBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["raster"] = RasterBench.Run,
    ["save"] = SaveBench.Run,
    ["screens"] = ScreensBench.Run,
    ["stages"] = StagesBench.Run,
    ["ui"] = UiCanvasBench.Run,
    ["vacuum"] = VacuumFrameBench.Run,
    ["vacuum-pipeline"] = VacuumPipelineBench.Run,
    ["vacuum-windowed"] = VacuumWindowedBench.Run,
    ["video"] = VideoBench.Run,
    ["windowed-stages"] = WindowedStagesBench.Run,
};

// The length test comes first so that `args[0]` is not read from an empty array.
if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
{
    Console.WriteLine("usage: dotnet run --project bench -c Release -- <bench> [args]");
    Console.WriteLine("benches: " + string.Join(", ", benches.Keys.Order()));
    // Asking for the list by giving no name counts as success; an unknown name exits with 64, so a
    // calling script can tell.
    return args.Length == 0 ? 0 : 64;
}
// The name is cut off, so `engine 500 2000` reaches its bench as 500 objects and 2000 frames.
run(args[1..]);
return 0;
