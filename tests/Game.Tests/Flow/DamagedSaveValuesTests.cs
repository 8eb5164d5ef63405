/*
 * Plants raw bytes in the save, reads them back through PlayerData and checks the value, the error
 * log and what StorageModule holds afterwards. The Values table feeds the read test, while the
 * other two follow the level number through a win. FlowWorld has to exist before anything is
 * planted or set, since it supplies the save folder and the initialised store. The level being
 * played and the stored level can differ, which the last test relies on.
 */
using System.Text;
using Engine;
using Kestrel;

namespace Game.Tests.Flow;

/// <summary>Stored numbers that a damaged or hand-edited save holds: each is read through its range, logged once.</summary>
public class DamagedSaveValuesTests
{
    /// <summary>
    /// The json argument goes in unquoted and unchecked, so a row can pair a type tag with a value
    /// that does not fit it: "\"7\"" under int plants a string.
    /// </summary>
    private static void Plant(string key, string type, string json) =>
        StorageModule.WriteBytesToSave(Encoding.UTF8.GetBytes("{\"" + key + "\":{\"__type\":\"" + type + "\",\"value\":" + json + "}}"));

    /// <summary>
    /// Numbers of the right type but outside the range go to the nearest bound: level 0 reads as 1,
    /// skin 9 as MaxSkinIndex, progress 3 as 1. Values that cannot be read as the type give the
    /// fallback instead, so 2147483647 becomes MaxLevel while 2147483648, one past int, becomes 1.
    /// The reader is a delegate because it must run after planting, not while the table is built.
    /// </summary>
    public static TheoryData<string, string, string, Func<float>, float> Values() => new()
    {
        { PlayerData.CurrentLevelKey, "int", "-3", () => PlayerData.CurrentLevel, 1 },
        { PlayerData.CurrentLevelKey, "int", "0", () => PlayerData.CurrentLevel, 1 },
        { PlayerData.CurrentLevelKey, "int", "2147483647", () => PlayerData.CurrentLevel, PlayerData.MaxLevel },
        { PlayerData.CurrentLevelKey, "int", "\"7\"", () => PlayerData.CurrentLevel, 1 },
        { PlayerData.CurrentLevelKey, "int", "1e40", () => PlayerData.CurrentLevel, 1 },
        { PlayerData.CurrentLevelKey, "int", "[7]", () => PlayerData.CurrentLevel, 1 },
        { PlayerData.CurrentLevelKey, "int", "2147483648", () => PlayerData.CurrentLevel, 1 },
        { PlayerData.CurrentLevelKey, "long", "7", () => PlayerData.CurrentLevel, 1 },
        { PlayerData.OpenedSkinsNumKey, "int", "-5", () => PlayerData.OpenedSkinsNum, 0 },
        { PlayerData.CurrentSkinIndexKey, "int", "-1", () => PlayerData.CurrentSkinIndex, 0 },
        { PlayerData.CurrentSkinIndexKey, "int", "9", () => PlayerData.CurrentSkinIndex, PlayerData.MaxSkinIndex },
        { PlayerData.NextSkinOpenIndexKey, "int", "0", () => PlayerData.IndexNextSkinOpen, 1 },
        { PlayerData.NextSkinOpenIndexKey, "int", "12", () => PlayerData.IndexNextSkinOpen, PlayerData.MaxSkinIndex },
        { PlayerData.CurrentSkinProgressKey, "float", "\"NaN\"", () => PlayerData.CurrentSkinProgress, 0 },
        { PlayerData.CurrentSkinProgressKey, "float", "-0.5", () => PlayerData.CurrentSkinProgress, 0 },
        { PlayerData.CurrentSkinProgressKey, "float", "3", () => PlayerData.CurrentSkinProgress, 1 },
        { PlayerData.CarpetPatternIndexKey, "int", "-4", () => PlayerData.CarpetPatternCurrentIndex, 0 },
        { PlayerData.BottleAppearancePatternIndexKey, "int", "-4", () => PlayerData.BottleAppearancePatternCurrentIndex, 0 },
        { PlayerData.PreviousLoseObjectTypeKey, "int", "99", () => PlayerData.PreviousLooseObjectType, 5 },
        { PlayerData.CountClickButtonRvSkinsKey, "int", "-2", () => PlayerData.CountRvSkinsButtonClick, 0 },
        { PlayerData.SkinOpenKeyPrefix + "2", "int", "7", () => PlayerData.SkinsOpen[2], 1 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_damaged_number_reads_as_its_fallback_and_is_logged_once(string key, string type, string json, Func<float> read, float expected)
    {
        using var world = new FlowWorld();
        Plant(key, type, json);

        // Counts error entries that name the key, so unrelated errors do not disturb the
        // comparison.
        int Reports() => world.Sink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(key, StringComparison.Ordinal));

        Assert.Equal(expected, read());
        var afterFirstRead = Reports();
        // ToArray performs the five reads here, before the log is counted again; the count must
        // not have grown.
        var reads = Enumerable.Range(0, 5).Select(_ => read()).ToArray();

        Assert.All(reads, r => Assert.Equal(expected, r));
        Assert.InRange(afterFirstRead, 1, 2); // the line, and the exception of a wrong type
        Assert.Equal(afterFirstRead, Reports());
    }

    [Fact]
    public void A_level_at_the_top_of_its_range_stays_there_after_a_win_instead_of_wrapping()
    {
        using var world = new FlowWorld();
        // This is the largest int, so a plain increment would wrap to -2147483648.
        Plant(PlayerData.CurrentLevelKey, "int", "2147483647");

        PlayerData.IncreaseCurrentLevel();

        Assert.Equal(PlayerData.MaxLevel, PlayerData.CurrentLevel);
        // Reads the store directly, past the range check in PlayerData. The default 0 would show
        // up if nothing had been stored.
        Assert.Equal(PlayerData.MaxLevel, StorageModule.GetValue(PlayerData.CurrentLevelKey, 0));
    }

    [Theory]
    [InlineData(30, 1, 2, 30)] // a replay of an early level keeps the progress
    [InlineData(30, 30, 31, 31)]
    [InlineData(5, 8, 9, 9)] // starting further on raises it
    [InlineData(null, 4, 5, 5)] // a fresh folder starts there
    public void A_run_started_at_another_level_never_lowers_the_stored_progress(int? stored, int start, int playsNext, int storedAfterWin)
    {
        using var world = new FlowWorld();
        // A null row writes nothing, which leaves the key absent as in a fresh save.
        if (stored is { } s)
            StorageModule.SetValue(PlayerData.CurrentLevelKey, s);

        PlayerData.StartAtLevel(start);
        Assert.Equal(start, PlayerData.CurrentLevel);
        PlayerData.IncreaseCurrentLevel();

        Assert.Equal(playsNext, PlayerData.CurrentLevel);
        // The win stores the larger of the old progress and the next level: 30 against 2 stays 30,
        // 5 against 9 becomes 9.
        Assert.Equal(storedAfterWin, StorageModule.GetValue(PlayerData.CurrentLevelKey, 0));
        Assert.True(PlayerData.StoredLevel >= (stored ?? 1));
    }
}
