/*
 * Starts the game with a data folder it cannot use, in one of several forms, and expects the same
 * outcome for each: a dedicated exit code and a message that quotes the path as given, with no
 * stack trace.
 */
namespace App.Tests;

[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class DataFolderStartTests
{
    [Theory]
    [InlineData("a file")]
    [InlineData("empty")]
    [LinuxInlineData("read-only")]
    public void An_unusable_data_folder_ends_the_start_with_one_message_and_its_own_exit_code(string form)
    {
        using var dataFolder = new TempFolder("app");
        var data = dataFolder.Path;
        string given;
        switch (form)
        {
            case "a file":
                given = Path.Combine(data, "not-a-folder");
                File.WriteAllText(given, "a regular file");
                break;
            case "empty":
                given = "";
                break;
            default:
                // SetUnixFileMode is not supported on Windows, so the row must not get further
                // there.
                if (!OperatingSystem.IsLinux())
                    throw new PlatformNotSupportedException("a Linux-only row ran elsewhere");
                // File modes do not stop the superuser; /proc refuses new files to everyone.
                given = Environment.IsPrivilegedProcess ? "/proc" : Path.Combine(data, "read-only");
                if (!Environment.IsPrivilegedProcess)
                {
                    // Read and execute without write lets the folder be listed and entered, but no
                    // file can be created in it.
                    Directory.CreateDirectory(given);
                    File.SetUnixFileMode(given, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                }
                break;
        }

        var result = AppProcess.Run(TimeSpan.FromSeconds(30), "--headless", "--frames", "10", "--data-dir", given);

        // The code is distinct from DataFolderInUse, which the lock tests expect when another copy
        // holds the folder.
        Assert.Equal(ExitCodes.DataFolderUnusable, result.ExitCode);
        Assert.Contains($"the data folder \"{given}\" cannot be used: ", result.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", result.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", result.StdErr, StringComparison.Ordinal);
    }
}
