namespace Engine;

/// <summary>What the game may ask of the desktop window it runs in.</summary>
public interface IGameWindow
{
    /// <summary>True while the window covers the whole display.</summary>
    bool IsFullscreen { get; }

    /// <summary>Switches between the window and covering the whole display (the game view keeps its aspect).</summary>
    void ToggleFullscreen();

    /// <summary>Writes the last drawn frame as a PNG file; false (with an error line) on failure.</summary>
    bool SaveScreenshot(string path);
}
