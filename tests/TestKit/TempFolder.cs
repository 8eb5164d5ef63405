namespace TidyTufts.Tests;

/// <summary>A new, empty folder under the system temp folder, deleted with everything in it when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    /// <param name="purpose">A short word that names the folder, so a leftover tells which tests made it.</param>
    public TempFolder(string purpose) => Path = Directory.CreateTempSubdirectory("tidytufts-" + purpose + "-").FullName;

    public string Path { get; }

    public override string ToString() => Path;

    public void Dispose() => Delete(Path);

    /// <summary>Deletes a folder tree; a file still held open is retried once, then left with a note on the test output.</summary>
    public static void Delete(string folder)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(folder))
                    Directory.Delete(folder, recursive: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt >= 1)
                {
                    Console.Error.WriteLine($"TempFolder: could not delete {folder}: {e.Message}");
                    return;
                }
            }
        }
    }
}
