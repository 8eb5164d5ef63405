/*
 * Runs the ad screens of CanvasAdScreenPresenter against the simulated ad network and works them
 * by pointer input. RigWithScreens connects the presenter to the rig, a test opens an ad through
 * rig.Ads, and Tap presses the centre of a button over two frames. The tests then read the
 * presenter's visible state and the callbacks the caller received.
 */
using System.Numerics;
using Engine;
using Kestrel.Tests.Services;

namespace Kestrel.Tests.Ads;

public sealed class AdScreenTests : IDisposable
{
    private readonly StartUpTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so their average is the centre. The result is used
    /// as a pointer position as it is, which relies on the canvas having world units equal to
    /// screen pixels.
    /// </summary>
    private static Vector2 CentreOf(GameObject go)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        go.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the loop sees the pointer down before it
    /// goes up.
    /// </summary>
    private void Tap(Vector2 point)
    {
        var input = PointerInput.Instance;
        input.Source.Press(point);
        _world.Loop.RunFrame();
        input.Source.Release();
        _world.Loop.RunFrame();
    }

    /// <summary>
    /// The presenter is assigned before Ready runs, so the rig has its screens before any test
    /// opens an ad.
    /// </summary>
    private AdsTestRig RigWithScreens(out CanvasAdScreenPresenter screens)
    {
        screens = CanvasAdScreenPresenter.Create();
        var rig = new AdsTestRig(_world);
        rig.Manager.Presenter = screens;
        return rig.Ready();
    }

    [Fact]
    public void InterstitialScreenOffersItsCloseButtonAfterTheDelayAndClosesOnATap()
    {
        var rig = RigWithScreens(out var screens);
        var dismissed = 0;
        rig.Ads.InterClosed += () => dismissed++;

        Assert.True(rig.Ads.ShowInter());
        rig.WaitForOpenAd();
        Assert.False(screens.CloseButton!.ActiveSelf);
        Assert.StartsWith("You can close this ad in", screens.CountdownText, StringComparison.Ordinal);

        // Runs exactly the configured delay, so the button has to be there as soon as it ends.
        _world.RunSeconds(rig.Manager.Simulation.InterstitialCloseDelaySeconds);
        Assert.True(screens.CloseButton.ActiveSelf);
        Tap(CentreOf(screens.CloseButton));
        rig.Settle();

        Assert.Equal(1, dismissed);
        Assert.Null(screens.Current);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void RewardedScreenCountsDownToTheRewardAndCanBeClosedEarlyWithoutIt()
    {
        var rig = RigWithScreens(out var screens);
        var results = new List<bool>();

        rig.Ads.ShowRV("ProgressRV", results.Add, null);
        rig.WaitForOpenAd();
        Assert.Equal("Reward in 10 s", screens.CountdownText);
        _world.RunSeconds(3);
        Assert.Equal("Reward in 7 s", screens.CountdownText);
        // Three of ten seconds have passed, so the tap closes the video before the reward is
        // earned, and the caller gets a single false.
        Tap(CentreOf(screens.CloseButton!));
        rig.Settle();

        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void BannerSitsAtTheBottomCentreWhenShown()
    {
        var rig = RigWithScreens(out var screens);
        _world.Loop.RunUntil(() => rig.Sdk.Banner!.Loaded, 60);

        rig.Ads.ShowBanner();
        Assert.True(screens.BannerObject!.ActiveSelf);
        Span<Vector3> corners = stackalloc Vector3[4];
        screens.BannerObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right, so their differences give the
        // width of 320 and the height of 50.
        Assert.Equal(0f, corners[0].Y, 3);
        Assert.Equal(320f, corners[2].X - corners[0].X, 3);
        Assert.Equal(50f, corners[2].Y - corners[0].Y, 3);
        Assert.Equal(Screen.Width / 2f, (corners[0].X + corners[2].X) / 2, 3);

        rig.Ads.HideBanner();
        Assert.False(screens.BannerObject.ActiveSelf);
    }
}
