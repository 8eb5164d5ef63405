/*
 * Runs a promo widget from download to decoded picture and checks taps, refused links and
 * undecodable video. ShownWidget serves one game, starts the downloader and shows the widget
 * before any frame has run, so the tests begin with the video still missing. They then run frames
 * until playback or an error is seen and inspect the widget's player, texture and recorded
 * effects.
 */
using System.Numerics;
using Engine;

namespace Kestrel.Tests.Promo;

public class CrossPromoTests
{
    /// <summary>
    /// The clip is made on first use and its bytes are shared by the tests, so encoding happens
    /// once. The temporary file is no longer needed once the bytes are read.
    /// </summary>
    private static readonly Lazy<byte[]> _clip = new(() =>
    {
        var path = Path.Combine(Path.GetTempPath(), $"promo-clip-{Guid.NewGuid():N}.mp4");
        try
        {
            return TestVideos.Make(path, 96, 64, seconds: 1, rate: 10);
        }
        finally
        {
            File.Delete(path);
        }
    });

    /// <summary>
    /// The caller owns the returned world and must dispose it. The adjust callback runs before the
    /// configuration is turned into text, because later changes to the game would not reach the
    /// server.
    /// </summary>
    private static (PromoWorld World, CrossPromoDownloader Downloader, CrossPromo Widget) ShownWidget(byte[] video, Action<WebAppAdInfo>? adjust = null)
    {
        var world = new PromoWorld();
        world.RemoteValues[GlobalConstants.RemoteConfigPromoPattern] = "tufts2";
        var game = world.Game("tufts2");
        adjust?.Invoke(game);
        world.Serve("/config.json", PromoWorld.Config(null, game));
        world.Serve(world.VideoRoute("tufts2"), video);
        var downloader = world.StartDownloader();
        var widget = world.Widget();
        widget.Show();
        return (world, downloader, widget);
    }

    [VideoFact]
    public void A_shown_widget_waits_for_its_video_then_plays_decoded_pictures_with_the_game_name()
    {
        var (world, downloader, widget) = ShownWidget(_clip.Value);
        using var _ = world;
        Assert.False(widget.IsShown);

        world.RunUntil(() => widget._videoPlayer!.IsPlaying, "playback");

        Assert.True(widget.IsShown);
        Assert.True(downloader.IsVideoDownloaded(0));
        Assert.Equal("Game tufts2", widget._gameName!.Value);
        var texture = Assert.IsType<Texture2D>(widget._rawImage!.Texture);
        Assert.Same(widget._videoPlayer!.Texture, texture);
        // Samples every second pixel in both directions, 48 x 32 points for a 96 x 64 picture.
        // More than 20 colours rules out a blank or evenly filled texture.
        var colours = new HashSet<Color32>();
        for (var y = 0; y < texture.Height; y += 2)
        {
            for (var x = 0; x < texture.Width; x += 2)
                colours.Add(texture.GetPixel32(x, y));
        }
        Assert.True(colours.Count > 20, $"the frame shows {colours.Count} colours");
        Assert.DoesNotContain(new Color32(205, 205, 205, 255), colours);

        var shown = widget._videoPlayer.Frame;
        world.RunSeconds(0.5);
        // Half a second at 10 pictures a second is 5 pictures. Asking for 4 leaves one for timing.
        Assert.True(widget._videoPlayer.Frame >= shown + 4);

        widget.Hide();
        Assert.False(widget.IsShown);
        Assert.False(widget._videoPlayer.IsPlaying);
        widget.Show();
        world.RunUntil(() => widget._videoPlayer.IsPlaying, "playback after showing again");
    }

    [VideoFact]
    public void A_tap_sends_the_event_pings_the_attribution_link_and_opens_the_store_page()
    {
        var (world, _, widget) = ShownWidget(_clip.Value);
        using var _w = world;
        world.RunUntil(() => widget.IsShown && widget._videoPlayer!.IsPlaying, "playback");

        var pointer = PointerInput.Instance.Source;
        // A frame runs after the press and another after the release, so the input code can see
        // both states. Without the first, the pointer would already be up again.
        pointer.Press(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        world.Loop.RunFrame();
        pointer.Release();
        world.Loop.RunFrame();
        // The ping travels over HTTP, so its arrival at the server has to be awaited.
        world.RunUntil(() => world.Hits("/attribution/tufts2") == 1, "the attribution ping");

        var payload = world.Analytics.Single(CrossPromo.TapEvent);
        Assert.Equal("Game tufts2", payload![CrossPromo.TapGameNameParameter]);
        // Hits ignores the query, so the full target is checked to prove that redirect=false was
        // added.
        Assert.Contains("/attribution/tufts2?redirect=false", world.Targets);
        Assert.Equal("https://store.invalid/details?id=tufts2", Assert.Single(world.Opened).AbsoluteUri);
    }

    [VideoFact]
    public void Links_that_are_not_web_addresses_are_neither_pinged_nor_opened()
    {
        var (world, _, widget) = ShownWidget(_clip.Value, game =>
        {
            // One link has a scheme that is not a web address, the other uses plain http to a host
            // that is not loopback.
            game.AndroidURL = "file:///etc/passwd";
            game.AndroidAttributionURL = "http://192.0.2.1/track";
        });
        using var _w = world;
        world.RunUntil(() => widget.IsShown && widget._videoPlayer!.IsPlaying, "playback");

        // Calls the click handler directly, so the result does not depend on pointer position. The
        // 12 frames that follow leave time for an unwanted ping or launch.
        widget.OnPointerClick(new PointerEventData());
        world.RunSeconds(0.2);

        // The tap is still reported to analytics even though both links are refused.
        Assert.Single(world.Analytics.Events, e => e.Name == CrossPromo.TapEvent);
        Assert.Empty(world.Opened);
        Assert.True(world.Sink.Contains("the attribution link is not pinged"));
    }

    [VideoFact]
    public void A_video_that_cannot_be_decoded_logs_PlayVideo_error_and_hides_the_widget()
    {
        // These bytes form no video, but the download succeeds because content is not checked
        // there. The failure surfaces in the player, which is why IsVideoDownloaded is still true
        // below.
        var garbage = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 % 256)).ToArray();
        var (world, downloader, widget) = ShownWidget(garbage);
        using var _ = world;

        world.RunUntil(() => world.Sink.Contains("PlayVideo error"), "the playback error");

        Assert.True(downloader.IsVideoDownloaded(0));
        Assert.False(widget.IsShown);
        Assert.False(widget._videoPlayer!.IsPlaying);
    }
}
