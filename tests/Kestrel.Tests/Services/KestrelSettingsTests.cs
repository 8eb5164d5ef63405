using Engine;

namespace Kestrel.Tests.Services;

public class KestrelSettingsTests
{
    public sealed class AdsLikeSection
    {
        public double FailureRate { get; set; } = 0.1;
        public float LatencySeconds = 0.5f;
        public string? GdprRegionOverride { get; set; }
    }

    [Fact]
    public void Shipped_defaults_never_leave_the_machine()
    {
        var network = KestrelSettings.FromJson("{}").Network;
        var addresses = new[]
        {
            network.RemoteConfigUrl, network.AnalyticsUploadUrl, network.CrossPromoConfigUrl, network.StorePageUrl,
            network.PrivacyPolicyUrl, network.ConnectivityProbe1, network.ConnectivityProbe2, network.ConnectivityProbe3,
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
              "ads": { "FailureRate": 0.5, "GdprRegionOverride": "EU" },
            }
            """);
        KestrelSettings.Reload();

        var settings = KestrelSettings.Current;
        Assert.Equal("http://127.0.0.1:9/config", settings.Network.RemoteConfigUrl);
        Assert.Equal("127.0.0.2", settings.Network.ConnectivityProbe2);
        Assert.Equal("127.0.0.1", settings.Network.ConnectivityProbe1);
        var ads = settings.Section<AdsLikeSection>("ads");
        Assert.Equal((0.5, 0.5f, "EU"), (ads.FailureRate, ads.LatencySeconds, ads.GdprRegionOverride));
        Assert.Same(ads, settings.Section<AdsLikeSection>("ads"));
        Assert.Equal(0.1, settings.Section<AdsLikeSection>("missing").FailureRate);
    }

    [Theory]
    [InlineData("{ \"network\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"network\": { \"ConnectivityCheckDelay\": \"soon\" } }")]
    public void Malformed_settings_are_logged_and_the_defaults_used(string json)
    {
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
}
