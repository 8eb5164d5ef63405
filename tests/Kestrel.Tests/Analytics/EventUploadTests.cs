/*
 * Checks that analytics records are posted over HTTP once an address is set, while still being
 * kept locally. A loopback server answers requests with an empty 204 response and keeps what it
 * received, so the tests can look at channel headers and bodies.
 */
using Kestrel.Tests.Services;

namespace Kestrel.Tests.Analytics;

public sealed class EventUploadTests : IDisposable
{
    private readonly StartUpTestWorld _world = new();
    private readonly LoopbackHttpServer _server = new(_ => new LoopbackResponse(204, Array.Empty<byte>()));

    public void Dispose()
    {
        // The address is static and outlives the test, so it is cleared before the server goes
        // away; otherwise later tests would post to a closed port.
        EventUploader.Address = null;
        _server.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void RecordsArePostedToTheConfiguredAddressAndKeptLocally()
    {
        EventUploader.Address = _server.Url("/collect");
        var analytics = _world.ReadyAnalytics();

        analytics.SendEvent("Level_started", new Dictionary<string, object> { ["Level_id"] = 3 });
        // One event makes two posts, one for each analytics output, and they may arrive after
        // SendEvent has returned.
        Assert.True(_server.WaitForRequests(2), "the records were not posted");
        var received = _server.Received.Select(r => (Channel: r.Header("X-Kestrel-Channel"), r.Body)).ToList();

        // Sorted because the order in which the two posts arrive is not part of the check.
        var channels = received.Select(r => r.Channel).OrderBy(c => c).ToArray();
        Assert.Equal(new[] { "analytics", "engine_analytics" }, channels);
        Assert.Contains("\"Level_id\":\"3\"", received.First(r => r.Channel == "analytics").Body, StringComparison.Ordinal);
        Assert.Equal(new[] { "Level_started" }, _world.CloudEventNames());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void OnlyHttpAddressesAreAccepted(string address)
    {
        EventUploader.Address = address;

        // The first address parses but has the wrong scheme and the second does not parse; both
        // leave the setting null and log an error instead of throwing.
        Assert.Null(EventUploader.Address);
        Assert.True(_world.Sink.Contains(Engine.LogLevel.Error, "is not an http or https address"));
    }
}
