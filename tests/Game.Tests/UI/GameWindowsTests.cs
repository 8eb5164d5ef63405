/*
 * Tests the game's windows through the window manager: the lose window's hide animation, the
 * stage-complete window's texts, callback and interstitial request, and the settings window's
 * switches and tablet scaling. Windows come from ScreenParts.Window, whose callback assigns the
 * fields a test needs. Time moves only when a test runs it, so a check right after a press sees
 * the immediate effect and one after RunSeconds sees the end of an animation. Audio groups, stored
 * settings and screen size are static and shared.
 */
using System.Numerics;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

namespace Game.Tests.UI;

public class GameWindowsTests
{
    [Fact]
    public void The_lose_window_stays_on_screen_through_its_hide_animation()
    {
        using var world = new UiTestWorld();
        var lose = ScreenParts.Window<LoseWindow>(world);
        Assert.False(lose.OnScreen);
        WindowsManager.Instance.ShowWindow<LoseWindow>();
        Assert.True(lose.OnScreen);
        world.RunSeconds(0.3);

        lose.CloseButton!.Press();
        // The window is still on screen 0.1 seconds after the press and gone by 0.3, so OnScreen
        // follows the animation and not the moment of closing.
        world.RunSeconds(0.1);
        Assert.True(lose.OnScreen);
        world.RunSeconds(0.2);
        Assert.False(lose.OnScreen);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Congratulation_lines_never_repeat_back_to_back_and_the_owner_is_called_once_closed(int lines)
    {
        using var world = new UiTestWorld();
        var texts = Enumerable.Range(1, lines).Select(i => "line " + i).ToArray();
        var window = ScreenParts.Window<StageCompleteWindow>(world, (go, w) =>
        {
            w.ResultTexts = texts;
            w.ResultTextField = ScreenParts.Label(go, "result");
        });
        var shown = new List<string>();
        var closed = 0;
        for (var i = 0; i < 30; i++)
        {
            // Each round passes a new callback that adds to the same counter, so 30 rounds must
            // end at exactly 30: a lost or doubled call shows up.
            WindowsManager.Instance.ShowWindow<StageCompleteWindow>(new StageCompleteWindowProperties(() => closed++));
            world.RunSeconds(0.25);
            shown.Add(window.ResultTextField!.Value);
            window.CloseButton!.Press();
            world.RunSeconds(0.25);
        }
        Assert.Equal(30, closed);
        Assert.All(shown, line => Assert.Contains(line, texts));
        // A single line has to repeat, so the rule against repeats applies from two lines up.
        if (lines == 1)
            Assert.All(shown, line => Assert.Equal("line 1", line));
        else
            Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        // With two lines and no repeats they must alternate, so the even rounds all show the same
        // one.
        if (lines == 2)
            Assert.Single(shown.Where((_, i) => i % 2 == 0).Distinct());
    }

    [Theory]
    [InlineData(null, true)] // the window's own default, "1"
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("abc", false)]
    public void The_interstitial_is_requested_as_the_stage_window_shows_or_as_it_hides(string? interShowBefore, bool atShow)
    {
        using var world = new UiTestWorld();
        var ads = new RewardedAdsRig(world, withRemoteConfig: true);
        // Every request then counts a skip instead of opening an ad, which makes each request visible.
        ads.Remote!.SetFetched(AdsProvider.InterstitialPatternKey, "5;5");
        ads.MakeVideoReady();
        // Null leaves the key unset, so that case tests the window's own default instead of a
        // fetched value.
        if (interShowBefore is not null)
            ads.Remote.SetFetched(StageCompleteWindow.InterShowBeforeKey, interShowBefore);
        var window = ScreenParts.Window<StageCompleteWindow>(world, (_, w) => w.ResultTexts = new[] { "Neat!" });
        // Taken before the window is shown, so a later drop of one stands for one request.
        var skips = ads.Ads.InterSkipsLeft;

        WindowsManager.Instance.ShowWindow<StageCompleteWindow>(new StageCompleteWindowProperties(() => { }));
        // For "1" the count falls as the window shows. For "0" and for "abc", which is no number,
        // it has not moved yet.
        Assert.Equal(atShow ? skips - 1 : skips, ads.Ads.InterSkipsLeft);
        world.RunSeconds(0.3);
        window.CloseButton!.Press();
        // Both timings end one lower, so the request is made once for each showing and not again
        // at the hide.
        Assert.Equal(skips - 1, ads.Ads.InterSkipsLeft);
    }

