/*
 * Runs the cross promotion downloader in a headless world against a loopback server and checks
 * what it requests, stores, deletes and logs. World fills in the pattern, the configuration and
 * one video per id; a test may then change remote values or routes, and StartDownloader hands the
 * remote values over, so changes to them must come before it. Frames are run until a condition
 * holds, or for a stretch in which something unwanted could show up. Retries wait on a separate
 * real-time clock that stands still until a test advances it. Restart begins a new run over the
 * same data folder and server, so stored entries and hit counts carry over.
 */
using Engine;

namespace Kestrel.Tests.Promo;

public class CrossPromoDownloaderTests
{
    /// <summary>
    /// The bytes count from 0 to 250 and start over, so byte 251 is 0 again and the last one, 2999,
    /// is 238. A cut or shifted copy therefore does not compare equal to the served video.
    /// </summary>
    private static readonly byte[] _video = Enumerable.Range(0, 3000).Select(i => (byte)(i % 251)).ToArray();

    /// <summary>
    /// Builds a world whose configuration text has no pattern section, so the order of the games
    /// comes from the remote value. A null pattern sets that value to the downloader's default,
    /// which lets the text's own section decide. Tests that need another configuration serve
    /// "/config.json" again, since the last answer set for a path wins.
    /// </summary>
    private static PromoWorld World(string? pattern, params string[] ids)
    {
        var world = new PromoWorld();
        world.RemoteValues[GlobalConstants.RemoteConfigPromoPattern] = pattern ?? CrossPromoDownloader.DefaultPattern;
        world.Serve("/config.json", PromoWorld.Config(null, ids.Select(id => world.Game(id)).ToArray()));
        foreach (var id in ids)
            world.Serve(world.VideoRoute(id), _video);
        return world;
    }

    /// <summary>
    /// The rest of the set-up is complete, with a served configuration and video and a widget asked
    /// to show, so the switch is what explains the silence.
    /// </summary>
    [Fact]
    public void Switched_off_by_remote_configuration_it_sends_nothing_and_no_widget_shows()
    {
        using var world = World("a", "a");
        world.RemoteValues[GlobalConstants.RemoteConfigPromoEnabled] = "0";
        var downloader = world.StartDownloader();
        var widget = world.Widget();
        widget.Show();

        world.RunSeconds(3);

        Assert.False(downloader.IsEnabled);
        Assert.Equal(0, world.Server.Requests);
        Assert.False(widget.IsShown);
    }

