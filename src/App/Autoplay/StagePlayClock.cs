using Engine;

namespace App.Autoplay;

/// <summary>
/// Counts the frames since the vacuuming stage first played, measures their rate in real time (after the first
/// second) and can end the run a set number of frames in: the same moment of play on every run, however long
/// start-up took, which scripted runs that compare their results need.
/// </summary>
internal sealed class StagePlayClock : Behaviour
{
    private const int SettleFrames = 60;
    private double _measureStart;
    private int _measuredFrames;

    /// <summary>The clock of the main scene built last.</summary>
    public static StagePlayClock? Current => EngineLoop.Current.FindInstance<StagePlayClock>();

    public IVacuumPlay Scene { get; set; } = null!;

    /// <summary>When set, the game quits this many frames after the stage first played.</summary>
    public int? QuitAfterPlayFrames { get; set; }

    /// <summary>Frames since the stage first played.</summary>
    public int PlayFrames { get; private set; }

    /// <summary>Frames per second of real time over the play so far, after its first second; 0 before.</summary>
    public double FramesPerSecond =>
        _measuredFrames > 0 && Time.RealTimeSinceStartup > _measureStart ? _measuredFrames / (Time.RealTimeSinceStartup - _measureStart) : 0;

    /// <summary>Frames the rate was measured over.</summary>
    public int MeasuredFrames => _measuredFrames;

    protected override void Awake() => EngineLoop.Current.SetInstance(this);

    protected override void Update()
    {
        if (PlayFrames == 0 && !Scene.Playing)
            return;
        PlayFrames++;
        if (PlayFrames == SettleFrames)
            _measureStart = Time.RealTimeSinceStartup;
        else if (PlayFrames > SettleFrames)
            _measuredFrames++;
        if (PlayFrames == QuitAfterPlayFrames)
            Application.Quit();
    }
}