    [Fact]
    public void The_sound_and_vibration_rows_switch_at_once_store_the_choice_and_swap()
    {
        using var world = new UiTestWorld();
        using var events = new RecordingAnalytics();
        AudioControllerBase.EnableSounds(true, false);
        // Stored before the window is built, so its vibration row starts out off while the sound
        // row starts on.
        StorageModule.SetValue(PlayerData.VibarationStateIndexKey, false);
        Button Row(GameObject go, string name) => go.CreateUiChild(name).GameObject.AddComponent<Button>();
        var window = ScreenParts.Window<SettingsScreenWindow>(world, (go, w) =>
        {
            (w.SoundOnButton, w.SoundOffButton) = (Row(go, "sound on"), Row(go, "sound off"));
            (w.VibrationOnButton, w.VibrationOffButton) = (Row(go, "vibration on"), Row(go, "vibration off"));
        });
        // The visible button names the current state, and pressing it switches to the other: the
        // "on" button turns the sound off.
        Assert.True(window.SoundOnButton!.GameObject.ActiveSelf);
        Assert.False(window.SoundOffButton!.GameObject.ActiveSelf);
        Assert.False(window.VibrationOnButton!.GameObject.ActiveSelf);
        Assert.True(window.VibrationOffButton!.GameObject.ActiveSelf);
        WindowsManager.Instance.ShowWindow<SettingsScreenWindow>();

        window.SoundOnButton.Press();
        // No time runs between the press and these checks, so the event, the stored value, the
        // muted groups and the swapped buttons must all change within the press.
        Assert.Equal("Sound_disabled", events.Names.Last());
        Assert.False(PlayerData.SoundEnabled);
        Assert.All(AudioControllerBase.Groups, g => Assert.True(g.IsMuted()));
        Assert.False(window.SoundOnButton.GameObject.ActiveSelf);
        Assert.True(window.SoundOffButton.GameObject.ActiveSelf);

        window.VibrationOffButton.Press();
        Assert.Equal("Vibration_enabled", events.Names.Last());
        Assert.True(PlayerData.VibrationEnabled);
        Assert.True(Haptics.Enabled);
        Assert.True(window.VibrationOnButton.GameObject.ActiveSelf);

        window.SoundOffButton.Press();
        Assert.Equal("Sound_enabled", events.Names.Last());
        Assert.True(PlayerData.SoundEnabled);
        Assert.All(AudioControllerBase.Groups, g => Assert.False(g.IsMuted()));
    }

    [Fact]
    public void The_music_row_switches_the_music_group_alone_stores_the_choice_and_outlasts_the_sound_switch()
    {
        using var world = new UiTestWorld();
        using var events = new RecordingAnalytics();
        PlayerData.SoundEnabled = true;
        Button Row(GameObject go, string name) => go.CreateUiChild(name).GameObject.AddComponent<Button>();
        var window = ScreenParts.Window<SettingsScreenWindow>(world, (go, w) =>
        {
            (w.SoundOnButton, w.SoundOffButton) = (Row(go, "sound on"), Row(go, "sound off"));
            (w.MusicOnButton, w.MusicOffButton) = (Row(go, "music on"), Row(go, "music off"));
        });
        WindowsManager.Instance.ShowWindow<SettingsScreenWindow>();
        var music = AudioControllerBase.GetGroup((int)StreamGroup.MUSIC)!;
        Assert.True(window.MusicOnButton!.GameObject.ActiveSelf);

        window.MusicOnButton.Press();
        Assert.Equal("Music_disabled", events.Names.Last());
        // The fallback is true, so false here proves that the choice was written to the store.
        Assert.False(StorageModule.GetValue(PlayerData.MusicStateKey, true));
        Assert.True(music.IsMuted());
        // Every group but music stays audible, which tells this switch apart from the sound switch
        // that mutes them all.
        Assert.All(AudioControllerBase.Groups.Where(g => g != music), g => Assert.False(g.IsMuted()));
        Assert.True(window.MusicOffButton!.GameObject.ActiveSelf);

        // Sound off and on again: the music stays off, as its own switch says.
        window.SoundOnButton!.Press();
        window.SoundOffButton!.Press();
        Assert.True(music.IsMuted());
        // The effects group is audible again, so the sound really came back and the music is
        // silent only because of its own switch.
        Assert.False(AudioControllerBase.GetGroup((int)StreamGroup.FX)!.IsMuted());

        window.MusicOffButton.Press();
        Assert.Equal("Music_enabled", events.Names.Last());
        Assert.True(PlayerData.MusicEnabled);
        Assert.False(music.IsMuted());
    }

    /// <summary>
    /// 2048 by 1536 is 4:3 and wider than tall, so it counts. 1536 by 2048 has the same shape
    /// upright and does not, and 1920 by 1080 is wide but about 1.78 to 1.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, false)]
    [InlineData(2048, 1536, true)]
    [InlineData(540, 960, false)]
    [InlineData(1920, 1080, false)]
    public void Only_a_four_by_three_screen_held_sideways_counts_as_a_tablet_and_shrinks_the_settings_buttons(int width, int height, bool tablet)
    {
        using var world = new UiTestWorld();
        (Screen.Width, Screen.Height) = (width, height);
        // The screen size is static, so the finally block puts 540 by 960 back even when a check
        // fails; otherwise later tests would run at this size.
        try
        {
            Assert.Equal(tablet, DeviceChecker.IpadOrTablet());
            Assert.False(DeviceChecker.IphoneXorNewer());
            var window = ScreenParts.Window<SettingsScreenWindow>(world, (go, w) => w.ButtonsBlock = go.CreateUiChild("block").Transform);
            // The one-argument Vector3 puts the same scale on all three axes; on other screens the
            // block keeps a scale of one.
            Assert.Equal(tablet ? new Vector3(SettingsScreenWindow.TabletButtonsScale) : Vector3.One, window.ButtonsBlock!.LocalScale);
        }
        finally
        {
            (Screen.Width, Screen.Height) = (540, 960);
        }
    }
}
