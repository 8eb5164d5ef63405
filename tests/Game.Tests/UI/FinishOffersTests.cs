/*
 * Tests the offers on the level-finish screen: the reported clicks, the skip area and the rewarded
 * video. Most tests set up the offers, call Initialize, show or hide a button and then tap a spot
 * away from the buttons. Some subscribe on FinishLevelScreen instead of on the offers, which also
 * checks that it passes their events on.
 */
using System.Numerics;
using Kestrel;

namespace Game.Tests.UI;

public class FinishOffersTests
{
    private static readonly Vector2 _awayFromButtons = new(400, 100);

    [Fact]
    public void The_collect_skin_press_reports_the_finished_level_and_the_count_after_the_increment()
    {
        using var world = new UiTestWorld();
        using var events = new RecordingAnalytics();
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 6);
        var offers = ScreenParts.FinishOffers(world);
        offers.Initialize(true);

        offers.ShowGetCleanerRv();
        offers.ShowGetCleanerRv();

        var clicks = events.Events.Where(e => e.Name == "CollectSkinRV_Click").Select(e => e.Payload!).ToList();
        // The stored level is 6, the one to play next, so the finished level reported is 5. The
        // first press already counts itself, giving 1 and then 2.
        Assert.Equal(new object[] { 5, 1 }, new[] { clicks[0]["Level_id"], clicks[0]["Count_of_RVs"] });
        Assert.Equal(2, clicks[1]["Count_of_RVs"]);
        Assert.Equal(2, PlayerData.CountRvSkinsButtonClick);
    }

    [Fact]
    public void The_skip_area_answers_only_once_an_offer_was_made_and_keeps_answering_with_the_buttons_hidden_until_the_hide()
    {
        using var world = new UiTestWorld();
        var offers = ScreenParts.FinishOffers(world);
        offers.Initialize(true);
        var skipped = 0;
        var screen = new FinishLevelScreen(offers, ScreenParts.FinishInfo(world, "Prefabs/VacuumCleanerIcons/VacuumCleanerIcon1"));
        screen.RVSkipped += () => skipped++;

        // No offer has been made yet, so this tap must not count as a skip.
        world.Tap(_awayFromButtons);
        Assert.Equal(0, skipped);

        offers.ShowRVButton(true);
        Assert.True(offers.RVParent!.ActiveSelf && offers.RVButton!.GameObject.ActiveSelf);
        // Hiding the button leaves the skip area armed, so the next tap still counts.
        offers.ShowRVButton(false);
        Assert.False(offers.RVParent.ActiveSelf);
        world.Tap(_awayFromButtons);
        Assert.Equal(1, skipped);

        offers.ShowContinueText();
        Assert.True(offers.ContinueText!.ActiveSelf);
        offers.Hide();
        Assert.False(offers.ContinueText.ActiveSelf);
        // Showing the screen again after Hide does not arm the skip area by itself; it takes a new
        // offer.
        offers.Show(null);
        world.Tap(_awayFromButtons);
        Assert.Equal(1, skipped);
    }

    /// <summary>A press that began before an offer appeared is no answer to it, even when it is let go after.</summary>
    [Fact]
    public void A_press_begun_before_an_offer_appears_does_not_skip_it()
    {
        using var world = new UiTestWorld();
        var offers = ScreenParts.FinishOffers(world);
        offers.Initialize(true);
        var skipped = 0;
        offers.RVSkipped += () => skipped++;
        // Arms the skip area first, so the zero further down comes from the early press and not
        // from an area that was never active.
        offers.ShowRVButton(true);
        offers.ShowRVButton(false);

        world.Pointer.Press(_awayFromButtons);
        world.Loop.RunFrame();
        // The offer appears between the press and the release, each in its own frame. The release
        // must be ignored, while the full tap afterwards counts.
        offers.ShowGetCleanerRVButton(true);
        world.Loop.RunFrame();
        world.Pointer.Release();
        world.Loop.RunFrame();
        Assert.Equal(0, skipped);

        world.Tap(_awayFromButtons);
        Assert.Equal(1, skipped);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_progress_video_reports_a_watch_only_when_it_was_watched_to_its_reward(bool watchToEnd)
    {
        using var world = new UiTestWorld();
        using var events = new RecordingAnalytics();
        var ads = new RewardedAdsRig(world);
        ads.MakeVideoReady();
        var offers = ScreenParts.FinishOffers(world);
        offers.Initialize(true);
        var screen = new FinishLevelScreen(offers, ScreenParts.FinishInfo(world, "Prefabs/VacuumCleanerIcons/VacuumCleanerIcon1"));
        var watched = 0;
        screen.RVWatched += () => watched++;
        offers.ShowRVButton(true);

        offers.RVButton!.Press();
        Assert.Contains("ProgressRV_Click", events.Names);
        var ad = ads.Sdk.CurrentAd!;
        // One case runs a little past the ad's length to earn the reward; the other closes it
        // after a second.
        world.RunSeconds(watchToEnd ? ad.DurationSeconds + 0.1 : 1);
        ad.Close();
        world.Loop.RunFrames(3);

        Assert.Equal(watchToEnd ? 1 : 0, watched);
        // The button is still there in both cases, so watching or closing early does not remove
        // it.
        Assert.True(offers.RVButton.GameObject.ActiveSelf);
    }
}
