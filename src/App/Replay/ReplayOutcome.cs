namespace App.Replay;

/// <summary>
/// What a recorded run drew and reached: the seeds the game drew in order, the frames scene changes and pauses
/// happened in, and the outcome a replay must reach (the final save values and the analytics event names in order).
/// </summary>
public sealed class ReplayOutcome
{
    public List<int> Seeds { get; set; } = new();

    /// <summary>The frame (engine frame count) each scene was activated in, in order.</summary>
    public List<long> SceneActivations { get; set; } = new();

    /// <summary>Pauses and resumes between frames: before which recorded frame, which way, and the calendar then.</summary>
    public List<ReplayPause> Pauses { get; set; } = new();

    /// <summary>Every value of the final save as JSON text, by key.</summary>
    public SortedDictionary<string, string> Save { get; set; } = new(StringComparer.Ordinal);

    public List<string> Events { get; set; } = new();
}

/// <summary>A pause (minimised window) or a resume, before the recorded frame <see cref="BeforeFrame"/>.</summary>
public sealed record ReplayPause(int BeforeFrame, bool Paused, long UtcTicks);
