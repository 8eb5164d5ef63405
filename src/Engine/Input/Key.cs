namespace Engine;

/// <summary>The keyboard keys the game listens to. Values are stable: recorded input stores them.</summary>
public enum Key
{
    Escape = 0,
    Enter = 1,
    Space = 2,
    M = 3,
    F11 = 4,
    F12 = 5,
    Tab = 6,
    Up = 7,
    Down = 8,
    Left = 9,
    Right = 10,

    /// <summary>The gamepad's Start button: opens the settings.</summary>
    Menu = 11,
}
