/// <summary>The gestures the game teaches, one per kind of stage, and where it remembers that a hint was seen.</summary>
public enum GestureHint
{
    None = 0,
    Vacuum = 1,
    Spray = 2,
    Wipe = 3,
    Roll = 4,
}

public static class GestureHints
{
    /// <summary>The stored key that says a gesture's hint was seen (and the gesture done).</summary>
    public static string SeenKey(GestureHint hint) => hint switch
    {
        GestureHint.Vacuum => "hint_seen_vacuum",
        GestureHint.Spray => "hint_seen_spray",
        GestureHint.Wipe => "hint_seen_wipe",
        GestureHint.Roll => "hint_seen_roll",
        _ => string.Empty,
    };

    /// <summary>The one short caption of a gesture.</summary>
    public static string Caption(GestureHint hint) => hint switch
    {
        GestureHint.Vacuum => "Drag to vacuum",
        GestureHint.Spray => "Hold to spray",
        GestureHint.Wipe => "Drag to wipe",
        GestureHint.Roll => "Swipe up to roll",
        _ => string.Empty,
    };

    public static bool HasSeen(GestureHint hint) =>
        hint != GestureHint.None && Kestrel.StorageModule.IsInitialized && Kestrel.StorageModule.GetValue(SeenKey(hint), false);

    public static void MarkSeen(GestureHint hint)
    {
        if (hint != GestureHint.None && Kestrel.StorageModule.IsInitialized)
            Kestrel.StorageModule.SetValue(SeenKey(hint), true);
    }
}
