namespace Kestrel.Tests.Services;

/// <summary>Collects the analytics events the services send, installed as the event sink for one test.</summary>
internal sealed class RecordingAnalytics : IAnalyticsEventSink, IDisposable
{
    public RecordingAnalytics() => AnalyticsEvents.Sink = this;

    public List<(string Name, Dictionary<string, object>? Payload)> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void SendEvent(string name, Dictionary<string, object>? payload) =>
        Events.Add((name, payload is null ? null : new Dictionary<string, object>(payload)));

    public Dictionary<string, object>? Single(string name) => Assert.Single(Events, e => e.Name == name).Payload;

    public void Dispose() => AnalyticsEvents.Sink = null;
}
