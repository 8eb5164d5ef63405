namespace Kestrel;

/// <summary>
/// Game ids arrive from a downloaded file and become file names in the data folder, so only plain names pass:
/// letters, digits, '-' and '_', not starting with a dot, at most <see cref="MaxLength"/> characters.
/// </summary>
internal static class PromoGameId
{
    public const int MaxLength = 64;

    public static bool IsSafe(string? id, out string reason)
    {
        if (string.IsNullOrEmpty(id))
        {
            reason = "it is empty";
            return false;
        }
        if (id.Length > MaxLength)
        {
            reason = $"it is longer than {MaxLength} characters";
            return false;
        }
        if (id.Contains('/') || id.Contains('\\'))
        {
            reason = "it contains a path separator";
            return false;
        }
        if (id.Contains(".."))
        {
            reason = "it contains \"..\"";
            return false;
        }
        if (id[0] == '.')
        {
            reason = "it starts with a dot";
            return false;
        }
        if (id.Contains(':'))
        {
            reason = "it names a drive or protocol";
            return false;
        }
        foreach (var c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                reason = $"it contains the character U+{(int)c:X4}; only letters, digits, '-' and '_' are allowed";
                return false;
            }
        }
        reason = "";
        return true;
    }

    /// <summary>The video file of a safe id inside the data folder.</summary>
    public static string VideoPath(string dataFolder, string id) => Path.Combine(dataFolder, id + ".mp4");
}
