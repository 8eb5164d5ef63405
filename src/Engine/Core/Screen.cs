namespace Engine;

/// <summary>
/// Size of the game view in pixels (the window's drawable area, or the headless size). There is one game view per
/// process, so it outlives engine worlds; the window host keeps it true.
/// </summary>
public static class Screen
{
    public static int Width { get; set; } = 540;

    public static int Height { get; set; } = 960;

    /// <summary>Dots per inch as the platform reports it; 0 when unknown.</summary>
    public static float Dpi { get; set; } = 96f;
}
