using System.Globalization;
using Engine;

namespace Kestrel;

/// <summary>
/// Parsing of remote values that have to lie in a range. Remote values come from outside and are read as untrusted:
/// a value out of range is refused like one that does not parse, so every reader falls back the same way (logged,
/// reported to the crash reporter as non-fatal, its default used). Numbers are read in the invariant culture.
/// </summary>
public static class RemoteValue
{
    /// <summary>The most entries a list value may hold; longer lists are refused.</summary>
    public const int MaxListLength = 10_000;

    /// <summary>How much of a refused value is quoted in the log.</summary>
    private const int QuotedLength = 80;

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static bool TryParseInt(string? text, int min, int max, out int value, out string problem)
    {
        value = 0;
        if (text is null)
        {
            problem = "has no value";
            return false;
        }
        if (!int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
        {
            problem = "is not a whole number";
            return false;
        }
        return InRange(parsed, min, max, out value, out problem);
    }

    /// <summary>A finite number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static bool TryParseFloat(string? text, float min, float max, out float value, out string problem)
    {
        value = 0;
        if (text is null)
        {
            problem = "has no value";
            return false;
        }
        if (!float.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) || !float.IsFinite(parsed))
        {
            problem = "is not a number";
            return false;
        }
        if (parsed < min || parsed > max)
        {
            problem = $"is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}";
            return false;
        }
        value = parsed;
        problem = "";
        return true;
    }

    /// <summary>
    /// Integers separated by <paramref name="separator"/>, each in [<paramref name="min"/>, <paramref name="max"/>],
    /// at least one and at most <paramref name="maxCount"/> of them. Empty pieces do not parse.
    /// </summary>
    public static bool TryParseIntList(string? text, char separator, int min, int max, out int[] values, out string problem, int maxCount = MaxListLength)
    {
        values = Array.Empty<int>();
        if (string.IsNullOrEmpty(text))
        {
            problem = text is null ? "has no value" : "is empty";
            return false;
        }
        var count = 1;
        foreach (var c in text)
        {
            if (c == separator && ++count > maxCount)
            {
                problem = $"holds more than {maxCount} entries";
                return false;
            }
        }
        var parsed = new int[count];
        var start = 0;
        for (var i = 0; i < count; i++)
        {
            var end = text.IndexOf(separator, start);
            if (end < 0)
                end = text.Length;
            var piece = text.AsSpan(start, end - start);
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var entry))
            {
                problem = $"has an entry \"{Quote(piece.ToString())}\" that is not a whole number";
                return false;
            }
            if (!InRange(entry, min, max, out parsed[i], out var rangeProblem))
            {
                problem = $"has an entry {entry} that {rangeProblem}";
                return false;
            }
            start = end + 1;
        }
        values = parsed;
        problem = "";
        return true;
    }

    /// <summary>
    /// Logs a refused remote value as an error, with the exception in the debug log, and reports it to the crash
    /// reporter as non-fatal. The message names the reader, the key, the start of the value and why.
    /// </summary>
    public static void ReportRefused(string reader, string key, string? text, string problem, string fallback, object? context = null)
    {
        var error = new FormatException(text is null ? $"remote value \"{key}\" has no value" : $"remote value \"{key}\" = \"{Quote(text)}\" {problem}");
        Log.Error($"{reader}: {error.Message}; using {fallback}.", context);
        Log.Exception(error, context);
        CrashReporter.ReportNonFatal(error);
    }

    private static bool InRange(int parsed, int min, int max, out int value, out string problem)
    {
        if (parsed < min || parsed > max)
        {
            value = 0;
            problem = min == int.MinValue ? $"is above {max}" : max == int.MaxValue ? $"is below {min}" : $"is outside {min}..{max}";
            return false;
        }
        value = parsed;
        problem = "";
        return true;
    }

    private static string Quote(string text) => text.Length <= QuotedLength ? text : text[..QuotedLength] + "…";
}
