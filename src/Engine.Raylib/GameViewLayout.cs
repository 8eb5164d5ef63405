using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Where the game view sits in the window: the largest rectangle of the game's aspect that fits, centred
/// (letterboxed), in window pixels.
/// </summary>
public readonly record struct GameViewLayout(int X, int Y, int Width, int Height)
{
    public static GameViewLayout Fit(int windowWidth, int windowHeight, float aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth / (float)windowHeight > aspect)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(h * aspect));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)MathF.Round(w / aspect));
        }
        return new GameViewLayout((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Whether a window point lies on the game view.</summary>
    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>A window point (origin top left, y down) in game-view pixels (origin bottom left, y up).</summary>
    public Vector2 WindowToGameView(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>A game-view point back in window pixels.</summary>
    public Vector2 GameViewToWindow(Vector2 view) => new(view.X + X, Y + Height - view.Y);
}
