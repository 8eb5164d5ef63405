/*
 * Looks for a sans-serif font file by testing fixed install paths in order, and the regular face
 * can also fall back to asking fontconfig. Results are paths or null; nothing is opened or parsed
 * here, so Font still has to read the file and choose its own fallback.
 */
using System.Diagnostics;

namespace Engine;

/// <summary>Finds a sans-serif TrueType font installed on the system.</summary>
internal static class FontLocator
{
    /// <summary>
    /// Order is preference: the first existing file wins, so DejaVu beats Liberation when both are
    /// installed. Paths of other platforms simply fail the existence test.
    /// </summary>
    private static readonly string[] _knownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    };

    /// <summary>
    /// Has no Segoe UI entry, so if that is the only listed font present, the bold search gives
    /// null and Font.DefaultBold uses the regular face.
    /// </summary>
    private static readonly string[] _knownBoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    /// <summary>The path of the bold face of a sans-serif font, or null when none is found.</summary>
    public static string? FindSansSerifBold()
    {
        foreach (var path in _knownBoldPaths)
        {
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>The path of a sans-serif font file, or null when none is found.</summary>
    public static string? FindSansSerif()
    {
        foreach (var path in _knownPaths)
        {
            if (File.Exists(path))
                return path;
        }
        // Reached only when no listed path exists, which spares the usual case a child process.
        return OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? AskFontconfig() : null;
    }

    private static string? AskFontconfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            // Makes fc-match print just the file path instead of its usual descriptive line, so
            // the output can be used directly.
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans-serif:fontformat=TrueType");
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed; null then counts
            // as no font found.
            return null;
        }
    }
}
