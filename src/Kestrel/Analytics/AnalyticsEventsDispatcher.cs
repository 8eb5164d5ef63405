/*
 * Turns a level start, defeat or victory into a named event and hands it to the service provider's
 * analytics. The three public methods differ only in event name and in the key of their third
 * parameter; Send does the work for all of them. They share one static parameter list, so calls
 * must not overlap.
 */
namespace Kestrel;

/// <summary>Builds the standard level events with their optional parameters.</summary>
internal static class AnalyticsEventsDispatcher
{
    public const string LEVEL_STARTED = "level_started";
    public const string LEVEL_DEFEAT = "level_defeat";
    public const string LEVEL_VICTORY = "level_victory";
    public const string LEVEL_ID = "level_id";
    public const string MODE_NAME = "mode_name";
    public const string SEQUENTIAL_LEVEL = "seq_level";
    public const string LEVEL_LENGTH = "level_length";

    // Reused between calls; the provider copies it when an event has to wait.
    private static readonly AnalyticsParameters _parameters = new(3);

    public static void LevelStarted(int levelID, string? modeName, string? sequentialLevel) =>
        Send(LEVEL_STARTED, levelID, modeName, SEQUENTIAL_LEVEL, sequentialLevel);

    public static void LevelDefeat(int levelID, string? modeName, string? levelLength) =>
        Send(LEVEL_DEFEAT, levelID, modeName, LEVEL_LENGTH, levelLength);

    public static void LevelVictory(int levelID, string? modeName, string? levelLength) =>
        Send(LEVEL_VICTORY, levelID, modeName, LEVEL_LENGTH, levelLength);

    /// <summary>
    /// Null optional values are left out rather than sent empty: a defeat on level 7 with no mode
    /// and length "long" carries only level_id 7 and level_length "long".
    /// </summary>
    private static void Send(string eventName, int levelID, string? modeName, string thirdKey, string? thirdValue)
    {
        // Clearing first keeps an optional value of the previous event from leaking into this one.
        _parameters.Clear().Set(LEVEL_ID, levelID);
        if (modeName is not null)
            _parameters.Set(MODE_NAME, modeName);
        if (thirdValue is not null)
            _parameters.Set(thirdKey, thirdValue);
        // With no analytics provider the event is dropped, not queued.
        ServiceProvider.Analytics?.Send(eventName, _parameters);
    }
}
