using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Kestrel.Tests.Services;

namespace Kestrel.Tests.Analytics;

public sealed class EventUploadTests : IDisposable
{
    private readonly StartUpTestWorld _world = new();
    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<(string Channel, string Body)> _received = new();

    public EventUploadTests()
    {
        Port = LoopbackServer.FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                try
                {
                    var context = await _listener.GetContextAsync();
                    using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                    _received.Enqueue((context.Request.Headers["X-Kestrel-Channel"] ?? "", await reader.ReadToEndAsync()));
                    context.Response.StatusCode = 204;
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
                {
                    return;
                }
            }
        });
    }

    private int Port { get; }

    public void Dispose()
    {
        EventUploader.Address = null;
        _listener.Close();
        _world.Dispose();
    }

    [Fact]
    public void RecordsArePostedToTheConfiguredAddressAndKeptLocally()
    {
        EventUploader.Address = $"http://127.0.0.1:{Port}/collect";
        var analytics = _world.ReadyAnalytics();

        analytics.SendEvent("Level_started", new Dictionary<string, object> { ["Level_id"] = 3 });
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while ((_received.Count < 2 || EventUploader.InFlight > 0) && DateTime.UtcNow < deadline)
            Thread.Sleep(5);

        var channels = _received.Select(r => r.Channel).OrderBy(c => c).ToArray();
        Assert.Equal(new[] { "analytics", "engine_analytics" }, channels);
        Assert.Contains("\"Level_id\":\"3\"", _received.First(r => r.Channel == "analytics").Body, StringComparison.Ordinal);
        Assert.Equal(new[] { "Level_started" }, _world.CloudEventNames());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void OnlyHttpAddressesAreAccepted(string address)
    {
        EventUploader.Address = address;

        Assert.Null(EventUploader.Address);
        Assert.True(_world.Sink.Contains(Engine.LogLevel.Error, "is not an http or https address"));
    }
}
