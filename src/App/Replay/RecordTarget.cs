using Engine;

namespace App.Replay;

/// <summary>
/// Where <c>--record</c> may write: a new file in a folder that exists, or a regular file it replaces; never a
/// device, a pipe, a link or a folder, and never inside the data folder, whose files are the game's own.
/// </summary>
internal static class RecordTarget
{
    /// <summary>Why <paramref name="path"/> cannot take a recording, or null when it can.</summary>
    public static string? Problem(string path, string dataFolder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"it is not a valid path ({e.Message.TrimEnd('.')})";
        }
        if (Path.EndsInDirectorySeparator(path))
            return "it names a folder, not a file";
        var problem = FileSystemFacts.KindOf(full) switch
        {
            FileSystemFacts.Kind.Directory => "it is a folder, not a file",
            FileSystemFacts.Kind.Link => "it is a link; name the file itself",
            FileSystemFacts.Kind.Other => "it is a device, a pipe or a socket, not a regular file",
            _ => null,
        };
        if (problem is not null)
            return problem;
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
            return $"its folder \"{folder}\" does not exist (it is not created)";
        if (FileSystemFacts.IsInside(folder, dataFolder))
            return $"it is inside the data folder \"{dataFolder}\", whose files are the game's own";
        return null;
    }
}
