/*
 * Feeds the downloader a pattern or configuration with one bad entry and checks that the good ones
 * are promoted in order, each fetched once, with a warning and no error. The world is filled from
 * comma-separated lists, and the preload equals the number of good games, so their videos arrive
 * without widgets.
 */
using Engine;

namespace Kestrel.Tests.Promo;

/// <summary>Bad entries of the promotion's pattern or configuration are skipped one by one; the others still run.</summary>
public class PromoEntryTests
{
    private static readonly byte[] _video = Enumerable.Range(0, 2000).Select(i => (byte)(i % 249)).ToArray();

    /// <summary>
    /// For example, "a;b" with "a,a,b" configured must promote a and b and warn about the second a.
    /// </summary>
    [Theory]
    [InlineData("a;b", "a,a,b", "a,b", "\"a\" is repeated in the configuration")]
    [InlineData("skyhopper;a", "a", "a", "\"skyhopper\" is not in the configuration")]
    [InlineData("a;b;x", "a,b", "a,b", "\"x\" is not in the configuration")]
    [InlineData("a;a;b", "a,b", "a,b", "\"a\" is repeated in the pattern")]
    public void A_bad_entry_is_skipped_with_a_warning_and_the_rest_is_promoted(string pattern, string configured, string promoted, string warning)
    {
        using var world = new PromoWorld();
        world.RemoteValues[GlobalConstants.RemoteConfigPromoPattern] = pattern;
        var games = configured.Split(',').Select(id => world.Game(id)).ToArray();
        // Of a repeated id the first entry counts: a later one names a video nobody serves.
        for (var i = 1; i < games.Length; i++)
        {
            // In "a,a,b" index 1 finds the same id before it and gets the unserved address; index
            // 2 keeps its own.
            if (games.Take(i).Any(g => g.Id == games[i].Id))
                games[i].VideoURL = world.Server.Url("/videos/repeated.mp4");
        }
        world.Serve("/config.json", PromoWorld.Config(null, games));
        foreach (var id in configured.Split(',').Distinct())
            world.Serve(world.VideoRoute(id), _video);
        var expected = promoted.Split(',');
        var downloader = world.StartDownloader(preload: expected.Length);

        // Positions count the promoted games, without gaps for skipped entries.
        world.RunUntil(() => Enumerable.Range(0, expected.Length).All(downloader.IsVideoDownloaded), "the videos of the good entries");

        Assert.Equal(expected, downloader.PromotedGames);
        Assert.Equal(expected.Order(), world.Stored!.Keys.Order());
        Assert.Equal(0, world.Hits("/videos/repeated.mp4"));
        Assert.All(expected, id => Assert.Equal(1, world.Hits(world.VideoRoute(id))));
        Assert.True(world.Sink.Contains(LogLevel.Warning, warning), warning);
        Assert.DoesNotContain(world.Sink.Entries, e => e.Level == LogLevel.Error);
    }
}
