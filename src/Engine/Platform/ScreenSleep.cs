namespace Engine;

/// <summary>Whether the screen may dim or sleep while the game runs.</summary>
public static class ScreenSleep
{
    private static bool _keepAwake;

    /// <summary>
    /// Requests that the display stays on. A desktop window keeps the display awake by itself while in use,
    /// so the request is recorded and logged only.
    /// </summary>
    public static bool KeepAwake
    {
        get => _keepAwake;
        set
        {
            if (_keepAwake == value)
                return;
            _keepAwake = value;
            Log.Info(value ? "ScreenSleep: keep the screen awake (nothing to do on the desktop)" : "ScreenSleep: the screen may sleep again");
        }
    }
}
