namespace Kestrel;

/// <summary>Receives the framework's analytics events (the analytics provider implements it).</summary>
public interface IAnalyticsEventSink
{
    void SendEvent(string name, Dictionary<string, object>? payload);
}
