using System.Text.RegularExpressions;

namespace App.Replay;

/// <summary>
/// What a replay's header and outcome must hold before anything of it is used: no missing values, dates the calendar
/// can show, data files that are few, small and plainly named, pauses inside the run. A file that fails gives a
/// <see cref="ReplayFormatException"/> saying what is wrong.
/// </summary>
internal static partial class ReplayChecks
{
    private const int MaxViewSide = 16384;

    /// <summary>Files of the data folder a run writes but never reads, and so are never part of a recording.</summary>
    private static readonly string[] _outputOnly = { ".log", ".jsonl", ".png", ".tmp", ".lock" };

    /// <summary>
    /// A name a recording may carry a data file under: a plain name of letters, digits, '.', '-' and '_', not hidden,
    /// and not one of the files a run only writes (logs, screenshots, the folder's lock).
    /// </summary>
    public static bool IsDataFileName(string name) =>
        name.Length is > 0 and <= 128 && name[0] != '.' && PlainName().IsMatch(name)
        && !Array.Exists(_outputOnly, ext => name.EndsWith(ext, StringComparison.OrdinalIgnoreCase));

    public static void Header(ReplayHeader header)
    {
        if (header.Game is null || header.GameVersion is null || header.TimeZone is null || header.DataFiles is null)
            throw new ReplayFormatException("the replay's header is missing its game, version, time zone or data files");
        if (header.Width <= 0 || header.Height <= 0 || header.Width > MaxViewSide || header.Height > MaxViewSide)
            throw new ReplayFormatException($"the replay's view of {header.Width}x{header.Height} is not a size the game can run at");
        if (header.Level is <= 0 || header.Skin is < 0 or > 3)
            throw new ReplayFormatException($"the replay's level {header.Level} or skin {header.Skin} is out of range");
        if (header.Stage is not null && AppOptions.StageOf(header.Stage) is null)
            throw new ReplayFormatException($"the replay starts at a stage \"{header.Stage}\" this version does not have");
        if (!IsDate(header.StartUtcTicks))
            throw new ReplayFormatException("the replay starts at a calendar time outside any date");
        // The zone names a file of the system's zone database: a path out of it is damage, not a zone.
        if (header.TimeZone.Length > 64 || !ZoneId().IsMatch(header.TimeZone) || header.TimeZone.Contains("..", StringComparison.Ordinal))
            throw new ReplayFormatException($"the replay's time zone \"{Shorten(header.TimeZone)}\" is not a zone name");
        if (header.DataFiles.Count > ReplayFile.MaxDataFiles)
            throw new ReplayFormatException($"the replay holds {header.DataFiles.Count} data files (at most {ReplayFile.MaxDataFiles})");
        long total = 0;
        foreach (var (name, bytes) in header.DataFiles)
        {
            // Only plain names: a recorded file may never land outside the replay's own data folder.
            if (!IsDataFileName(name))
                throw new ReplayFormatException($"the replay holds a data file named \"{Shorten(name)}\", which is not a plain file name");
            if (bytes is null)
                throw new ReplayFormatException($"the replay's data file \"{name}\" has no content");
            if (bytes.Length > ReplayFile.MaxDataFileBytes)
                throw new ReplayFormatException($"the replay's data file \"{name}\" is {bytes.Length} bytes (at most {ReplayFile.MaxDataFileBytes})");
            total += bytes.Length;
        }
        if (total > ReplayFile.MaxDataBytes)
            throw new ReplayFormatException($"the replay's data files come to {total} bytes (at most {ReplayFile.MaxDataBytes})");
    }

    public static void Outcome(ReplayOutcome outcome, int frames)
    {
        if (outcome.Seeds is null || outcome.SceneActivations is null || outcome.Pauses is null || outcome.Save is null || outcome.Events is null)
            throw new ReplayFormatException("the replay's outcome is missing its seeds, scene changes, pauses, save values or events");
        if (outcome.Events.Contains(null!))
            throw new ReplayFormatException("the replay's outcome holds an analytics event without a name");
        if (outcome.Save.Values.Contains(null!))
            throw new ReplayFormatException("the replay's outcome holds a save value without a value");
        long lastActivation = 0;
        foreach (var frame in outcome.SceneActivations)
        {
            if (frame < lastActivation)
                throw new ReplayFormatException($"the replay's scene changes go back in time (frame {frame} after {lastActivation})");
            lastActivation = frame;
        }
        var lastPause = 0;
        foreach (var pause in outcome.Pauses)
        {
            if (pause is null)
                throw new ReplayFormatException("the replay's outcome holds an empty pause");
            if (pause.BeforeFrame < lastPause || pause.BeforeFrame > frames)
                throw new ReplayFormatException($"the replay pauses before frame {pause.BeforeFrame}, outside its {frames} frames or out of order");
            if (!IsDate(pause.UtcTicks))
                throw new ReplayFormatException("the replay pauses at a calendar time outside any date");
            lastPause = pause.BeforeFrame;
        }
    }

    public static bool IsDate(long utcTicks) => utcTicks >= DateTime.MinValue.Ticks && utcTicks <= DateTime.MaxValue.Ticks;

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";

    [GeneratedRegex(@"^[A-Za-z0-9._-]+\z")]
    private static partial Regex PlainName();

    [GeneratedRegex(@"^[A-Za-z0-9_+. -]+(/[A-Za-z0-9_+. -]+)*\z")]
    private static partial Regex ZoneId();
}
