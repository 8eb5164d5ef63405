using App;
using App.Autoplay;
using App.Gallery;
using App.Hosting;
using App.Replay;
using App.Scenes;
using Engine;

StartupTimeline.Open((DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds);
var options = AppOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"TidyTufts: {error}");
    Console.Error.WriteLine(AppOptions.Usage);
    return ExitCodes.Usage;
}
if (options.ShowHelp)
{
    Console.WriteLine(AppOptions.Usage);
    return ExitCodes.Success;
}

if (options.PrintLevel is { } level)
{
    // Printing needs no window, no save of the player's and no log file: the JSON goes to standard output.
    Console.WriteLine(LevelPrinter.Print(level));
    return ExitCodes.Success;
}

// A recording to play back is read whole and checked before anything else starts.
ReplayFile? replay = null;
if (options.ReplayPath is { } replayPath)
{
    try
    {
        replay = ReplayFile.Load(replayPath);
    }
    catch (ReplayFormatException e)
    {
        Console.Error.WriteLine($"TidyTufts: {e.Message.TrimEnd('.')}.");
        return ExitCodes.ReplayUnreadable;
    }
}

// A screen preview, a start at another level, stage or skin, or a replay keeps its data in a folder of its own,
// never in the player's save.
using var previewData = (options.UsesSampleData || replay is not null) && options.DataDir is null
    ? new TemporaryFolder(replay is not null ? "tidytufts-replay-" : "tidytufts-sample-")
    : null;

// Everything the game keeps lives in the data folder: one that cannot be used is the player's to fix, so say which
// folder and why, instead of failing later on the first file.
var requestedDataDir = options.DataDir ?? previewData?.Path ?? DataFolder.Default();
// A replay refused for the folder it was given leaves that folder as it found it, without even a lock file.
if (replay is not null && Directory.Exists(requestedDataDir) && InputReplayer.NotEmpty(requestedDataDir) is { } notEmpty)
{
    Console.Error.WriteLine($"TidyTufts: the replay cannot start in \"{requestedDataDir}\": {notEmpty}.");
    return ExitCodes.ReplayUnreadable;
}
// A folder another copy holds is left exactly as it is: the lock comes before the folder's write check and the log.
DataFolderLock? folderLock = null;
if (Directory.Exists(requestedDataDir)
    && DataFolderLock.TryAcquire(requestedDataDir, out folderLock, out var inUse) == DataFolderLock.Outcome.InUse)
{
    Console.Error.WriteLine($"TidyTufts: the data folder \"{requestedDataDir}\" cannot be used: {inUse}.");
    return ExitCodes.DataFolderInUse;
}
if (!DataFolder.TryPrepare(requestedDataDir, out var dataDir, out var dataDirProblem))
{
    Console.Error.WriteLine($"TidyTufts: the data folder \"{requestedDataDir}\" cannot be used: {dataDirProblem}.");
    return ExitCodes.DataFolderUnusable;
}
if (folderLock is null)
{
    // A folder made just now, or one whose lock file could not be opened before the checks.
    var taken = DataFolderLock.TryAcquire(dataDir, out folderLock, out var lockProblem);
    if (taken != DataFolderLock.Outcome.Held)
    {
        Console.Error.WriteLine($"TidyTufts: the data folder \"{requestedDataDir}\" cannot be used: {lockProblem}.");
        return taken == DataFolderLock.Outcome.InUse ? ExitCodes.DataFolderInUse : ExitCodes.DataFolderUnusable;
    }
}
// Held until the end, after the logs are flushed (a using declared later is disposed first).
using var heldFolderLock = folderLock;
if (options.RecordPath is { } recordTarget && RecordTarget.Problem(recordTarget, dataDir) is { } recordProblem)
{
    // Said before play starts, so no run is played for a recording that could never be written.
    Console.Error.WriteLine($"TidyTufts: --record \"{recordTarget}\" cannot be written: {recordProblem}.");
    Console.Error.WriteLine(AppOptions.Usage);
    return ExitCodes.Usage;
}
if (replay is not null && !InputReplayer.TryPrepareDataFolder(replay, dataDir, out var replayProblem))
{
    Console.Error.WriteLine($"TidyTufts: the replay cannot start in \"{dataDir}\": {replayProblem}.");
    return ExitCodes.ReplayUnreadable;
}
Application.PersistentDataPath = dataDir;
if (options.Verbose && Log.Console is { } console)
    console.MinimumLevel = LogLevel.Debug;

