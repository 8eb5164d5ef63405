using Engine;

namespace Kestrel;

/// <summary>Global game events; their listeners belong to the engine world, so a fresh world starts with none.</summary>
internal static class EventsManager
{
    public static event Action<float>? ScoresChanged
    {
        add => Listeners.ScoresChanged += value;
        remove => Listeners.ScoresChanged -= value;
    }

    public static void InvokeScoresChangedEvent(float score) => Listeners.ScoresChanged?.Invoke(score);

    public static void RemoveAllScoresEventListeners() => Listeners.ScoresChanged = null;

    private static WorldListeners Listeners => EngineLoop.Current.GetOrCreate(static () => new WorldListeners());

    private sealed class WorldListeners
    {
        public Action<float>? ScoresChanged;
    }
}
