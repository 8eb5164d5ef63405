using Kestrel;

/// <summary>
/// Sends the game's analytics events where the framework's own go: to the installed event sink (the analytics
/// service installs itself there when it starts), else straight to the analytics service, else nowhere (logged).
/// </summary>
internal static class GameAnalytics
{
    public static void SendEvent(string name, Dictionary<string, object>? payload = null)
    {
        if (AnalyticsEvents.Sink is null && ServiceProvider.Analytics is { } analytics)
            analytics.SendEvent(name, payload);
        else
            AnalyticsEvents.Send(name, payload);
    }

    /// <summary>As <see cref="SendEvent(string, Dictionary{string, object}?)"/> with parameters the caller keeps and fills again.</summary>
    public static void SendEvent(string name, AnalyticsParameters parameters)
    {
        if (AnalyticsEvents.Sink is null && ServiceProvider.Analytics is { } analytics)
            analytics.Send(name, parameters);
        else
            AnalyticsEvents.Send(name, parameters);
    }
}
