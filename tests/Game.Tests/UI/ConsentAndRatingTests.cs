/*
 * Covers the consent window, the links in its text, and the rating panel. The consent tests build
 * a service provider whose check has or has not completed, then create the window and watch its
 * visibility, stored answer and analytics events. The rating tests share BuildRating, which wires
 * a panel by hand, and then go through offer, star choice and rating. RecordingLauncher stands in
 * for the browser, so opened pages are read from a list.
 */
using System.Numerics;
using Engine;
using Kestrel;

namespace Game.Tests.UI;

public class ConsentAndRatingTests
{
    /// <summary>The service hub as the consent window sees it: consent enabled and the dialog asked for.</summary>
    private static ServiceProvider ConsentServices(bool requestCompleted)
    {
        var go = new GameObject("services", active: false);
        var analytics = go.AddComponent<AnalyticsProvider>();
        // Both flags are set before activation: consent is enabled, and the window is forced to be
        // wanted whatever the store holds.
        analytics._settings = new AnalyticsSettings { _gdprConsentEnabled = true, _forceShowGdprWindow = true };
        var provider = go.AddComponent<RewardedAdsRig.QuietServiceProvider>();
        provider._analytics = analytics;
        provider.GdprRequestCompleted = requestCompleted;
        go.SetActive(true);
        return provider;
    }

