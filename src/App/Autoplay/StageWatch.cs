using System.Diagnostics;
using System.Globalization;
using App.Scenes;
using Engine;

namespace App.Autoplay;

/// <summary>
/// Follows the flow's states for the figures of a run: how long after the process started the home screen first
/// waits for a tap, how many frames each stage ran, at what rate of real time and for how much of the process's CPU
/// time, and, when asked, a screenshot of each state once it has settled (windowed runs).
/// </summary>
public sealed class StageWatch : Behaviour
{
    /// <summary>Frames after a state begins before its screenshot, so its screen has come in.</summary>
    public const int ShotDelayFrames = 45;

    private readonly Dictionary<string, (long Frames, double Seconds, double CpuSeconds)> _stages = new();
    private GameState? _state;
    private string _name = string.Empty;
    private long _enteredFrame;
    private double _enteredTime;
    private double _enteredCpu;
    private bool _shotTaken;
    private int _shots;

    public MainScene Scene { get; set; } = null!;

    /// <summary>Folder for a screenshot of each state, or null for none.</summary>
    public string? ShotsFolder { get; set; }

    /// <summary>Seconds of wall time from the process start to the first interactive home screen; null before.</summary>
    public double? HomeInteractiveAfter { get; private set; }

    /// <summary>The screenshots written, in order.</summary>
    public List<string> Shots { get; } = new();

    /// <summary>The watch of the main scene built last.</summary>
    public static StageWatch? Current => EngineLoop.Current.FindInstance<StageWatch>();

    public static StageWatch Attach(MainScene scene, string? shotsFolder)
    {
        var watch = new GameObject("Stage Watch").AddComponent(new StageWatch { Scene = scene, ShotsFolder = shotsFolder });
        EngineLoop.Current.SetInstance(watch);
        return watch;
    }

    protected override void LateUpdate()
    {
        if (HomeInteractiveAfter is null && ReferenceEquals(Scene.CurrentState, Scene.Home) && Scene.Home.WaitingForPress)
        {
            HomeInteractiveAfter = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"StageWatch: the home screen waits for a tap {HomeInteractiveAfter:F2} s after the process started."));
            StartupTimeline.Close();
            // Where the start-up time went, for developers: in game.log, and on the console with --verbose.
            Log.Debug(string.Create(CultureInfo.InvariantCulture,
                $"StageWatch: start-up: {StartupTimeline.Describe(HomeInteractiveAfter.Value)}; of which JIT {System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:F3} s for {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, GC pauses {GC.GetTotalPauseDuration().TotalSeconds:F3} s ({GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections of generation 0/1/2)."));
        }
        var state = Scene.CurrentState;
        if (!ReferenceEquals(state, _state))
        {
            Close();
            _state = state;
            _name = state is null ? string.Empty : NameOf(Scene, state);
            _enteredFrame = Time.FrameCount;
            _enteredTime = Time.RealTimeSinceStartup;
            _enteredCpu = ProcessCpuSeconds();
            _shotTaken = false;
        }
        if (!_shotTaken && ShotsFolder is not null && state is not null && Time.FrameCount - _enteredFrame >= ShotDelayFrames)
            TakeShot();
    }

    /// <summary>
    /// One line per stage: frames and, in a window, frames per second of real time and the milliseconds of CPU time
    /// the whole process (every thread) spent per frame.
    /// </summary>
    public IEnumerable<string> Summary()
    {
        Close();
        _state = null;
        foreach (var (name, (frames, seconds, cpu)) in _stages)
        {
            // Headless, time is the fixed step's: a rate would only repeat it.
            yield return Application.IsHeadless || seconds <= 0 || frames <= 0
                ? string.Format(CultureInfo.InvariantCulture, "stage {0}: {1} frames", name, frames)
                : string.Format(CultureInfo.InvariantCulture, "stage {0}: {1} frames, {2:F1} fps, {3:F2} ms CPU a frame", name, frames, frames / seconds, cpu * 1000.0 / frames);
        }
    }

    /// <summary>The process's CPU time so far; headless runs have no rate to compare it with and skip the query.</summary>
    private static double ProcessCpuSeconds()
    {
        if (Application.IsHeadless)
            return 0;
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>Prints <see cref="Summary"/> (the end of a scripted run).</summary>
    public static void PrintSummary()
    {
        if (Current is not { } watch)
            return;
        foreach (var line in watch.Summary())
        {
            Console.WriteLine(line);
            Log.Info("StageWatch: " + line);
        }
    }

    private void Close()
    {
        if (_state is null)
            return;
        // A state over before its screen settled is caught on its last frame.
        if (!_shotTaken && ShotsFolder is not null && Time.FrameCount - _enteredFrame >= 2)
            TakeShot();
        var frames = Time.FrameCount - _enteredFrame;
        var seconds = Time.RealTimeSinceStartup - _enteredTime;
        var cpu = ProcessCpuSeconds() - _enteredCpu;
        var (f, s, c) = _stages.GetValueOrDefault(_name);
        _stages[_name] = (f + frames, s + seconds, c + cpu);
    }

    private void TakeShot()
    {
        _shotTaken = true;
        if (GameWindow.Current is not { } window)
            return;
        Directory.CreateDirectory(ShotsFolder!);
        var path = Path.Combine(ShotsFolder!, string.Create(CultureInfo.InvariantCulture, $"{++_shots:D2}-{_name}.png"));
        if (window.SaveScreenshot(path))
            Shots.Add(path);
    }

    /// <summary>The short name of a state of the main scene ("home", "vacuum", "foam-shooting"...).</summary>
    public static string NameOf(MainScene scene, GameState state) =>
        ReferenceEquals(state, scene.Home) ? "home"
        : ReferenceEquals(state, scene.Prepare) ? "prepare"
        : ReferenceEquals(state, scene.Gameplay) ? "vacuum"
        : ReferenceEquals(state, scene.Foam.Shooting) ? "foam-shooting"
        : ReferenceEquals(state, scene.Foam.Cleaning) ? "foam-cleaning"
        : ReferenceEquals(state, scene.Roll) ? "roll"
        : ReferenceEquals(state, scene.Finish) ? "finish"
        : ReferenceEquals(state, scene.Lose) ? "lose"
        : state.GetType().Name;
}
