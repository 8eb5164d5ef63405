using Engine;

namespace Kestrel;

/// <summary>A placeholder provider that only logs what it is asked to send; kept for scenes without analytics.</summary>
internal class BaseAnalyticsProvider : Behaviour
{
    public virtual void SendEvent(string name, string payloadKey, object payloadValue) =>
        Log.Info("<color=yellow>SendEvent Stub</color>" + name, this);

    public virtual void SendEventByToken(string eventToken)
    {
    }

    public virtual void SendEvent(string name, Dictionary<string, object>? payload) =>
        Log.Info("<color=yellow>SendEvent Stub</color>" + name, this);

    public virtual void Init()
    {
    }
}
