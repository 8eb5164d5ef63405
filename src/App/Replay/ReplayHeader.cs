namespace App.Replay;

/// <summary>How a recorded run started: the game, the options that shape the run, the calendar and the data folder.</summary>
public sealed class ReplayHeader
{
    public string Game { get; set; } = "Tidy Tufts";

    public string GameVersion { get; set; } = string.Empty;

    /// <summary>True when the run was recorded in a window (wall clock), false when headless.</summary>
    public bool Windowed { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>The stage the flow started at ("vacuum", "roll"), or null for the home screen.</summary>
    public string? Stage { get; set; }

    public int? Level { get; set; }

    public int? Skin { get; set; }

    /// <summary>The scripted player that made the input, or null for a person's hands (for the record only).</summary>
    public string? Autoplay { get; set; }

    /// <summary>The calendar time zone of the run (session records convert into it).</summary>
    public string TimeZone { get; set; } = "UTC";

    /// <summary>The calendar time before the first frame, UTC ticks.</summary>
    public long StartUtcTicks { get; set; }

    /// <summary>The data folder's files the game reads at start (save, settings, remote values), by name.</summary>
    public Dictionary<string, byte[]> DataFiles { get; set; } = new();
}
