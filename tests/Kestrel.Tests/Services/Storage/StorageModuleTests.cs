/*
 * Exercises the static StorageModule over a real folder: typed values, cloud-sync keys, import and
 * export, delayed writing, and recovery from damaged files. Each test creates a StorageTestWorld,
 * usually calls Initialize, and changes values in memory. Sync, a pause, a quit or the passing of
 * time then brings them to disk. World.Restart followed by Initialize stands for the next launch
 * over the same folder. Background writes are awaited before the file is read, as the check would
 * otherwise race with them.
 */
using System.Text;
using Engine;

namespace Kestrel.Tests.Services;

public class StorageModuleTests
{
    /// <summary>
    /// A record, so the collection test can compare a loaded item by value. Its name is part of the
    /// type text written to the save.
    /// </summary>
    public sealed record AdInfo(string Name, int Weight);

    [Fact]
    public void Fresh_install_returns_defaults_without_creating_keys_and_marks_itself_synced()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();

        Assert.True(StorageModule.IsInitialized);
        Assert.Equal(1, StorageModule.GetValue("current_level", 1));
        // Reading with a default must not store that default, or HasKey would report a value
        // nobody set.
        Assert.False(StorageModule.HasKey("current_level"));
        Assert.True(StorageModule.SyncedToCloud);
        // Null, not an empty list, stands for no key having been marked yet.
        Assert.Null(StorageModule.GetSynchronizableHashSet());
    }

    public static IEnumerable<object[]> TypedValues() => new[]
    {
        new object[] { true },
        new object[] { 42 },
        new object[] { 1_700_000_000_123L },
        new object[] { 0.1f },
        new object[] { new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Utc) },
        new object[] { new SessionContainer(new DateTime(2021, 3, 4, 17, 5, 9, DateTimeKind.Utc), "Europe/Berlin") },
    };

    [Theory]
    [MemberData(nameof(TypedValues))]
    public void Values_keep_their_type_and_value_across_a_restart(object value)
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        // The theory hands over an object, so the generic method is closed over the runtime type
        // by reflection; otherwise T would be object. The lookup asks for a non-public static
        // method, so making RoundTrip public would make it return null.
        typeof(StorageModuleTests).GetMethod(nameof(RoundTrip), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(value.GetType()).Invoke(null, new[] { world, value });
    }

    private static void RoundTrip<T>(StorageTestWorld world, T value)
    {
        StorageModule.SetValue("k", value);
        // Writes the value out before the restart, so the read below comes from the file and not
        // from memory.
        world.Store.Sync();
        world.Restart();
        StorageModule.Initialize();
        Assert.True(StorageModule.HasKey("k"));
        Assert.Equal(value, StorageModule.GetValue<T>("k"));
    }

    [Fact]
    public void Collections_round_trip_and_reads_hand_out_copies()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        StorageModule.SetValue("list", new List<string> { "a", "b" });
        StorageModule.SetValue("promo", new Dictionary<string, AdInfo> { ["x"] = new("x", 3) });

        // Changes the list that was handed out. The stored list must stay "a", "b", both now and
        // in the file written next.
        StorageModule.GetValue<List<string>>("list")!.Add("mutated");
        world.Store.Sync();
        world.Restart();
        StorageModule.Initialize();

        Assert.Equal(new[] { "a", "b" }, StorageModule.GetValue<List<string>>("list"));
        Assert.Equal(new AdInfo("x", 3), StorageModule.GetValue<Dictionary<string, AdInfo>>("promo")!["x"]);
        var text = File.ReadAllText(world.SavePath);
        // The type text is part of the file format. Changing how type names are written would
        // break these checks.
        Assert.Contains("\"__type\": \"List<string>\"", text, StringComparison.Ordinal);
        Assert.Contains("\"__type\": \"Dictionary<string,AdInfo>\"", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"k\":{\"__type\":\"bool\",\"value\":true}}")]
    [InlineData("{\"k\":{\"__type\":\"int\",\"value\":\"not a number\"}}")]
    public void A_value_that_cannot_be_read_as_the_requested_type_yields_zero_and_logs_the_mismatch(string save)
    {
        using var world = new StorageTestWorld();
        File.WriteAllText(world.SavePath, save);
        StorageModule.Initialize();

        // The result is 0, not the fallback 7: the fallback is for a missing key, while a value
        // that cannot be read gives the type's default. One case has the wrong type name, the
        // other the right name with an unusable value.
        Assert.Equal(0, StorageModule.GetValue("k", 7));
        Assert.True(world.Sink.Contains(LogLevel.Error, "Storage value k is not a Int32 type"));
    }

    [Fact]
    public void Calls_before_initialisation_log_and_return_the_fallbacks()
    {
        // The world is created without calling Initialize, which is the state under test.
        using var world = new StorageTestWorld();
        const string tail = " StorageModule is not initialized, make sure you initialize it before calling to it's functions!";

        // Each call must log and return instead of throwing: reads give the caller's fallback,
        // false or null, and writes do nothing.
        Assert.Equal(5, StorageModule.GetValue("a", 5));
        Assert.False(StorageModule.HasKey("a"));
        StorageModule.SetValue("a", 1);
        StorageModule.SetSynchronizableKey("a");
        Assert.False(StorageModule.HasSynchronizableKey("a"));
        Assert.Null(StorageModule.GetSynchronizableHashSet());
        StorageModule.SetSynchronizableHashSet(new List<string>());
        Assert.Null(StorageModule.ReadSaveAsBytes());
        StorageModule.WriteBytesToSave(Array.Empty<byte>());

        // One prefix for each method called above. Two of them lack the "StorageModule->" part, so
        // the texts cannot be built from the method name alone.
        foreach (var prefix in new[]
        {
            "StorageModule->GetValue<T>:", "StorageModule->HasKey:", "StorageModule->SetValue:", "StorageModule->SetSynchronizableKey:",
            "StorageModule->HasSynchronizableKey:", "GetSynchronizableHashSet:", "SetSynchronizableHashSet:",
            "StorageModule->ReadSaveAsBytes:", "StorageModule->WriteBytesToSave:",
        })
            Assert.True(world.Sink.Contains(LogLevel.Error, prefix + tail), prefix);
        // The early writes must not have created a save either.
        Assert.False(File.Exists(world.SavePath));
    }

    [Fact]
    public void Marking_a_key_clears_the_cloud_flag_once_and_asks_for_a_cloud_push()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        var pushes = 0;
        void OnPush(bool _) => pushes++;
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails; left in place, it would stay subscribed during later tests.
        StorageModule.SyncToCloudRequested += OnPush;
        try
        {
            // The first marking of a key clears the flag and raises one push request.
            StorageModule.SetSynchronizableKey("current_level");
            Assert.False(StorageModule.SyncedToCloud);
            Assert.True(StorageModule.HasSynchronizableKey("current_level"));
            Assert.False(StorageModule.HasSynchronizableKey("other"));
            Assert.Equal(1, pushes);

            StorageModule.SyncedToCloud = true;
            // Marking a key that is already in the set changes nothing: the flag set by hand stays
            // true and the push count stays at 1.
            StorageModule.SetSynchronizableKey("current_level");
            Assert.True(StorageModule.SyncedToCloud);
            Assert.Equal(new[] { "current_level" }, StorageModule.GetSynchronizableHashSet());
            Assert.Equal(1, pushes);
        }
        finally
        {
            StorageModule.SyncToCloudRequested -= OnPush;
        }
    }

    [Fact]
    public void Imported_bytes_replace_the_image_and_reach_the_disk_only_when_written()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        StorageModule.SetValue("current_level", 3);
        // Taken while the level is 3. The later 9 and "extra" make it visible whether the import
        // replaces the image or merges into it.
        var exported = StorageModule.ReadSaveAsBytes()!;
        StorageModule.SetValue("current_level", 9);
        StorageModule.SetValue("extra", true);
        world.Store.Sync();
        var onDisk = File.ReadAllBytes(world.SavePath);

        // The whole image is swapped, so "extra" disappears, while the file keeps its old bytes
        // until the next write.
        StorageModule.WriteBytesToSave(exported);
        Assert.Equal(3, StorageModule.GetValue("current_level", 0));
        Assert.False(StorageModule.HasKey("extra"));
        Assert.Equal(onDisk, File.ReadAllBytes(world.SavePath));

        // Bytes that cannot be parsed are reported, and the image in memory stays as it was.
        StorageModule.WriteBytesToSave(Encoding.UTF8.GetBytes("{ not json"));
        Assert.True(world.Sink.Contains(LogLevel.Error, "StorageModule->WriteBytesToSave: the given save cannot be read"));
        Assert.Equal(3, StorageModule.GetValue("current_level", 0));

        world.Store.Sync();
        // An imported save is written back byte for byte.
        Assert.Equal(exported, File.ReadAllBytes(world.SavePath));
    }

    [Fact]
    public void Changes_reach_the_disk_shortly_after_they_happen_and_at_once_on_pause()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        // Lets the write caused by initialisation finish first, so the file exists and the next
        // change starts a new delay.
        world.RunSeconds(1);
        world.Store.WaitForPendingWrites();

        StorageModule.SetValue("current_level", 2);
        // Ten frames are shorter than the write delay, so the change must still be in memory
        // alone.
        world.Loop.RunFrames(10);
        world.Store.WaitForPendingWrites();
        Assert.DoesNotContain("current_level", File.ReadAllText(world.SavePath), StringComparison.Ordinal);

        world.RunSeconds(StorageModule.UnsavedWriteDelay);
        world.Store.WaitForPendingWrites();
        Assert.Contains("current_level", File.ReadAllText(world.SavePath), StringComparison.Ordinal);

        StorageModule.SetValue("current_level", 5);
        // The file is read straight after the pause with no wait in between, so this write has to
        // be complete when the call returns.
        world.Loop.SendApplicationPause(true);
        Assert.Contains("\"value\": 5", File.ReadAllText(world.SavePath), StringComparison.Ordinal);
    }

    [Fact]
    public void After_quit_every_change_is_written_at_once_even_when_other_singletons_forgot_their_instances()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        world.Loop.SendApplicationQuit();

        // No frames run after the quit, so a delayed write would have no chance; the value has to
        // reach the file within SetValue.
        StorageModule.SetValue("LastSession", new SessionContainer(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), "UTC"));

        Assert.Contains("LastSession", File.ReadAllText(world.SavePath), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreadable_save_is_moved_aside_and_the_backup_is_used()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        StorageModule.SetValue("current_level", 4);
        world.Store.Sync();
        StorageModule.SetValue("current_level", 5);
        world.Store.Sync(); // the file holding 4 is now the backup
        world.Restart();
        // Cuts the save off in the middle of an entry, like a write that was interrupted.
        File.WriteAllText(world.SavePath, "{\"current_level\":{\"__type\":\"int\",\"val");

        StorageModule.Initialize();

        // The level is 4 and not 5, because the backup is one write older than the damaged save.
        Assert.Equal(4, StorageModule.GetValue("current_level", 1));
        Assert.True(world.Sink.Contains(LogLevel.Error, "is damaged"));
        var aside = Directory.GetFiles(world.Folder, GlobalConstants.LocalSaveFilePath + ".corrupt-*");
        Assert.Single(aside);
        // The damaged file is kept with its content unchanged, under a new name.
        Assert.EndsWith("\"val", File.ReadAllText(aside[0]), StringComparison.Ordinal);
        world.RunSeconds(1);
        world.Store.WaitForPendingWrites();
        // The recovered values are written back to the main save without any further change being
        // made.
        Assert.Contains("\"value\": 4", File.ReadAllText(world.SavePath), StringComparison.Ordinal);
    }

    [Fact]
    public void With_no_good_copy_the_store_starts_empty_and_keeps_both_damaged_files()
    {
        using var world = new StorageTestWorld();
        // Valid JSON, but an array where an object of keys is expected, so it counts as damaged
        // just like the backup's zero characters.
        File.WriteAllText(world.SavePath, "[1,2,3]");
        File.WriteAllText(world.BackupPath, "\0\0\0");
        // A leftover temporary file from an unfinished write, which initialisation is expected to
        // remove.
        File.WriteAllText(Path.Combine(world.Folder, ".LocalSave.es3.123.abc.tmp"), "half a write");

        StorageModule.Initialize();

        Assert.Equal(1, StorageModule.GetValue("current_level", 1));
        Assert.True(StorageModule.SyncedToCloud);
        // Two files, because the save and its backup are each set aside.
        Assert.Equal(2, Directory.GetFiles(world.Folder, "*.corrupt-*").Length);
        Assert.Empty(Directory.GetFiles(world.Folder, "*.tmp"));
    }

    [Fact]
    public void A_backup_that_cannot_be_written_never_keeps_the_save_from_reaching_the_disk()
    {
        using var world = new StorageTestWorld();
        // A folder in place of the backup file makes the backup step fail while the save itself
        // can still be written.
        Directory.CreateDirectory(world.BackupPath);
        StorageModule.Initialize();
        StorageModule.SetValue("current_level", 3);
        world.Store.Sync();
        StorageModule.SetValue("current_level", 4);
        world.Store.Sync();

        world.Restart();
        StorageModule.Initialize();

        Assert.Equal(4, StorageModule.GetValue("current_level", 1));
        // A failed backup is worth a warning that names its path, but must not be reported as a
        // failed write.
        Assert.False(world.Sink.Contains(LogLevel.Error, "StorageModule: writing"));
        Assert.True(world.Sink.Contains(LogLevel.Warning, world.BackupPath));
    }

    [Fact]
    public void A_failed_write_is_logged_and_retried_until_it_succeeds()
    {
        using var world = new StorageTestWorld();
        Directory.CreateDirectory(world.SavePath); // a folder where the file should be: every write fails
        StorageModule.Initialize();
        StorageModule.SetValue("current_level", 6);

        // A little past the delay, so that the automatic write has been attempted.
        world.RunSeconds(StorageModule.UnsavedWriteDelay + 0.1);
        world.Store.WaitForPendingWrites();
        world.Loop.RunFrame(); // the failure report reaches the main thread
        Assert.True(world.Sink.Contains(LogLevel.Error, "StorageModule: writing"));

        // Clears the obstacle without touching the value, so the write that follows can only come
        // from the retry.
        Directory.Delete(world.SavePath);
        world.RunSeconds(StorageModule.FailedWriteRetryDelay + 0.1);
        world.Store.WaitForPendingWrites();

        Assert.Contains("\"current_level\"", File.ReadAllText(world.SavePath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Volumes of NaN, -1, 7 and a text all end up as 1. A stored mute of 0 means off and any other
    /// number tried here, such as 5, means on, while text reads as 0 and so as off.
    /// </summary>
    [Theory]
    [InlineData("float", "\"NaN\"", "int", "0", 1f, false)]
    [InlineData("float", "-1", "int", "5", 1f, true)]
    [InlineData("float", "7", "int", "1", 1f, true)]
    [InlineData("string", "\"loud\"", "string", "\"yes\"", 1f, false)]
    public void A_damaged_stored_volume_or_mute_gives_a_usable_group(string volumeType, string volume, string muteType, string mute, float expectedVolume, bool expectedMute)
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        // Puts the damaged entries straight into the image, since SetValue would store them with a
        // matching type.
        StorageModule.WriteBytesToSave(System.Text.Encoding.UTF8.GetBytes(
            "{\"volumeFX\":{\"__type\":\"" + volumeType + "\",\"value\":" + volume + "},\"mutedFX\":{\"__type\":\"" + muteType + "\",\"value\":" + mute + "}}"));

        // The group name is appended to the keys, so "FX" makes it read volumeFX and mutedFX.
        var group = new AudioStreamContainer(new AudioGroupSettings(false, false, 1f), "FX");

        Assert.Equal((expectedVolume, expectedMute), (group.Volume, group.IsMuted()));
        // The volume is unusable in all four cases, so each must log an error that names its key.
        Assert.True(world.Sink.Contains(LogLevel.Error, "volumeFX"));
    }
}
