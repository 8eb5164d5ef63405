/*
 * Checks how KestrelSettings turns JSON text into typed sections: which defaults apply, how a
 * settings file is laid over them and how bad input is reported. Most tests parse a string with
 * FromJson and then read a section from the result. One writes a real file into the folder of a
 * StorageTestWorld and goes through Reload and Current instead. Where the log matters, the capture
 * is opened before the parse, so that a message from either the parse or the section read is
 * caught.
 */
using Engine;

namespace Kestrel.Tests.Services;

public class KestrelSettingsTests
{
    [Fact]
    public void Shipped_defaults_never_leave_the_machine()
    {
        var network = KestrelSettings.FromJson("{}").Network;
        var addresses = new[]
        {
            network.RemoteConfigUrl, network.AnalyticsUploadUrl, network.CrossPromoConfigUrl,
            network.ConnectivityProbe1, network.ConnectivityProbe2, network.ConnectivityProbe3,
        };
        foreach (var address in addresses)
            Assert.True(address == "" || address == "127.0.0.1" || new Uri(address).Host == "127.0.0.1", address);
        // No cross-promotion server is shipped: the feature stays idle until a settings file names one.
        Assert.Equal("", network.CrossPromoConfigUrl);
    }

    [Fact]
    public void The_file_in_the_data_folder_overrides_only_what_it_names_and_sections_share_it()
    {
        using var world = new StorageTestWorld();
        File.WriteAllText(Path.Combine(world.Folder, KestrelSettings.FileName), """
            {
              // comments and trailing commas are fine in a hand-edited file
              "network": { "remoteConfigUrl": "http://127.0.0.1:9/config", "ConnectivityProbe2": "127.0.0.2", },
              "ad_network": { "LoadFailureRate": 0.5, "GdprApplies": true, "currency": "EUR" },
            }
            """);
        // The file must be on disk before Reload, and Current is read only afterwards, so that it
        // reflects the new content.
        KestrelSettings.Reload();

        var settings = KestrelSettings.Current;
        Assert.Equal("http://127.0.0.1:9/config", settings.Network.RemoteConfigUrl);
        Assert.Equal("127.0.0.2", settings.Network.ConnectivityProbe2);
        Assert.Equal("127.0.0.1", settings.Network.ConnectivityProbe1);
        // The file names three values of this section, one of them by the lower-case key
        // "currency". LoadLatencySeconds is not named, so its default of 1.0 has to survive.
        var adNetwork = settings.Section<AdNetworkSimulationSettings>(ServiceObjectBuilder.AdNetworkSection);
        Assert.Equal((0.5f, 1.0f, true, "EUR"), (adNetwork.LoadFailureRate, adNetwork.LoadLatencySeconds, adNetwork.GdprApplies, adNetwork.Currency));
        // A repeated request returns the same object, so all who read the section share one
        // instance. A name that is absent from the file still gives an object with defaults, not
        // null.
        Assert.Same(adNetwork, settings.Section<AdNetworkSimulationSettings>(ServiceObjectBuilder.AdNetworkSection));
        Assert.Equal(0f, settings.Section<AdNetworkSimulationSettings>("missing").LoadFailureRate);
    }

    [Theory]
    [InlineData("{ \"network\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"network\": [1, 2] }")]
    public void Malformed_settings_are_logged_and_the_defaults_used(string json)
    {
        // Log is shared static state, so the sink is removed in the finally block; otherwise a
        // failed assertion would leave it attached for later tests.
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var network = KestrelSettings.FromJson(json).Network;
            Assert.Equal(2f, network.ConnectivityCheckDelay);
            Assert.Equal("", network.RemoteConfigUrl);
            Assert.True(sink.Contains(LogLevel.Error, "KestrelSettings:"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void The_cross_promo_limits_can_be_set()
    {
        using var log = new LogCapture();
        var promo = KestrelSettings.FromJson("""
            { "cross_promo": { "MaxVideoBytes": 2000000, "VideoDownloadTimeoutSeconds": 30, "ConfigTimeoutSeconds": 2.5, "PreloadVideosNumber": 3 } }
            """).Section<CrossPromoSettings>(CrossPromoSettings.SectionName);

        Assert.Equal((2000000L, 30.0, 2.5, 3), (promo.MaxVideoBytes, promo.VideoDownloadTimeoutSeconds, promo.ConfigTimeoutSeconds, promo.PreloadVideosNumber));
        // All four values lie inside their allowed ranges, so none may be clamped or reported.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_section_that_is_not_known_is_named_in_one_warning_and_the_others_still_apply()
    {
        using var log = new LogCapture();
        var settings = KestrelSettings.FromJson("""{ "netwrok": { "RemoteConfigUrl": "http://127.0.0.1:9/a" }, "network": { "ConnectivityProbe2": "127.0.0.2" } }""");

        var warning = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("section \"netwrok\"", warning.Message, StringComparison.Ordinal);
        // The URL under the misspelled section is dropped, not guessed into "network", while the
        // correctly named section keeps its probe.
        Assert.Equal(("", "127.0.0.2"), (settings.Network.RemoteConfigUrl, settings.Network.ConnectivityProbe2));
    }
}
