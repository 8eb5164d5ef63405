using App;
using App.Gallery;
using App.Hosting;
using App.Scenes;
using Engine;

var options = AppOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"TidyTufts: {error}");
    Console.Error.WriteLine(AppOptions.Usage);
    return 64;
}
if (options.ShowHelp)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

if (options.PrintLevel is { } level)
{
    // Printing needs no window, no save of the player's and no log file: the JSON goes to standard output.
    Console.WriteLine(LevelPrinter.Print(level));
    return 0;
}

// A screen preview keeps its sample data in a folder of its own, never in the player's save.
using var previewData = options.Screen is not null && options.DataDir is null ? new TemporaryFolder("tidytufts-screen-") : null;
if (options.DataDir is not null)
    Application.PersistentDataPath = options.DataDir;
else if (previewData is not null)
    Application.PersistentDataPath = previewData.Path;
if (options.Verbose && Log.Console is { } console)
    console.MinimumLevel = LogLevel.Debug;

using var fileLog = new FileLogSink(Path.Combine(Application.PersistentDataPath, "game.log"));
Log.AddSink(fileLog);
using var signals = new QuitSignals();

Screen.Width = options.Width;
Screen.Height = options.Height;

Action firstScene = options switch
{
    { Screen: { } screen } => () => ScreenPreview.Build(screen),
    { UiGallery: true } => static () => UiGallery.Build(SceneManager.ActiveScene),
    _ => GameScenes.Boot,
};
if (options.Headless)
    return HeadlessHost.Run(options.Frames, firstScene);

if (options.SmokeTest)
    return SmokeScene.RunWindowed(options.Width, options.Height, options.Frames, options.ScreenshotPath);
return WindowedHost.Run(options.Width, options.Height, options.Frames, options.ScreenshotPath, firstScene);