// The log of the run before (perhaps one that was killed) is kept beside the new one.
var logPath = Path.Combine(dataDir, "game.log");
if (!FileLogSink.TryOpen(logPath, Path.Combine(dataDir, "game.prev.log"), out var fileLog, out var logProblem))
    Console.Error.WriteLine($"TidyTufts: the log file \"{logPath}\" cannot be written ({logProblem}); logging to the console only.");
using var ownedFileLog = fileLog;
if (fileLog is not null)
    Log.AddSink(fileLog);
using var signals = new QuitSignals();
// What an earlier start painted and synthesized is read back instead of made again.
App.Content.ContentCache.Current = App.Content.ContentCache.DefaultFolder() is { } cacheFolder
    ? App.Content.ContentCache.Open(cacheFolder, App.Content.ContentCache.CodeVersion())
    : null;

Screen.Width = replay?.Header.Width ?? options.Width;
Screen.Height = replay?.Header.Height ?? options.Height;

if (replay is not null)
{
    using var replayer = new InputReplayer(replay);
    var header = replay.Header;
    try
    {
        HeadlessHost.Run(replayer.FrameCount, () => GameScenes.Boot(new MainSceneOptions
        {
            StartStage = AppOptions.StageOf(header.Stage),
            Level = header.Level,
            Skin = header.Skin,
        }), observer: replayer);
    }
    catch (Exception e)
    {
        // What a recording brings can still stop the run: that is a failed replay, said as one, not a crash.
        Log.Error($"replay: the run stopped: {e}");
        Console.Error.WriteLine($"TidyTufts: the replay stopped in frame {Time.FrameCount}: {e.GetType().Name}: {e.Message}");
        return ExitCodes.ReplayUnreadable;
    }
    return ReplayReport.Print(replay, replayer);
}

Action firstScene = options switch
{
    { Screen: { } screen } => () => ScreenPreview.Build(screen),
    { UiGallery: true } => static () => UiGallery.Build(SceneManager.ActiveScene),
    { PromoPreview: true } => static () => PromoPreview.Build(),
    { Easel: true } => () => EaselScene.Build(autoplay: options.Autoplay is not null),
    _ => () => GameScenes.Boot(new MainSceneOptions
    {
        StartStage = AppOptions.StageOf(options.Stage),
        Level = options.Level,
        Skin = options.Skin,
        Autoplay = options.Autoplay is "scratch" ? null : options.Autoplay,
        Levels = options.Levels,
        ShotsFolder = options.ShotsFolder,
        QuitAfterPlayFrames = options.PlayFrames,
    }),
};
Action? afterRun = !options.Easel && (options.Stage is not null || options.Autoplay is not null) ? PrintRunReport : null;
using var recorder = options.RecordPath is { } recordPath
    ? new InputRecorder(recordPath, new ReplayHeader
    {
        Windowed = !options.Headless,
        Width = options.Width,
        Height = options.Height,
        Stage = options.Stage,
        Level = options.Level,
        Skin = options.Skin,
        Autoplay = options.Autoplay,
    })
    : null;
if (options.Headless)
    return HeadlessHost.Run(options.Frames, firstScene, afterRun, recorder);

if (options.SmokeTest)
    return SmokeScene.RunWindowed(options.Width, options.Height, options.Frames, options.ScreenshotPath);
// A recorded run keeps the size its header names, so that its replay sees the same game view.
return WindowedHost.Run(options.Width, options.Height, options.Frames, options.ScreenshotPath, firstScene, afterRun, options.FixedStep,
    scriptedPointer: options.Autoplay is not null, observer: recorder, rememberPlacement: !options.SizeGiven && recorder is null);

// The end of a stage or scripted run: how the carpet was cleaned, and the frames and rate of each stage.
static void PrintRunReport()
{
    VacuumStageReport.Print();
    StageWatch.PrintSummary();
}
