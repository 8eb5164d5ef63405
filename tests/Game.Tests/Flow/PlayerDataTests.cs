/*
 * Checks how PlayerData reads, defaults and stores level, skin, sound and vibration progress.
 * PlayerData is static and backed by StorageModule, so each test opens a FlowWorld first, seeds
 * keys and then goes through the properties. FlowWorld.RestartProcessState drops what lives only
 * in memory, which lets tests tell stored values from pending ones.
 */
using Kestrel;

namespace Game.Tests.Flow;

public class PlayerDataTests
{
    /// <summary>
    /// Writes 1 under each skin's key and then calls InitializeSkins, which builds the array from
    /// the store; without that call the array could miss the keys just written.
    /// </summary>
    private static void OpenSkins(params int[] skins)
    {
        foreach (var s in skins)
            StorageModule.SetValue(PlayerData.SkinOpenKeyPrefix + s, 1);
        PlayerData.InitializeSkins();
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var world = new FlowWorld();
        Assert.Equal(1, PlayerData.CurrentLevel);
        Assert.True(PlayerData.SoundEnabled);
        Assert.True(PlayerData.VibrationEnabled);
        Assert.Equal(0, PlayerData.CurrentSkinIndex);
        Assert.Equal(1, PlayerData.IndexNextSkinOpen);
        Assert.Equal(0f, PlayerData.CurrentSkinProgress);
        Assert.Equal(-1, PlayerData.PreviousLooseObjectType);
        Assert.Equal(new[] { 1, 0, 0, 0 }, PlayerData.SkinsOpen);
        Assert.False(PlayerData.OpenAllSkins());
        Assert.False(StorageModule.HasKey(PlayerData.CurrentLevelKey)); // reading creates nothing
    }

    [Fact]
    public void Completing_level_10_leaves_the_counters_and_completing_11_stores_them_with_the_pending_lose_type()
    {
        using var world = new FlowWorld();
        // The first call completes level 10 and changes nothing but the level; the second
        // completes level 11, raises both pattern counters from 0 to 1 and writes the pending 4 to
        // the store.
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 10);
        PlayerData.PreviousLooseObjectType = 4;
        PlayerData.IncreaseCurrentLevel();
        Assert.Equal(11, PlayerData.CurrentLevel);
        Assert.Equal(0, PlayerData.CarpetPatternCurrentIndex);
        Assert.Equal(0, PlayerData.BottleAppearancePatternCurrentIndex);
        Assert.False(StorageModule.HasKey(PlayerData.PreviousLoseObjectTypeKey));

        PlayerData.IncreaseCurrentLevel();
        Assert.Equal(12, PlayerData.CurrentLevel);
        Assert.Equal(1, PlayerData.CarpetPatternCurrentIndex);
        Assert.Equal(1, PlayerData.BottleAppearancePatternCurrentIndex);
        Assert.Equal(4, PlayerData.PreviousLooseObjectType);
    }

    [Fact]
    public void The_written_lose_type_is_pending_until_the_level_completes()
    {
        using var world = new FlowWorld();
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 15);
        StorageModule.SetValue(PlayerData.PreviousLoseObjectTypeKey, 2);
        PlayerData.PreviousLooseObjectType = 5;
        // The getter answers from the store, so it still gives 2 while the 5 just assigned waits
        // for IncreaseCurrentLevel.
        Assert.Equal(2, PlayerData.PreviousLooseObjectType);

        // A restart forgets the pending value: a completed level without a lose object then stores −1.
        FlowWorld.RestartProcessState();
        PlayerData.IncreaseCurrentLevel();
        Assert.Equal(-1, PlayerData.PreviousLooseObjectType);
    }

    /// <summary>
    /// The search begins after the current target: with nothing opened, 1 moves on to 2 although 1
    /// is still closed, and with 2 open it is skipped and 3 is chosen. Skin 0 takes no part, as it
    /// is open by default.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3 }, 3, 2)] // passes the last skin and restarts at the lowest closed one
    [InlineData(new int[0], 1, 2)]
    [InlineData(new[] { 2 }, 1, 3)]
    [InlineData(new[] { 1, 2, 3 }, 3, 3)] // all open: unchanged
    public void SetNextSkin_targets_the_next_closed_skin(int[] open, int next, int expected)
    {
        using var world = new FlowWorld();
        OpenSkins(open);
        StorageModule.SetValue(PlayerData.NextSkinOpenIndexKey, next);
        PlayerData.SetNextSkin();
        Assert.Equal(expected, PlayerData.IndexNextSkinOpen);
    }

    [Fact]
    public void OpenNextSkin_opens_only_a_full_bar_and_puts_the_skin_in_use()
    {
        using var world = new FlowWorld();
        Assert.False(PlayerData.OpenAllSkins());
        // Just under a full bar the call must leave everything alone, including the progress,
        // which is not reset.
        PlayerData.CurrentSkinProgress = 0.999f;
        PlayerData.OpenNextSkin();
        Assert.Equal(new[] { 1, 0, 0, 0 }, PlayerData.SkinsOpen);
        Assert.Equal(0.999f, PlayerData.CurrentSkinProgress);

        // At exactly 1 a single call changes the array, the stored key, the skin in use, the next
        // target (1 to 2) and the progress (back to 0).
        PlayerData.CurrentSkinProgress = 1f;
        PlayerData.OpenNextSkin();
        Assert.Equal(new[] { 1, 1, 0, 0 }, PlayerData.SkinsOpen);
        Assert.Equal(1, StorageModule.GetValue(PlayerData.SkinOpenKeyPrefix + "1", 0));
        Assert.Equal(1, PlayerData.CurrentSkinIndex);
        Assert.Equal(2, PlayerData.IndexNextSkinOpen);
        Assert.Equal(0f, PlayerData.CurrentSkinProgress);

        // The array survives in memory and is rebuilt from the store after a restart.
        FlowWorld.RestartProcessState();
        Assert.Equal(new[] { 1, 1, 0, 0 }, PlayerData.SkinsOpen);
    }

    [Fact]
    public void Counters_and_switches_are_stored()
    {
        using var world = new FlowWorld();
        PlayerData.IncreaseCountClickButtonRvSkins();
        PlayerData.IncreaseCountClickButtonRvSkins();
        PlayerData.VibrationEnabled = false;
        // The module is switched on first, so the disabled state asserted below can only come from
        // the SoundEnabled setter.
        AudioControllerBase.EnableSounds(true, false);
        PlayerData.SoundEnabled = false;
        Assert.False(AudioControllerBase.IsEnabledSounds()); // applied to the audio module as well as stored
        PlayerData.OpenedSkinsNum = 3;
        Assert.Equal(2, PlayerData.CountRvSkinsButtonClick);
        // The default passed is true, so a key that was never written would fail the check.
        Assert.False(StorageModule.GetValue(PlayerData.VibarationStateIndexKey, true));
        Assert.False(StorageModule.GetValue(PlayerData.SoundStateIndexKey, true));
        Assert.Equal(3, PlayerData.OpenedSkinsNum);
    }
}
