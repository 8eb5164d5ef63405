namespace Engine;

/// <summary>A rectangle of the desktop in screen pixels: one display, or a window on them.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public long Overlap(ScreenArea other)
    {
        var width = (long)Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        var height = (long)Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return width > 0 && height > 0 ? width * height : 0;
    }

    public override string ToString() => $"{Width}x{Height} at ({X}, {Y})";
}

/// <summary>
/// Where the window was and how big, and whether it covered its display: kept in the engine settings when the game
/// ends and put back at the next start, moved onto the displays there are now. The size is the windowed one even when
/// the game ended in full screen, so leaving full screen later gives the window back.
/// </summary>
public readonly record struct WindowPlacement(ScreenArea Area, bool Fullscreen)
{
    public const string XKey = "window_x";
    public const string YKey = "window_y";
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string FullscreenKey = "window_fullscreen";

    /// <summary>The smallest window kept: below it the game's text cannot be read.</summary>
    public const int MinSide = 120;

    /// <summary>The stored placement, or null when there is none or it cannot be used (logged).</summary>
    public static WindowPlacement? Load()
    {
        string[] keys = [XKey, YKey, WidthKey, HeightKey, FullscreenKey];
        var stored = keys.Count(EngineSettings.HasKey);
        if (stored == 0)
            return null;
        if (stored < keys.Length)
        {
            Log.Warning($"WindowPlacement: only {stored} of the {keys.Length} window settings are stored; opening at the default size.");
            return null;
        }
        // Out-of-range sentinels make a value of the wrong type fail the checks below.
        var x = EngineSettings.GetInt(XKey, int.MinValue);
        var y = EngineSettings.GetInt(YKey, int.MinValue);
        var width = EngineSettings.GetInt(WidthKey, -1);
        var height = EngineSettings.GetInt(HeightKey, -1);
        var fullscreen = EngineSettings.GetInt(FullscreenKey, -1);
        const int farOut = 1 << 20;
        if (x is < -farOut or > farOut || y is < -farOut or > farOut || width is < MinSide or > farOut
            || height is < MinSide or > farOut || fullscreen is not (0 or 1))
        {
            Log.Warning($"WindowPlacement: the stored window ({x}, {y}, {width}x{height}, full screen {fullscreen}) cannot be used; opening at the default size.");
            return null;
        }
        return new WindowPlacement(new ScreenArea(x, y, width, height), fullscreen == 1);
    }

    public void Save()
    {
        EngineSettings.SetInt(XKey, Area.X);
        EngineSettings.SetInt(YKey, Area.Y);
        EngineSettings.SetInt(WidthKey, Area.Width);
        EngineSettings.SetInt(HeightKey, Area.Height);
        EngineSettings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The placement moved onto the displays there are now: onto the one it overlaps most (the first when it overlaps
    /// none, as when its display was unplugged), shrunk to fit it keeping its aspect, and shifted so the whole window
    /// lies on it. Unchanged without displays.
    /// </summary>
    public WindowPlacement KeptOn(ReadOnlySpan<ScreenArea> screens)
    {
        if (screens.IsEmpty)
            return this;
        var screen = screens[0];
        var best = 0L;
        foreach (var candidate in screens)
        {
            var overlap = Area.Overlap(candidate);
            if (overlap > best)
                (best, screen) = (overlap, candidate);
        }
        var width = Area.Width;
        var height = Area.Height;
        if (width > screen.Width || height > screen.Height)
        {
            var scale = Math.Min(screen.Width / (double)width, screen.Height / (double)height);
            width = Math.Clamp((int)(width * scale), 1, screen.Width);
            height = Math.Clamp((int)(height * scale), 1, screen.Height);
        }
        int x, y;
        if (best == 0)
        {
            x = screen.X + (screen.Width - width) / 2;
            y = screen.Y + (screen.Height - height) / 2;
        }
        else
        {
            x = Math.Clamp(Area.X, screen.X, screen.X + screen.Width - width);
            y = Math.Clamp(Area.Y, screen.Y, screen.Y + screen.Height - height);
        }
        return this with { Area = new ScreenArea(x, y, width, height) };
    }
}
