using Kestrel;

/// <summary>
/// Sends the game's analytics events: to the analytics service when the services are up, otherwise to the
/// framework's event sink (which logs and drops them when there is none).
/// </summary>
public static class GameAnalytics
{
    public static void SendEvent(string name, Dictionary<string, object>? payload = null)
    {
        if (ServiceProvider.Analytics is { } analytics)
            analytics.SendEvent(name, payload);
        else
            AnalyticsEvents.Send(name, payload);
    }
}
