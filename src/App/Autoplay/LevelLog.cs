using System.Globalization;
using App.Scenes;
using Engine;

namespace App.Autoplay;

/// <summary>
/// Follows the flow from level to level and prints one line per level played: the level, its stages, the frames
/// and game seconds it took, and whether it was won or lost. With a level limit it ends the run once that many
/// levels are complete and the finish screen has been left. A level played for more than <see cref="DefaultStallFrames"/>
/// frames is reported as stalled, once, with its stage and how far that stage got.
/// </summary>
internal sealed class LevelLog : Behaviour
{
    private GameState? _state;
    private int _level;
    private string _stages = string.Empty;
    private long _startFrame;
    private double _startTime;
    private bool _playing;
    private bool _stallReported;

    /// <summary>Frames of one attempt at a level after which it counts as stalled (over five minutes of play).</summary>
    public const int DefaultStallFrames = 20000;

    public int StallFrames { get; set; } = DefaultStallFrames;

    /// <summary>Frames of all attempts at one level together after which it counts as stalled (lost over and over).</summary>
    public const int DefaultLevelStallFrames = 150000;

    public int LevelStallFrames { get; set; } = DefaultLevelStallFrames;

    private long _levelStartFrame;
    private int _attempts;
    private bool _levelStallReported;

    /// <summary>The stall lines printed so far.</summary>
    public List<string> Stalls { get; } = new();

    public MainScene Scene { get; set; } = null!;

    /// <summary>Completed levels after which the run ends; null plays on.</summary>
    public int? Levels { get; set; }

    public int Won { get; private set; }

    public int Lost { get; private set; }

    /// <summary>The lines printed so far.</summary>
    public List<string> Lines { get; } = new();

    public static LevelLog Attach(MainScene scene, int? levels) =>
        new GameObject("Level Log").AddComponent(new LevelLog { Scene = scene, Levels = levels });

    protected override void LateUpdate()
    {
        var state = Scene.CurrentState;
        if (_playing && !_stallReported && Time.FrameCount - _startFrame > StallFrames && state is not null)
        {
            _stallReported = true;
            ReportStall(state, Time.FrameCount - _startFrame, "");
        }
        if (_playing && !_levelStallReported && Time.FrameCount - _levelStartFrame > LevelStallFrames && state is not null)
        {
            _levelStallReported = true;
            ReportStall(state, Time.FrameCount - _levelStartFrame, string.Create(CultureInfo.InvariantCulture, $" and {_attempts} attempts"));
        }
        if (ReferenceEquals(state, _state))
            return;
        var left = _state;
        _state = state;
        if (ReferenceEquals(state, Scene.Prepare))
            Begin();
        else if (ReferenceEquals(state, Scene.Lose))
            End(won: false);
        else if (ReferenceEquals(state, Scene.Finish))
            End(won: true);
        if (ReferenceEquals(left, Scene.Finish) && Levels is { } limit && Won >= limit)
        {
            Log.Info($"LevelLog: {Won} levels completed; ending the run.");
            Application.Quit();
        }
    }

    private void Begin()
    {
        if (PlayerData.CurrentLevel != _level || _attempts == 0)
        {
            _levelStartFrame = Time.FrameCount;
            _attempts = 0;
            _levelStallReported = false;
        }
        _attempts++;
        _level = PlayerData.CurrentLevel;
        var stages = Scene.LevelData?.Stages ?? Array.Empty<LevelConfigInfo.LevelStage>();
        _stages = stages.Length == 0 ? "no stages" : string.Join(", ", stages.Select(StageName));
        _startFrame = Time.FrameCount;
        _startTime = Time.GameTime;
        _playing = true;
        _stallReported = false;
    }

    private void ReportStall(GameState state, long frames, string attempts)
    {
        var line = string.Format(CultureInfo.InvariantCulture, "stalled: level {0}, stage {1}, after {2} frames{3}: {4}",
            _level, StageWatch.NameOf(Scene, state), frames, attempts, Progress(state));
        Stalls.Add(line);
        Console.WriteLine(line);
        Log.Warning("LevelLog: " + line);
    }

    /// <summary>How far the stage got: its progress and what is left.</summary>
    private string Progress(GameState state)
    {
        if (ReferenceEquals(state, Scene.Gameplay))
        {
            var g = Scene.Gameplay;
            var items = Scene.Rig.SmallItems.Count(i => i.GameObject.ActiveInHierarchy);
            return string.Format(CultureInfo.InvariantCulture, "progress {0:F4} ({1} of {2} texels), {3} small items left",
                g.StartOpaquePixelsNum > 0 ? (double)g.TransparentPixelsNum / g.StartOpaquePixelsNum : 0.0, g.TransparentPixelsNum, g.StartOpaquePixelsNum, items);
        }
        if (ReferenceEquals(state, Scene.Foam.Shooting))
            return string.Format(CultureInfo.InvariantCulture, "progress {0:F4}, {1} bubbles", Scene.Foam.Shooting.Progress, Scene.Foam.Handler.ParticleCount);
        if (ReferenceEquals(state, Scene.Foam.Cleaning))
            return string.Format(CultureInfo.InvariantCulture, "progress {0:F4}, {1} bubbles left", Scene.Foam.Cleaning.Progress, Scene.Foam.Handler.ParticleCount);
        return "no progress of its own";
    }

    private void End(bool won)
    {
        if (!_playing)
            return;
        _playing = false;
        if (won)
            Won++;
        else
            Lost++;
        var line = string.Format(CultureInfo.InvariantCulture, "level {0}: {1}; {2} frames, {3:F1} s of game time, {4}",
            _level, _stages, Time.FrameCount - _startFrame, Time.GameTime - _startTime, won ? "won" : "lost");
        Lines.Add(line);
        Console.WriteLine(line);
        Log.Info("LevelLog: " + line);
        // Once a level: memory that grows from level to level is a leak.
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LevelLog: after level {0}: {1:F0} MB resident (peak {2:F0} MB), {3:F0} MB managed heap ({4:F0} MB committed)",
            _level, process.WorkingSet64 / 1048576.0, process.PeakWorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0,
            GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));
        if (!Application.IsHeadless)
            Log.Debug($"LevelLog: after level {_level}: window resources: {Engine.Desktop.LiveGpuResources.Describe()}");
    }

    private static string StageName(LevelConfigInfo.LevelStage stage) => stage switch
    {
        LevelConfigInfo.LevelStage.Vacuuming => "vacuum",
        LevelConfigInfo.LevelStage.FoamShooting => "foam shooting",
        LevelConfigInfo.LevelStage.FoamCleaning => "foam cleaning",
        LevelConfigInfo.LevelStage.Rolling => "roll",
        _ => stage.ToString(),
    };
}