    /// <summary>What the start-up's zone check does when it ends: the provider raises its one-shot event.</summary>
    private static void RaiseCheckCompleted(ServiceProvider provider)
    {
        // Only the declaring class can raise a C# event, so this reads the private field of the
        // same name that backs it. Giving the event custom add and remove accessors would remove
        // that field and make the lookup return null. With no subscribers nothing is invoked.
        var field = typeof(ServiceProvider).GetField(nameof(ServiceProvider.GdprRequestCompletedEvent), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        (field!.GetValue(provider) as Action)?.Invoke();
    }

    private static GdprConsentWindow Consent(UiTestWorld world, bool showAtStart = true) =>
        ScreenParts.Window<GdprConsentWindow>(world, (go, w) =>
        {
            // The flag and both buttons are set in the setup callback, so the window is configured
            // there and not after it is returned.
            w.ShowAtStart = showAtStart;
            w.AcceptButton = go.CreateUiChild("accept").GameObject.AddComponent<Button>();
            w.RejectButton = go.CreateUiChild("reject").GameObject.AddComponent<Button>();
        });

    [Theory]
    [InlineData(true, true)] // the check had completed before the window was set up
    [InlineData(false, true)] // it completes afterwards
    [InlineData(true, false)] // the window is told not to offer itself
    public void The_consent_window_offers_itself_once_the_check_has_completed_unless_told_not_to(bool completedFirst, bool showAtStart)
    {
        using var world = new UiTestWorld();
        using var events = new RecordingAnalytics();
        var provider = ConsentServices(completedFirst);
        var window = Consent(world, showAtStart);
        if (!completedFirst)
        {
            Assert.False(window.Visible);
            // The flag is set before the event is raised, so a handler that reads it finds the
            // check completed.
            provider.GdprRequestCompleted = true;
            RaiseCheckCompleted(provider);
        }
        Assert.Equal(showAtStart, window.Visible);
        // The count catches a window that reports itself twice as well as one that never does.
        Assert.Equal(showAtStart ? 1 : 0, events.Names.Count(n => n == "gdpr_window_shown"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_is_stored_reported_and_closes_the_window_and_a_refusal_is_recorded_before_collection_stops(bool accept)
    {
        using var world = new UiTestWorld();
        using var events = new RecordingAnalytics();
        var provider = ConsentServices(requestCompleted: true);
        var window = Consent(world);
        world.RunSeconds(0.3);
        var collectionAtEvent = new List<bool>();
        // Notes whether collection was on at the moment of each event, which the final state alone
        // cannot show. For a refusal the list must hold true while CollectionEnabled ends as
        // false; switching collection off first would put false in the list.
        events.OnEvent = _ => collectionAtEvent.Add(CloudAnalytics.CollectionEnabled);

        (accept ? window.AcceptButton : window.RejectButton)!.Press();

        var answer = Assert.Single(events.Events, e => e.Name == "gdpr_window");
        Assert.Equal(accept, answer.Payload!["accepted"]);
        // Single also proves that just one event was sent after the hook was set.
        Assert.True(Assert.Single(collectionAtEvent));
        Assert.Equal(accept, CloudAnalytics.CollectionEnabled);
        // The fallback is false, so true can only come from a stored value.
        Assert.True(StorageModule.GetValue(ServiceProvider.GdprConsentDialogWasShownOnStartupKey, false));
        Assert.False(provider.NeedShowGdprConsentDialogOnStartup);
        Assert.False(window.Visible);
    }

    [Fact]
    public void A_tap_opens_the_link_under_it_only_and_an_unset_or_unsafe_address_opens_nothing()
    {
        using var world = new UiTestWorld();
        using var links = new RecordingLauncher();
        var text = world.Canvas.GameObject.CreateUiChild("text");
        text.SizeDelta = new Vector2(500, 200);
        var label = text.GameObject.AddComponent(new Text
        {
            Value = "Plain words first. <link=\"we\">privacy</link> and <link=\"partners\">partners</link> and <link=\"our_apps\">apps</link>",
            FontSize = 24,
        });
        // The three links cover one address that opens, one that is empty and one with a file
        // scheme.
        text.GameObject.AddComponent(new GDPRWindowLinksClickHandler
        {
            TextWithLinks = label,
            WeLink = "https://example.org/privacy",
            PartnersLink = "",
            OurAppsAndroidLink = "file:///etc/passwd",
        });
        Vector2 ScreenPointOf(string id)
        {
            // Takes the middle of the link's first box, so a link broken over two lines is still
            // hit inside its text. Single throws when the id is missing or appears twice.
            var box = label.Layout.Links.Single(l => l.Id == id).Boxes[0];
            var world3 = Vector3.Transform(new Vector3(box.Center, 0f), text.LocalToWorld);
            // World x and y are used directly as the tap position, which relies on the canvas
            // having one world unit per screen pixel.
            return new Vector2(world3.X, world3.Y);
        }
        // A small step from the first glyph's baseline lands inside the opening plain words, where
        // there is no link.
        var firstWord = Vector3.Transform(new Vector3(label.Layout.Glyphs[0].Baseline + new Vector2(4, 6), 0f), text.LocalToWorld);

        world.Tap(new Vector2(firstWord.X, firstWord.Y));
        Assert.Empty(links.Opened);
        world.Tap(ScreenPointOf("we"));
        Assert.Equal(new[] { "https://example.org/privacy" }, links.Opened);
        world.Tap(ScreenPointOf("partners"));
        Assert.True(world.Sink.Contains(LogLevel.Info, "no address is set for the partners' list"));
        world.Tap(ScreenPointOf("our_apps"));
        Assert.True(world.Sink.Contains(LogLevel.Warning, "UrlOpener: refusing"));
        // The list still holds just the first address, so neither of the last two taps opened
        // anything.
        Assert.Single(links.Opened);
    }

    /// <summary>
    /// Keeps the parts a test inspects after the build. Lit and Numbers share their index with the
    /// stars, so entry 2 belongs to the third star.
    /// </summary>
    private sealed class Rating
    {
        public RateMe RateMe = null!;
        public RateMeStars Stars = null!;
        public GameObject[] Lit = null!;
        public GameObject[] Numbers = null!;
    }

    private static Rating BuildRating(UiTestWorld world, string storePage)
    {
        var rating = new Rating();
        ScreenParts.Make(world, "rate me", go =>
        {
            var blocker = go.CreateUiChild("blocker");
            blocker.GameObject.AddComponent(new Image { Color = new Color(0, 0, 0, 0) });
            blocker.GameObject.SetActive(false);
            var panel = go.CreateUiChild("panel");
            // The panel starts at -900, the same height the tests expect once it has closed or
            // when no offer was made.
            panel.AnchoredPosition = new Vector2(0, -900);
            var buttons = new ButtonClass[5];
            rating.Lit = new GameObject[5];
            rating.Numbers = new GameObject[5];
            for (var i = 0; i < 5; i++)
            {
                rating.Lit[i] = panel.GameObject.CreateChild("lit " + i, active: false);
                rating.Numbers[i] = panel.GameObject.CreateChild("number " + i);
                // The lit object is shared between the button entry and rating.Lit, so a test sees
                // exactly what the component switches.
                buttons[i] = new ButtonClass { starButton = panel.GameObject.CreateUiChild("star " + i).GameObject.AddComponent<Button>(), activeStar = rating.Lit[i] };
            }
            var (cover, thanks, enjoy, rateUs) = (go.CreateChild("cover"), go.CreateChild("thanks", active: false), go.CreateChild("enjoy"), go.CreateChild("rate us"));
            // The cover, thanks, enjoy and rate-us objects are given to both RateMeStars and
            // RateMe, so a change made by one is visible to the other.
            rating.Stars = panel.GameObject.AddComponent(new RateMeStars { stars = buttons, StarNumbers = rating.Numbers, BlockerSubmit = cover, ThankYou = thanks, Enjoy = enjoy, RateUs = rateUs });
            // The delay of 0.2 is shorter than the 0.3 seconds the tests run after making an
            // offer, so the panel has arrived when they look.
            rating.RateMe = go.AddComponent(new RateMe
            {
                ShowDelay = 0.2f,
                Blocker = blocker.GameObject,
                RatePanel = panel,
                BlockerSubmit = cover,
                ThankYou = thanks,
                Enjoy = enjoy,
                RateUs = rateUs,
                RateMeStars = rating.Stars,
                StorePageUrl = storePage,
            });
            return rating.RateMe;
        });
        return rating;
    }

    [Fact]
    public void Three_stars_only_close_the_panel_and_the_offer_can_come_again()
    {
        using var world = new UiTestWorld();
        using var links = new RecordingLauncher();
        var r = BuildRating(world, "https://store.example.org/tidytufts");
        r.RateMe.ShowOffer(true);
        world.RunSeconds(0.3);
        Assert.Equal(RateMe.ShownPanelY, r.RateMe.RatePanel!.AnchoredPosition.Y, 2);
        Assert.True(r.RateMe.Blocker!.ActiveSelf);

        // Index 2 is the third star, so the count becomes 3 and the first three stars light up.
        r.Stars.stars[2].starButton!.Press();
        Assert.Equal(3, r.Stars.StarsCount);
        Assert.Equal(new[] { true, true, true, false, false }, r.Lit.Select(l => l.ActiveSelf));
        Assert.All(r.Numbers, n => Assert.False(n.ActiveSelf));
        Assert.True(r.RateMe.ThankYou!.ActiveSelf);
        // Choosing a star takes the cover off the submit button; until then it is still active.
        Assert.False(r.RateMe.BlockerSubmit!.ActiveSelf);

        // Three stars are submitted here, and the empty link list and unset flag show that this
        // rating leads to no store page.
        r.RateMe.RateGame(true);
        world.RunSeconds(0.3);
        Assert.Empty(links.Opened);
        Assert.False(RateMe.WasRated);
        Assert.Equal(-900f, r.RateMe.RatePanel.AnchoredPosition.Y, 2);
        Assert.False(r.RateMe.Blocker.ActiveSelf);

        // A second offer must undo the earlier choice at once: the numbers are back and the thanks
        // are hidden before any frame runs.
        r.RateMe.ShowOffer(true);
        Assert.True(r.RateMe.Blocker.ActiveSelf);
        Assert.All(r.Numbers, n => Assert.True(n.ActiveSelf));
        Assert.False(r.RateMe.ThankYou.ActiveSelf);
    }

    [Fact]
    public void Five_stars_open_the_store_page_once_and_no_offer_is_made_again()
    {
        using var world = new UiTestWorld();
        using var links = new RecordingLauncher();
        var r = BuildRating(world, "https://store.example.org/tidytufts");
        r.RateMe.ShowOffer(true);
        world.RunSeconds(0.3);
        // The argument counts from zero, so 4 is the fifth star.
        r.Stars.SetActiveStars(4);
        r.RateMe.RateGame(true);
        world.RunSeconds(0.3);
        Assert.Equal(new[] { "https://store.example.org/tidytufts" }, links.Opened);
        Assert.Equal(1, StorageModule.GetValue(RateMe.WasRatedKey, 0));

        // Once the rating is stored, asking for an offer does nothing: the blocker stays off and
        // the panel stays at -900.
        r.RateMe.ShowOffer(true);
        world.RunSeconds(0.3);
        Assert.False(r.RateMe.Blocker!.ActiveSelf);
        Assert.Equal(-900f, r.RateMe.RatePanel!.AnchoredPosition.Y, 2);
        Assert.Single(links.Opened);
    }

    /// <summary>No store page, a page the system cannot open: the player is never counted as sent to the store.</summary>
    [Theory]
    [InlineData("", true, false)]        // the default: no offer at all
    [InlineData("ftp://store", true, false)] // not a page that can be opened
    [InlineData("https://store.example.org/tidytufts", false, true)] // offered, but the page failed to open
    public void Without_a_store_page_that_opens_the_game_is_never_stored_as_rated(string storePage, bool opens, bool offered)
    {
        using var world = new UiTestWorld();
        // Succeeds decides the launcher's answer, so the last case has a good address whose page
        // fails to open.
        using var links = new RecordingLauncher { Succeeds = opens };
        var r = BuildRating(world, storePage);
        r.RateMe.ShowOffer(true);
        world.RunSeconds(0.3);
        Assert.Equal(offered, r.RateMe.Blocker!.ActiveSelf);

        // The rating is submitted even in the cases where no offer appeared, so the flag must stay
        // unset on that path too.
        r.Stars.SetActiveStars(4);
        r.RateMe.RateGame(true);
        world.RunSeconds(0.3);
        Assert.False(RateMe.WasRated);
        Assert.Equal(0, StorageModule.GetValue(RateMe.WasRatedKey, 0));
        // Without a usable address there is no offer to repeat, so only the failed-open case goes
        // on.
        if (!offered)
            return;
        r.RateMe.ShowOffer(true); // the offer comes again
        Assert.True(r.RateMe.Blocker.ActiveSelf);
    }
}
