/*
 * Puts damaged or oddly encoded files, and a data folder that vanishes, in front of the code that
 * reads and writes there. The theory walks the table from Readers, and Read turns each file name
 * into the call that makes its owner open that file. The other two tests write real bytes or swap
 * the folder for a file and then look at both the log and the values. Settings and storage are
 * reached through static members, so tests reload or unload them around their checks.
 */
using System.Text;
using Engine;

namespace Kestrel.Tests.Services;

/// <summary>Every file the framework reads from the data folder, when what sits there is not what it should be.</summary>
public class DataFolderFileTests
{
    /// <summary>
    /// Pairs each file name with the prefix its reader puts at the start of its log message. A new
    /// entry also needs a case in Read; without one nothing is opened and the theory fails for want
    /// of an error entry.
    /// </summary>
    public static TheoryData<string, string> Readers() => new()
    {
        { KestrelSettings.FileName, "KestrelSettings:" },
        { HttpRemoteConfigClient.OverrideFileName, "RemoteConfig:" },
        { HttpRemoteConfigClient.ActiveValuesFileName, "RemoteConfig:" },
        { EngineSettings.FileName, "EngineSettings:" },
        { LocalLeaderboardService.FileName, "LocalLeaderboardService:" },
        { CloudAnalytics.UserPropertiesFileName, "CloudAnalytics:" },
        { GlobalConstants.LocalSaveFilePath, "SaveFile:" },
    };

    /// <summary>
    /// Triggers exactly one reader and discards the value, because only the side effects matter.
    /// KestrelSettings and EngineSettings are reloaded or unloaded first, so that the file is
    /// looked at again instead of being answered from values already held.
    /// </summary>
    private static void Read(string fileName)
    {
        switch (fileName)
        {
            case KestrelSettings.FileName:
                KestrelSettings.Reload();
                _ = KestrelSettings.Current.Network;
                break;
            case HttpRemoteConfigClient.OverrideFileName or HttpRemoteConfigClient.ActiveValuesFileName:
                _ = HttpRemoteConfigClient.FromSettings().GetValue("PromoPattern");
                break;
            case EngineSettings.FileName:
                EngineSettings.Unload();
                _ = EngineSettings.HasKey("isQuenbySdkInit");
                break;
            case LocalLeaderboardService.FileName:
                _ = new LocalLeaderboardService().Scores("Editor");
                break;
            case CloudAnalytics.UserPropertiesFileName:
                _ = CloudAnalytics.ReadUserProperties();
                break;
            case GlobalConstants.LocalSaveFilePath:
                StorageModule.Initialize();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_folder_in_place_of_the_file_is_logged_with_its_path_and_the_defaults_are_used(string fileName, string logPrefix)
    {
        using var world = new StorageTestWorld();
        var path = Path.Combine(world.Folder, fileName);
        // A directory with the file's name makes the path exist while it cannot be opened as a
        // file, which differs from the plain missing-file case.
        Directory.CreateDirectory(path);
        try
        {
            Read(fileName);

            Assert.Contains(world.Sink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(logPrefix, StringComparison.Ordinal)
                && e.Message.Contains(path, StringComparison.Ordinal) && e.Message.Contains("folder", StringComparison.Ordinal));
            Assert.True(Directory.Exists(path), "a folder that is not ours to move stays where it is");
        }
        finally
        {
            // Runs even when an assertion throws, since the settings are shared static state that
            // the next test would otherwise inherit.
            KestrelSettings.Reload();
            EngineSettings.Unload();
        }
    }

    [Fact]
    public void A_save_and_a_settings_file_written_with_a_byte_order_mark_are_read_as_they_stand()
    {
        using var world = new StorageTestWorld();
        // These three bytes are the UTF-8 byte order mark, placed before otherwise valid JSON.
        var bom = new byte[] { 0xEF, 0xBB, 0xBF };
        File.WriteAllBytes(world.SavePath, bom.Concat(Encoding.UTF8.GetBytes("""
            {"current_level": {"__type": "int", "value": 7}, "custom_first_open_time": {"__type": "long", "value": 1700000000}}
            """)).ToArray());
        File.WriteAllBytes(Path.Combine(world.Folder, KestrelSettings.FileName),
            bom.Concat(Encoding.UTF8.GetBytes("{\"network\": {\"ConnectivityProbe2\": \"127.0.0.2\"}}")).ToArray());
        KestrelSettings.Reload();
        try
        {
            StorageModule.Initialize();

            Assert.Equal(7, StorageModule.GetValue("current_level", 1));
            Assert.Equal(1700000000L, StorageModule.GetValue<long>("custom_first_open_time"));
            // A file matching this pattern would mean the save had been set aside as damaged
            // instead of being read.
            Assert.Empty(Directory.GetFiles(world.Folder, "*.corrupt-*"));
            Assert.Equal("127.0.0.2", KestrelSettings.Current.Network.ConnectivityProbe2);
            Assert.False(world.Sink.Contains(LogLevel.Error, ""), string.Join("\n", world.Sink.Entries.Select(e => e.Message)));
        }
        finally
        {
            KestrelSettings.Reload();
        }
    }

    [Fact]
    public void A_data_folder_that_becomes_unusable_mid_run_is_logged_the_game_goes_on_and_the_save_lands_once_it_is_back()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        StorageModule.SetValue("current_level", 2);
        // Gets the value 2 onto disk first, so the later writes are the ones that meet the broken
        // folder.
        world.Store.Sync();

        // The folder disappears and a file takes its place: nothing can be written or created there.
        Directory.Delete(world.Folder, recursive: true);
        File.WriteAllText(world.Folder, "not a folder");
        StorageModule.SetValue("current_level", 3);
        CloudAnalytics.LogEvent("level_finished");
        CloudAnalytics.SetUserProperty("custom_first_open_time", "1700000000");
        EngineSettings.SetInt("isQuenbySdkInit", 1);
        // Three steps are needed before the log is checked: time passes the write delay so the
        // save is attempted, the pending write is waited for, and one more frame runs.
        world.RunSeconds(StorageModule.UnsavedWriteDelay + 0.1);
        world.Store.WaitForPendingWrites();
        world.Loop.RunFrame();

        Assert.True(world.Sink.Contains(LogLevel.Error, "StorageModule: writing"));
        Assert.True(world.Sink.Contains(LogLevel.Error, "JsonLinesLog: writing"));

        File.Delete(world.Folder);
        Directory.CreateDirectory(world.Folder);
        // No value is set again here. Passing the retry delay alone must bring the 3 set during
        // the outage to disk.
        world.RunSeconds(StorageModule.FailedWriteRetryDelay + 0.1);
        world.Store.WaitForPendingWrites();

        // Opens the file afresh, because StorageModule would answer 3 from memory even if nothing
        // had been written.
        Assert.True(SaveFile.Open(world.SavePath).TryLoad<int>("current_level", out var level));
        Assert.Equal(3, level);
        EngineSettings.Unload();
    }
}
