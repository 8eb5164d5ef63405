namespace Kestrel;

/// <summary>Receives the framework's analytics events (the analytics provider implements it).</summary>
public interface IAnalyticsEventSink
{
    void SendEvent(string name, Dictionary<string, object>? payload);

    /// <summary>
    /// An event whose parameters are held unboxed; the caller fills them again for its next event, so a sink keeps
    /// a copy. A sink that only knows dictionaries gets one.
    /// </summary>
    void Send(string name, AnalyticsParameters? parameters) => SendEvent(name, parameters?.ToDictionary());
}
