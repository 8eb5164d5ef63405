/*
 * Checks that EventUploader posts records to the configured address over real HTTP, and which
 * addresses and redirects it accepts. A loopback server answers the posts and keeps what it
 * received, while the world's loop runs frames until the outcome is known. Refused addresses and
 * redirects show up as log entries, not exceptions.
 */
using Kestrel.Tests.Services;

namespace Kestrel.Tests.Analytics.Sdk;

public sealed class EventUploadTests : IDisposable
{
    private readonly StartUpTestWorld _world = new();
    private readonly LoopbackHttpServer _server;
    private LoopbackResponse? _moved;

    public EventUploadTests()
    {
        // The handler reads _moved when a request arrives, so a test can choose the redirect after
        // construction, provided it does so before posting. Other requests get an empty 204.
        _server = new LoopbackHttpServer(r => r.Path == "/moved" && _moved is not null ? _moved : new LoopbackResponse(204, Array.Empty<byte>()));
    }

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void RecordsArePostedToTheConfiguredAddressAndKeptLocally()
    {
        EventUploader.Address = _server.Url("/collect");
        var analytics = _world.ReadyAnalytics();

        analytics.SendEvent("Level_started", new Dictionary<string, object> { ["Level_id"] = 3 });
        // Frames run until both posts have reported back, so a failed post shows its own warning here.
        HeadlessRun.Until(_world.Loop, () => _server.Requests >= 2 || _world.Loop.MainThread.Expected == 0, "the posts' outcomes");
        // One SendEvent leads to two posts, one for the cloud channel and one for the engine's. If
        // they do not arrive, the failure message lists the logged warnings.
        Assert.True(_server.WaitForRequests(2), "the records were not posted: "
            + string.Join(" | ", _world.Sink.Entries.Where(e => e.Level >= Engine.LogLevel.Warning).Select(e => e.Message)));
        var received = _server.Received.Select(r => (Channel: r.Header("X-Kestrel-Channel"), r.Body)).ToList();

        // Sorted because the two posts may arrive in either order.
        var channels = received.Select(r => r.Channel).OrderBy(c => c).ToArray();
        Assert.Equal(new[] { "analytics", "engine_analytics" }, channels);
        Assert.Contains("\"Level_id\":\"3\"", received.First(r => r.Channel == "analytics").Body, StringComparison.Ordinal);
        Assert.Equal(new[] { "Level_started" }, _world.CloudEventNames());
    }

    /// <summary>
    /// A refused address leaves the property null and logs an error.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void OnlyHttpAddressesAreAccepted(string address)
    {
        EventUploader.Address = address;

        Assert.Null(EventUploader.Address);
        Assert.True(_world.Sink.Contains(Engine.LogLevel.Error, "is not an http or https address"));
    }

    [Theory]
    [InlineData("http://collector.invalid/collect", false)]
    [InlineData("http://192.0.2.1/collect", false)]
    [InlineData("https://collector.invalid/collect", true)]
    [InlineData("http://127.0.0.1:9/collect", true)]
    public void PlainHttpIsAcceptedOnlyOnLoopback(string address, bool accepted)
    {
        EventUploader.Address = address;

        Assert.Equal(accepted, EventUploader.Address is not null);
        Assert.Equal(!accepted, _world.Sink.Contains(Engine.LogLevel.Error, "only https"));
    }

    /// <summary>
    /// Statuses 307 and 308 require the method and body to be kept, so the record must arrive as a
    /// POST with the same body and channel header.
    /// </summary>
    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    public void ARedirectOnTheSameServerStillDeliversTheRecord(int status)
    {
        _moved = LoopbackResponse.Redirect("/collect", status);
        EventUploader.Address = _server.Url("/moved");

        EventUploader.Post("crash", "{\"n\":1}");
        // Two requests are the first post and its redirected copy. Waiting for InFlight to reach 0
        // lets the upload finish before the log is checked for complaints.
        HeadlessRun.Until(_world.Loop, () => _server.Requests == 2 && EventUploader.InFlight == 0, "the redirected upload");

        var arrived = _server.Received.Last();
        Assert.Equal(("POST", "/collect", "{\"n\":1}", "crash"), (arrived.Method, arrived.Path, arrived.Body, arrived.Header("X-Kestrel-Channel")));
        Assert.DoesNotContain(_world.Sink.Entries, e => e.Message.StartsWith("EventUploader", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    public void ARedirectToPlainHttpOnAnotherMachineIsNotFollowed(int status)
    {
        // The target is plain http on a host that is not loopback, so the address rule holds for
        // redirects too. The refusal is logged with the target's address, and the server sees just
        // the first request.
        var elsewhere = $"http://collector.invalid:{_server.Port}/collect";
        _moved = LoopbackResponse.Redirect(elsewhere, status);
        EventUploader.Address = _server.Url("/moved");

        EventUploader.Post("crash", "{\"n\":1}");
        HeadlessRun.Until(_world.Loop, () => _world.Sink.Contains(Engine.LogLevel.Warning, "EventUploader:"), "the upload's outcome");

        Assert.True(_world.Sink.Contains(Engine.LogLevel.Warning, $"the redirect to \"{elsewhere}\" is refused"),
            string.Join("\n", _world.Sink.Entries.Select(e => e.Message)));
        Assert.Equal(1, _server.Requests);
    }
}
