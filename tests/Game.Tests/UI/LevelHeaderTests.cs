/*
 * Tests the header shown during a level: its progress text, stage icons, level number and the
 * settings button beside it. ShowStages picks the icons for a level, and each ShowNextActiveIcon
 * call then finishes the current icon and enlarges the next, so the two must be called in that
 * order. Size and tint changes run over time, which is why the tests run the world before reading
 * them. The hide test registers the header with HUDScreenManager through a small screen of its
 * own.
 */
using System.Numerics;
using Engine;
using Kestrel;
using Kestrel.UI.Core;
using Stage = LevelConfigInfo.LevelStage;

namespace Game.Tests.UI;

public class LevelHeaderTests
{
    /// <summary>
    /// A connection line that is not assigned counts as off, just like an inactive one.
    /// </summary>
    private static bool On(GameObject? go) => go is not null && go.ActiveSelf;

    /// <summary>
    /// 0.999 must give 99 because the percentage is cut and not rounded. 0.29f is stored slightly
    /// below 0.29, so cutting the exact product would give 28; the expected text is 29.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.29f, "29%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    public void The_progress_text_is_the_truncated_percentage(float progress, string expected)
    {
        using var world = new UiTestWorld();
        var header = ScreenParts.LevelHeader(world);
        header.SetProgress(progress);
        Assert.Equal(expected, header.ProgressText!.Value);
        // Only the text is cut; Progress keeps the exact value it was given.
        Assert.Equal(progress, header.Progress);
    }

    [Fact]
    public void One_stage_shows_one_icon_without_lines_and_two_foam_stages_show_only_their_inner_lines()
    {
        using var world = new UiTestWorld();
        var header = ScreenParts.LevelHeader(world);

        header.ShowStages(new[] { Stage.Rolling });
        var only = Assert.Single(header.ActiveIcons)!;
        Assert.Equal(Stage.Rolling, only.LevelStage);
        Assert.False(On(only.ConnectionLineLeft) || On(only.ConnectionLineRight));
        // Counts over all the group's icons and not just the active ones, so a stray icon left
        // showing would be noticed.
        Assert.Equal(1, header.LevelProgressIcons.Count(i => On(i.IconParent!.GameObject)));

        // The second call replaces the first: the Rolling icon must go, and the two foam icons
        // must appear in stage order.
        header.ShowStages(new[] { Stage.FoamShooting, Stage.FoamCleaning });
        Assert.Equal(new[] { Stage.FoamShooting, Stage.FoamCleaning }, header.ActiveIcons.Select(i => i!.LevelStage));
        Assert.Equal(new[] { "FoamShooting", "FoamCleaning" }, header.LevelProgressIcons.Where(i => On(i.IconParent!.GameObject)).Select(i => i.IconParent!.Name));
        var (first, second) = (header.ActiveIcons[0]!, header.ActiveIcons[1]!);
        // Lines are drawn only between neighbours: the first icon keeps its right line and the
        // last its left, while the outer ends stay off.
        Assert.False(On(first.ConnectionLineLeft));
        Assert.True(On(first.ConnectionLineRight));
        Assert.True(On(second.ConnectionLineLeft));
        Assert.False(On(second.ConnectionLineRight));
    }

