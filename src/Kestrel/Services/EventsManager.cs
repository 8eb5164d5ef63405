namespace Kestrel;

/// <summary>Global game events.</summary>
internal static class EventsManager
{
    public static event Action<float>? ScoresChanged;

    public static void InvokeScoresChangedEvent(float score) => ScoresChanged?.Invoke(score);

    public static void RemoveAllScoresEventListeners() => ScoresChanged = null;
}
