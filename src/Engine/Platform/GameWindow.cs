namespace Engine;

/// <summary>The window the game runs in; null in a headless run (no window, nothing to capture).</summary>
public static class GameWindow
{
    public static IGameWindow? Current { get; set; }
}
