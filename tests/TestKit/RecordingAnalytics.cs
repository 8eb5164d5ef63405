using Kestrel;
using Xunit;

namespace TidyTufts.Tests;

/// <summary>
/// Collects the analytics events sent while it is installed as the event sink (for one test). The sink belongs to
/// the engine world: after a restart <see cref="Install"/> it again to hear the new run.
/// </summary>
public sealed class RecordingAnalytics : IAnalyticsEventSink, IDisposable
{
    public RecordingAnalytics() => Install();

    /// <summary>Makes this the sink of the current engine world.</summary>
    public void Install() => AnalyticsEvents.Sink = this;

    public List<(string Name, Dictionary<string, object>? Payload)> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>Runs as each event arrives (to see the state it was sent in).</summary>
    public Action<string>? OnEvent { get; set; }

    public void SendEvent(string name, Dictionary<string, object>? payload)
    {
        Events.Add((name, payload is null ? null : new Dictionary<string, object>(payload)));
        OnEvent?.Invoke(name);
    }

    public Dictionary<string, object>? Single(string name) => Assert.Single(Events, e => e.Name == name).Payload;

    public void Dispose() => AnalyticsEvents.Sink = null;
}
