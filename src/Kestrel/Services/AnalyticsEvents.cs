using Engine;

namespace Kestrel;

/// <summary>
/// Where platform services (remote configuration, session clock) send their analytics events. The analytics
/// provider installs itself as <see cref="Sink"/> when it initialises; tests install a recorder.
/// Events sent while no sink is installed are logged and dropped.
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>This engine world's sink; a fresh world has none until its provider initialises.</summary>
    public static IAnalyticsEventSink? Sink
    {
        get => EngineLoop.Current.FindInstance<IAnalyticsEventSink>();
        set
        {
            var loop = EngineLoop.Current;
            if (value is not null)
                loop.SetInstance(value);
            else if (loop.FindInstance<IAnalyticsEventSink>() is { } installed)
                loop.RemoveInstance(installed);
        }
    }

    public static void Send(string name, Dictionary<string, object>? payload = null)
    {
        if (Sink is { } sink)
        {
            sink.SendEvent(name, payload);
            return;
        }
        Log.Debug($"AnalyticsEvents: no analytics provider yet, \"{name}\" dropped");
    }

    /// <summary>As <see cref="Send(string, Dictionary{string, object}?)"/> with unboxed parameters the caller fills again for each event.</summary>
    public static void Send(string name, AnalyticsParameters parameters)
    {
        if (Sink is { } sink)
        {
            sink.Send(name, parameters);
            return;
        }
        Log.Debug($"AnalyticsEvents: no analytics provider yet, \"{name}\" dropped");
    }
}