    /// <summary>
    /// The world sets a working address at the start of the run; the empty remote value replaces it
    /// when the downloader starts. Assert.Single fails on no matching line as well as on a second
    /// one.
    /// </summary>
    [Fact]
    public void An_empty_configuration_address_keeps_it_idle_with_one_log_line()
    {
        using var world = World("a", "a");
        world.RemoteValues[GlobalConstants.RemoteConfigPromoURL] = "";
        world.StartDownloader();

        world.RunSeconds(3);

        Assert.Equal(0, world.Server.Requests);
        Assert.Single(world.Sink.Entries, e => e.Message.Contains("\"ConfigPromoURL\" is empty", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first address has a usable scheme for loopback but lies elsewhere, the second is on
    /// loopback with the wrong scheme. Together they show that host and scheme both count.
    /// </summary>
    [Theory]
    [InlineData("http://192.0.2.1/promo/config.json")]
    [InlineData("ftp://127.0.0.1/config.json")]
    public void A_configuration_address_that_is_not_https_or_loopback_http_is_refused(string url)
    {
        using var world = World("a", "a");
        world.RemoteValues[GlobalConstants.RemoteConfigPromoURL] = url;
        world.StartDownloader();

        world.RunSeconds(2);

        Assert.True(world.Sink.Contains("the configuration address is refused"));
        // Stored is null when nothing was saved under the downloader's key, so a refused address
        // leaves no trace in storage.
        Assert.Null(world.Stored);
    }

    [Fact]
    public void A_text_without_the_separator_is_read_whole_as_the_configuration()
    {
        using var world = World("a;b", "a", "b");
        var downloader = world.StartDownloader();

        // The default preload is 1, so waiting for position 0 is enough; with no widget around,
        // nothing asks for position 1.
        world.RunUntil(() => downloader.IsVideoDownloaded(0), "the first video");

        Assert.Equal(new[] { "a", "b" }, downloader.PromotedGames);
        Assert.Equal(_video, File.ReadAllBytes(world.VideoPath("a")));
        // Both games are promoted, yet an entry is stored just for "a", the one whose video has
        // arrived.
        Assert.Equal(new[] { "a" }, world.Stored!.Keys);
        Assert.Equal(1, world.Stored["a"].Version);
    }

    [Fact]
    public void The_default_pattern_is_taken_from_the_text_before_the_separator()
    {
        using var world = World(null, "a", "b");
        // Replaces the configuration from World with one that starts "b;a@". The games are still
        // listed as a, b, so the order b, a asserted below can come just from the section before
        // the separator.
        world.Serve("/config.json", PromoWorld.Config("b;a", world.Game("a"), world.Game("b")));
        var downloader = world.StartDownloader();

        world.RunUntil(() => downloader.IsVideoDownloaded(0), "the first video");

        Assert.Equal(new[] { "b", "a" }, downloader.PromotedGames);
        // Position 0 is "b" here, and with a preload of 1 it is the one file fetched.
        Assert.True(File.Exists(world.VideoPath("b")));
        Assert.False(File.Exists(world.VideoPath("a")));
    }

    [Fact]
    public void Widgets_take_positions_in_creation_order_and_the_second_video_comes_only_when_asked()
    {
        using var world = World("a;b", "a", "b");
        var downloader = world.StartDownloader();
        var first = world.Widget();
        world.RunUntil(() => downloader.IsVideoDownloaded(0), "the first video");
        // Sixty more frames give an unwanted request for the second video time to reach the server
        // before the zero is checked.
        world.RunSeconds(1);
        Assert.Equal(0, world.Hits(world.VideoRoute("b")));

        // Created with the default index of -1, the widget takes the next free position, 1, and
        // that makes the downloader fetch "b".
        var second = world.Widget();
        world.RunUntil(() => downloader.IsVideoDownloaded(1), "the second video");

        Assert.Equal((0, 1), (first.VideoIndex, second.VideoIndex));
        Assert.Equal(1, world.Hits(world.VideoRoute("a")));
        Assert.Equal(1, world.Hits(world.VideoRoute("b")));
        // The keys are sorted because a dictionary promises no order.
        Assert.Equal(new[] { "a", "b" }, world.Stored!.Keys.Order());
    }

    [Fact]
    public void A_cached_video_of_the_same_version_is_not_fetched_again_and_a_raised_version_is()
    {
        using var world = World("a", "a");
        var downloader = world.StartDownloader();
        world.RunUntil(() => downloader.IsVideoDownloaded(0), "the first download");

        // Restart saves the storage before the new run, so the downloader finds the stored version
        // 1 beside the cached file.
        world.Restart();
        downloader = world.StartDownloader();
        var heard = new List<int>();
        // Subscribed before any frame of this run, so the report for the cached video is heard.
        // The event is raised for a cached file too, once, with its position.
        downloader.VideoDownloaded += heard.Add;
        world.RunUntil(() => downloader.IsVideoDownloaded(0), "the cached video");
        Assert.True(world.Sink.Contains("no need to download cross promo video 0"));
        Assert.Equal(new[] { 0 }, heard);
        // The server outlives the restart, so this count covers both runs: the one hit is from the
        // first.
        Assert.Equal(1, world.Hits(world.VideoRoute("a")));

        world.Restart();
        // The stored entry says version 1 and the new configuration says 2, which makes the cached
        // file out of date. The total rises to 2 hits and the stored version follows.
        world.Serve("/config.json", PromoWorld.Config(null, world.Game("a", version: 2)));
        downloader = world.StartDownloader();
        world.RunUntil(() => downloader.IsVideoDownloaded(0), "the new version");
        Assert.Equal(2, world.Hits(world.VideoRoute("a")));
        Assert.Equal(2, world.Stored!["a"].Version);
    }

    [Fact]
    public void A_game_dropped_from_the_pattern_loses_its_video_and_its_stored_entry()
    {
        using var world = World("a;b", "a", "b");
        // A preload of 2 fetches both videos without any widget, so there is a file of "a" for the
        // next run to remove.
        var downloader = world.StartDownloader(preload: 2);
        world.RunUntil(() => downloader.IsVideoDownloaded(1), "both videos");

        world.Restart();
        // "b" moves from position 1 to position 0, which is why the wait below asks for 0.
        world.RemoteValues[GlobalConstants.RemoteConfigPromoPattern] = "b";
        downloader = world.StartDownloader(preload: 2);
        world.RunUntil(() => downloader.IsVideoDownloaded(0), "the remaining video");

        Assert.False(File.Exists(world.VideoPath("a")));
        Assert.True(File.Exists(world.VideoPath("b")));
        Assert.Equal(new[] { "b" }, world.Stored!.Keys);
    }

    [Fact]
    public void Hostile_game_ids_are_refused_and_write_or_delete_nothing_outside_the_data_folder()
    {
        // The ids cover parent folders, a rooted path, a subfolder, a leading dot, a backslash and
        // a drive prefix. With ".mp4" added, "../x" would end up beside the data folder.
        var hostile = new[] { "../x", "/etc/x", "a/b", ".hidden", "..\\x", "C:x" };
        using var world = World(string.Join(";", hostile.Append("ok")), "ok");
        var games = hostile.Select(id => world.Game(id)).Append(world.Game("ok")).ToArray();
        world.Serve("/config.json", PromoWorld.Config(null, games));
        // A stored entry that escapes the folder must not make the obsolete-video cleanup delete a file outside it.
        var outside = Path.Combine(Path.GetDirectoryName(world.Folder)!, "victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside + ".mp4", "keep me");
        // Joined to the data folder, this key plus ".mp4" is the path of the file just written. It
        // must be stored before the start, because the cleanup works from the stored entries.
        StorageModule.SetValue(CrossPromoDownloader.LocalConfigKey, new Dictionary<string, WebAppAdInfo> { ["../" + Path.GetFileName(outside)] = world.Game("z") });

        try
        {
            var downloader = world.StartDownloader();
            world.RunUntil(() => downloader.IsVideoDownloaded(0), "the safe game's video");

            Assert.Equal(new[] { "ok" }, downloader.PromotedGames);
            Assert.Equal(new[] { "ok" }, world.Stored!.Keys);
            Assert.Equal(1, world.Hits(world.VideoRoute("ok")));
            // All requests minus those for the configuration leaves one, the video of "ok", so no
            // hostile id led to a request under any path.
            Assert.Equal(1, world.Server.Requests - world.Hits("/config.json"));
            Assert.Equal("keep me", File.ReadAllText(outside + ".mp4"));
            Assert.False(File.Exists("/etc/x.mp4"));
            Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(world.Folder)!, "x.mp4")));
            Assert.Equal(new[] { "ok.mp4" }, Directory.GetFiles(world.Folder, "*.mp4").Select(Path.GetFileName));
            foreach (var id in hostile)
                Assert.True(world.Sink.Contains($"refusing the game id \"{id}\""), id);
        }
        finally
        {
            File.Delete(outside + ".mp4");
        }
    }

    [Fact]
    public void A_video_larger_than_the_limit_is_refused_once_and_not_retried()
    {
        using var world = World("a", "a");
        // The limit is 2999 bytes for a video of 3000, one byte too many.
        var downloader = world.StartDownloader(maxVideoBytes: _video.Length - 1);

        world.RunUntil(() => world.Sink.Contains("is not downloaded"), "the refusal");
        world.RunSeconds(3);

        Assert.False(downloader.IsVideoDownloaded(0));
        Assert.Equal(1, world.Hits(world.VideoRoute("a")));
        // The trailing star also finds names that go on after ".mp4", so a partial file left
        // behind would fail the test.
        Assert.Empty(Directory.GetFiles(world.Folder, "*.mp4*"));
    }

    [Fact]
    public void A_half_served_video_leaves_no_file_and_is_fetched_again_after_a_pause()
    {
        using var world = World("a", "a");
        world.Serve(world.VideoRoute("a"), LoopbackResponse.Half(_video));
        var downloader = world.StartDownloader();

        // A hit shows just that the request reached the server. Waiting for Expected to be 0 as
        // well lets the client finish with the failure before the clock is moved.
        world.RunUntil(() => world.Hits(world.VideoRoute("a")) == 1 && world.Loop.MainThread.Expected == 0, "the failed download");
        // The longest pause is used because the actual one varies; advancing by the maximum ends
        // it whatever its length.
        world.RealTime.Advance(CrossPromoDownloader.MaxRetryDelaySeconds);
        world.RunUntil(() => world.Hits(world.VideoRoute("a")) >= 2 && world.Loop.MainThread.Expected == 0, "the failed retry");

        Assert.False(downloader.IsVideoDownloaded(0));
        Assert.Empty(Directory.GetFiles(world.Folder, "*.mp4*"));

        // From here the route gives the whole body, so the next retry can succeed.
        world.Serve(world.VideoRoute("a"), _video);
        world.RealTime.Advance(CrossPromoDownloader.MaxRetryDelaySeconds);
        world.RunUntil(() => downloader.IsVideoDownloaded(0), "the whole video");
        Assert.Equal(_video, File.ReadAllBytes(world.VideoPath("a")));
    }

    [Fact]
    public void Failed_configuration_requests_are_retried_one_at_a_time_after_each_pause()
    {
        using var world = World("a", "a");
        world.Serve("/config.json", "busy", status: 503);
        world.StartDownloader();

        // One request, then one per pause of real time: never two at once.
        for (var pause = 0; pause < 3; pause++)
        {
            // Sixty frames let the current request fail and its pause begin before the clock jumps
            // past that pause.
            world.RunSeconds(1);
            world.RealTime.Advance(CrossPromoDownloader.MaxRetryDelaySeconds);
        }
        world.RunSeconds(0.5);

        var hits = world.Hits("/config.json");
        // At most 4 requests fit: the first plus one for each of the three advances. A fifth would
        // mean two requests for one pause.
        Assert.InRange(hits, 3, 4);
        // Several requests fail, but the warning is written once.
        Assert.Single(world.Sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("DownloadConfig", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty body is caught before any parsing. In the second case the part before "@" is a
    /// valid pattern and the part after it is broken JSON.
    /// </summary>
    [Theory]
    [InlineData("", "CrossPromoDownloader->DownloadConfig: www is null or empty")]
    [InlineData("a@{not json", "SerializeAppsInfo Error")]
    public void A_configuration_that_cannot_be_used_is_logged_and_leaves_the_feature_without_videos(string text, string logged)
    {
        using var world = World("a", "a");
        world.Serve("/config.json", text);
        var downloader = world.StartDownloader();

        world.RunUntil(() => world.Sink.Contains(logged), logged);
        world.RunSeconds(1);

        Assert.False(downloader.IsVideoDownloaded(0));
        Assert.Equal(0, world.Hits(world.VideoRoute("a")));
    }

    /// <summary>
    /// Just 45 is accepted. Negative and zero values, a number above the int maximum of 2147483647
    /// and a word all give 30 and an error in the log.
    /// </summary>
    [Theory]
    [InlineData("45", 45, false)]
    [InlineData("-5", 30, true)]
    [InlineData("0", 30, true)]
    [InlineData("99999999999", 30, true)]
    [InlineData("soon", 30, true)]
    public void The_remote_change_timer_is_used_only_inside_its_range(string remote, int expected, bool refused)
    {
        using var world = new PromoWorld();
        using var log = new LogCapture();
        world.RemoteValues[GlobalConstants.RemoteConfigPromoChangeTimer] = remote;
        world.StartDownloader();

        // No frame has run and no configuration is served, so the widget gets its timer from the
        // remote value alone.
        var widget = world.Widget();

        Assert.Equal(expected, widget.PromoChangeTimer);
        Assert.Equal(refused, log.Contains(LogLevel.Error, "PromoChangeTimer"));
    }
}