    [Fact]
    public void Each_stage_start_ticks_and_tints_the_last_one_and_enlarges_the_next_and_a_hide_puts_sizes_back()
    {
        using var world = new UiTestWorld();
        var header = ScreenParts.LevelHeader(world);
        // Registered so that HideActiveScreen further down reaches the header.
        HUDScreenManager.Instance.RegisterHUDScreen(new RollCarpetScreenLike(header), true);
        header.ShowStages(new[] { Stage.Vacuuming, Stage.FoamShooting });
        var (first, second) = (header.ActiveIcons[0]!, header.ActiveIcons[1]!);
        var rest = new Vector2(50, 50);

        // Sets a value other than zero, so the "0%" below proves that a stage start resets the
        // progress.
        header.SetProgress(0.7f);
        header.ShowNextActiveIcon();
        Assert.Equal("0%", header.ProgressText!.Value);
        world.RunSeconds(0.35);
        // The first call has no earlier icon to tick, so it only enlarges the first one, and 0.35
        // seconds is enough for that.
        Assert.Equal(rest * LevelProgressIconsGroup.ActiveIconScale, first.IconParent!.SizeDelta);
        Assert.False(first.CheckBoxImage!.Enabled);

        header.ShowNextActiveIcon();
        world.RunSeconds(0.5);
        // The second call does two jobs: the first icon shrinks to 50 by 50, is ticked and tinted,
        // and the second one grows.
        Assert.Equal(rest, first.IconParent.SizeDelta);
        Assert.True(first.CheckBoxImage.Enabled);
        Assert.Equal(1f, first.CheckBoxImage.Color.A, 3);
        Assert.All(first.BlackoutImages, i => AssertNear(header.BlackoutColor, i.Color));
        Assert.Equal(rest * LevelProgressIconsGroup.ActiveIconScale, second.IconParent!.SizeDelta);
        Assert.All(second.BlackoutImages, i => Assert.Equal(Color.White, i.Color));

        // After the last stage: the last icon is ticked and nothing grows.
        header.ShowNextActiveIcon();
        world.RunSeconds(0.5);
        Assert.True(second.CheckBoxImage!.Enabled);
        Assert.Equal(rest, second.IconParent.SizeDelta);

        header.ShowNextActiveIcon(); // a first stage of the next level: enlarge again, then hide mid-way
        header.ShowStages(new[] { Stage.Vacuuming, Stage.FoamShooting });
        // Starts an enlargement that the hide interrupts 0.1 seconds in. The variable first still
        // refers to the Vacuuming icon, so the asserts below also show that its old tick and tint
        // were cleared.
        header.ShowNextActiveIcon();
        world.RunSeconds(0.1);
        Assert.False(first.CheckBoxImage.Enabled);
        Assert.All(first.BlackoutImages, i => Assert.Equal(Color.White, i.Color));
        HUDScreenManager.Instance.HideActiveScreen();
        // Runs on after the hide, so an enlargement still in progress would show up as a size
        // other than the resting one.
        world.RunSeconds(0.5);
        Assert.Equal(rest, first.IconParent.SizeDelta);
        Assert.Equal("0%", header.ProgressText.Value);
    }

    [Fact]
    public void The_level_text_follows_the_stored_level_each_time_the_header_starts_to_show()
    {
        using var world = new UiTestWorld();
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 7);
        var header = ScreenParts.LevelHeader(world);
        header.Initialize(false);
        Assert.Equal("LEVEL 7", header.LevelText!.Value);
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 8);
        // The text is read with no frame in between, so it has to be refreshed as the show begins
        // and not when its animation ends.
        header.Show(null);
        Assert.Equal("LEVEL 8", header.LevelText.Value);
        world.RunSeconds(0.3);
        // The hide is played out before the level changes again, so the last Show is a fresh one.
        header.Hide();
        world.RunSeconds(0.3);
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 9);
        header.Show(null);
        Assert.Equal("LEVEL 9", header.LevelText.Value);
    }

    [Fact]
    public void The_settings_button_reports_every_press_and_a_second_press_over_the_open_window_is_refused()
    {
        using var world = new UiTestWorld();
        using var events = new RecordingAnalytics();
        // The settings window must exist before the button is pressed, since the press opens it
        // through WindowsManager.
        ScreenParts.Window<SettingsScreenWindow>(world);
        var button = ScreenParts.Make(world, "settings button", go =>
        {
            var b = go.CreateUiChild("cog").GameObject.AddComponent<Button>();
            return go.AddComponent(new SettingsButtonUIGroup { SettingsButton = b });
        });
        button.Initialize(true);

        button.SettingsButton!.Press();
        world.RunSeconds(0.4);
        Assert.IsType<SettingsScreenWindow>(WindowsManager.Instance.ActiveWindow);
        // The second press is still reported, making two events, although the manager refuses to
        // open the window again and logs a warning.
        button.SettingsButton.Press();
        Assert.Equal(2, events.Names.Count(n => n == "Settings_screen_button_tap"));
        Assert.True(world.Sink.Contains(LogLevel.Warning, "Window SettingsScreenWindow is already on the screen"));
    }

    /// <summary>
    /// Adds up the differences of the four channels and allows less than 0.001 in total, which
    /// absorbs float rounding in a tinted colour.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) + MathF.Abs(expected.A - actual.A) < 1e-3f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>A screen of the header alone, so the screen manager can show and hide it.</summary>
    private sealed class RollCarpetScreenLike : HUDScreenBase
    {
        /// <summary>
        /// Hands the base a list with one group, so showing or hiding this screen acts on the
        /// header alone.
        /// </summary>
        public RollCarpetScreenLike(IHUDUIGroup group)
            : base(new List<IHUDUIGroup> { group })
        {
        }
    }
}
