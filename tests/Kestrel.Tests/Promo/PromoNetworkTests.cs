/*
 * Checks how the downloader and the attribution ping handle redirects, failing servers and short
 * answers, with a loopback server in place of the network. World sets up one game, "a", that would
 * download normally, and each test replaces the route it wants to disturb. Frames and real time
 * move separately: RunSeconds runs frames, while retries wait for RealTime to be advanced. Before
 * a count is checked, the tests usually wait until the request has been received and Expected is
 * back to 0, so the client has dealt with the answer.
 */
using Engine;

namespace Kestrel.Tests.Promo;

/// <summary>How the cross promotion treats the network: redirects, retries and answers that end early.</summary>
public class PromoNetworkTests
{
    private static readonly byte[] _video = Enumerable.Range(0, 3000).Select(i => (byte)(i % 251)).ToArray();

    private static PromoWorld World()
    {
        var world = new PromoWorld();
        world.RemoteValues[GlobalConstants.RemoteConfigPromoPattern] = "a";
        world.Serve("/config.json", PromoWorld.Config(null, world.Game("a")));
        world.Serve(world.VideoRoute("a"), _video);
        return world;
    }

    /// <summary>Plain http to another machine; the name resolves nowhere, so nothing could reach it.</summary>
    private const string Elsewhere = "http://promo-elsewhere.invalid";

    /// <summary>
    /// The same rule is checked at both stages: "config" stops the run before any video is known,
    /// "video" lets the configuration through and redirects the file.
    /// </summary>
    [Theory]
    [InlineData("config")]
    [InlineData("video")]
    public void A_redirect_to_plain_http_on_another_address_is_not_followed(string redirected)
    {
        using var world = World();
        var from = redirected == "config" ? "/config.json" : world.VideoRoute("a");
        world.Serve(from, LoopbackResponse.Redirect(Elsewhere + "/moved"));
        world.Serve("/moved", redirected == "config" ? PromoWorld.Config(null, world.Game("a")) : "video");
        var downloader = world.StartDownloader();

        world.RunUntil(() => world.Hits(from) == 1 && world.Loop.MainThread.Expected == 0, "the redirected request");
        world.RunSeconds(3);

        Assert.Equal(1, world.Hits(from)); // refused for good, not retried
        Assert.False(downloader.IsVideoDownloaded(0));
        // The pattern also matches longer names such as a partial download.
        Assert.Empty(Directory.GetFiles(world.Folder, "*.mp4*"));
        Assert.True(world.Sink.Contains($"\"{Elsewhere}/moved\" is refused"), "the refusal names the address");
    }

    [Fact]
    public void Redirects_that_stay_on_loopback_are_followed_for_the_configuration_and_the_video()
    {
        // The configuration goes through two hops, a relative 301 and an absolute 307. The video's
        // "../cdn/a.mp4" is resolved against "/videos/a.mp4" and becomes "/cdn/a.mp4", so relative
        // addresses must be combined with the one that redirected.
        using var world = World();
        world.Serve("/config.json", LoopbackResponse.Redirect("/moved/config.json", 301));
        world.Serve("/moved/config.json", LoopbackResponse.Redirect(world.Server.Url("/moved/again.json"), 307));
        world.Serve("/moved/again.json", PromoWorld.Config(null, world.Game("a")));
        world.Serve(world.VideoRoute("a"), LoopbackResponse.Redirect("../cdn/a.mp4"));
        world.Serve("/cdn/a.mp4", _video);
        var downloader = world.StartDownloader();

        world.RunUntil(() => downloader.IsVideoDownloaded(0), "the redirected video");

        Assert.Equal(_video, File.ReadAllBytes(world.VideoPath("a")));
    }

    [Fact]
    public void An_attribution_ping_does_not_follow_a_redirect_to_plain_http_on_another_address()
    {
        using var world = World();
        world.Serve("/attribution/a", LoopbackResponse.Redirect(Elsewhere + "/track"));

        // The ping needs no downloader; it runs by itself and is polled through IsDone while
        // frames pass.
        var ping = CrossPromo.PingAttribution(world.Server.Url("/attribution/a"))!;
        world.RunUntil(() => ping.IsDone, "the ping");

        Assert.Equal(1, world.Hits("/attribution/a"));
        Assert.Contains($"\"{Elsewhere}/track\" is refused", ping.Result!.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Failed_requests_are_retried_on_real_time_not_on_frames()
    {
        using var world = World();
        world.Serve("/config.json", "busy", status: 503);
        world.StartDownloader();

        // Ten seconds of frames, far faster than real time as a headless run goes.
        world.RunSeconds(10);
        // Six hundred frames have run but RealTime has not moved, so the first request is still
        // the only one.
        Assert.Equal(1, world.Hits("/config.json"));

        // The first pause is at least half a second of real time, then one request per pause.
        world.RealTime.Advance(0.49);
        // At 0.49 seconds the clock is just short of the shortest pause, so these sixty frames
        // must not bring a second request.
        world.RunSeconds(1);
        Assert.Equal(1, world.Hits("/config.json"));
        for (var expected = 2; expected <= 4; expected++)
        {
            // Advancing by the longest pause ends the current one whatever its random length. The
            // extra second of frames then shows that no further request follows until the clock
            // moves again.
            world.RealTime.Advance(CrossPromoDownloader.MaxRetryDelaySeconds);
            world.RunUntil(() => world.Hits("/config.json") == expected && world.Loop.MainThread.Expected == 0, $"request {expected}");
            world.RunSeconds(1);
            Assert.Equal(expected, world.Hits("/config.json"));
        }
        // Four requests have failed by now, with a single warning between them.
        Assert.Single(world.Sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("DownloadConfig", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_shorter_than_its_announced_length_is_not_taken_as_downloaded()
    {
        using var world = World();
        using var packed = new MemoryStream();
        // The inner block closes the compressor before the bytes are taken, which writes the end
        // of the stream. Without that the data would be cut short as well, and the test would no
        // longer show a clean end.
        using (var deflate = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Optimal))
            deflate.Write(_video);
        // The answer announces these bytes plus 500 more but is cut after them. Unpacking alone
        // would give the whole video, so just the comparison with the announced length can reveal
        // the loss.
        var sent = packed.ToArray();
        // The deflate stream ends cleanly, short of the length announced for the answer.
        world.Serve(world.VideoRoute("a"), new LoopbackResponse(200, sent.Concat(new byte[500]).ToArray(), CutAfter: sent.Length,
            Headers: new Dictionary<string, string> { ["Content-Encoding"] = "deflate" }));
        var downloader = world.StartDownloader();

        world.RunUntil(() => world.Hits(world.VideoRoute("a")) == 1 && world.Loop.MainThread.Expected == 0, "the short download");
        world.RunSeconds(1);

        Assert.False(downloader.IsVideoDownloaded(0));
        Assert.Empty(Directory.GetFiles(world.Folder, "*.mp4*"));
    }
}
