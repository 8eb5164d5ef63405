namespace Engine;

/// <summary>
/// Frame timing as every system sees it. Values change only at the start of a frame, driven by the loop's clock;
/// nothing here reads the wall clock directly.
/// </summary>
public static class Time
{
    /// <summary>The largest game delta of one frame, so a stall does not make objects jump.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;

    /// <summary>Game time: the sum of scaled deltas.</summary>
    public static double GameTime { get; private set; }

    /// <summary>Scaled delta of this frame (0 while the time scale is 0).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Unscaled time: the sum of unscaled deltas.</summary>
    public static double UnscaledTime { get; private set; }

    /// <summary>Unscaled delta of this frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Real time since the loop started, straight from its clock.</summary>
    public static double RealTimeSinceStartup { get; private set; }

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public static long FrameCount { get; private set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>Game time at the current physics step while fixed steps run.</summary>
    public static double FixedTime { get; internal set; }

    /// <summary>Frame rate the windowed loop paces itself to; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Scale of game time; 0 freezes game-time waits and scaled tweens, real-time ones keep going.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    internal static void Reset()
    {
        GameTime = 0;
        DeltaTime = 0;
        UnscaledTime = 0;
        UnscaledDeltaTime = 0;
        RealTimeSinceStartup = 0;
        FrameCount = 0;
        FixedTime = 0;
        FixedDeltaTime = 1f / 50f;
        TargetFrameRate = 60;
        _timeScale = 1f;
    }

    internal static void BeginFrame(double realNow)
    {
        var unscaled = FrameCount == 0 ? 0f : (float)Math.Clamp(realNow - RealTimeSinceStartup, 0, MaximumDeltaTime);
        RealTimeSinceStartup = realNow;
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        DeltaTime = unscaled * _timeScale;
        GameTime += DeltaTime;
    }
}
