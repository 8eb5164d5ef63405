namespace Engine.Desktop;

/// <summary>
/// Fits a requested window size into what the display and the GPU can hold: scaled down, keeping its aspect, until
/// both sides are within the limits. The X server gives up on windows near its 32767-pixel limit and the game view
/// is a texture, so a size beyond either is never passed on.
/// </summary>
internal static class WindowSize
{
    /// <summary>The limit before the GPU has been asked (the smallest texture limit current desktop drivers have).</summary>
    public const int SafeTextureLimit = 8192;

    public static (int Width, int Height) FitWithin(int width, int height, int maxWidth, int maxHeight)
    {
        maxWidth = Math.Max(1, maxWidth);
        maxHeight = Math.Max(1, maxHeight);
        if (width <= maxWidth && height <= maxHeight)
            return (width, height);
        var scale = Math.Min(maxWidth / (double)width, maxHeight / (double)height);
        return (Math.Clamp((int)Math.Floor(width * scale), 1, maxWidth), Math.Clamp((int)Math.Floor(height * scale), 1, maxHeight));
    }
}
