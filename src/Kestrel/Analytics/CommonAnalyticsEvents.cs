/*
 * Reports a level's start, defeat or victory: the three level methods pair their event name with
 * the level id and hand both to SendEvent, which picks the provider's overload by whether extra
 * parameters were given.
 */
using Engine;

namespace Kestrel;

/// <summary>Level events with a caller-supplied set of extra parameters.</summary>
internal static class CommonAnalyticsEvents
{
    public const string LEVEL_ID = "level_id";
    public const string LEVEL_STARTED = "level_started";
    public const string LEVEL_DEFEAT = "level_defeat";
    public const string LEVEL_VICTORY = "level_victory";

    public static void LevelStarted(string level_id, Dictionary<string, object>? additionalParameters) =>
        SendEvent(LEVEL_STARTED, LEVEL_ID, level_id, additionalParameters);

    public static void LevelDefeat(string level_id, Dictionary<string, object>? additionalParameters) =>
        SendEvent(LEVEL_DEFEAT, LEVEL_ID, level_id, additionalParameters);

    public static void LevelVictory(string level_id, Dictionary<string, object>? additionalParameters) =>
        SendEvent(LEVEL_VICTORY, LEVEL_ID, level_id, additionalParameters);

    /// <summary>Sends (key1, value1) alone, or added to the extra parameters; a key already there is an error.</summary>
    public static void SendEvent(string eventName, string key1, string value1, Dictionary<string, object>? additionalParameters)
    {
        // With no provider the event is dropped silently, but the key check below still runs and
        // can log its error.
        var analytics = ServiceProvider.Analytics;
        if (additionalParameters is null)
        {
            analytics?.SendEvent(eventName, key1, value1);
            return;
        }
        // TryAdd writes into the caller's own dictionary, so pass a fresh one per event: after
        // LevelStarted("7", d), d holds "level_id", and LevelVictory("7", d) ends here unsent.
        if (!additionalParameters.TryAdd(key1, value1))
        {
            Log.Error($"CommonAnalyticsEvents: \"{key1}\" is already among the parameters of \"{eventName}\"; the event was not sent.");
            return;
        }
        analytics?.SendEvent(eventName, additionalParameters);
    }
}
