using System.Numerics;
using Engine;

namespace App.Autoplay;

/// <summary>
/// The scripted player's one finger: it writes the pointer exactly as the window writes the mouse (position and
/// button, before input runs), so what it does travels the same path as a person's hand. A tap is a press held for
/// a few frames and a release at the same point, as a click.
/// </summary>
internal sealed class Finger
{
    /// <summary>Frames a tap stays down, about as long as a quick tap of a person.</summary>
    public const int TapFrames = 4;

    private int _tapLeft;
    private Vector2 _tapAt;

    private static PointerSource Source => PointerInput.Instance.Source;

    /// <summary>True while the finger touches the screen.</summary>
    public bool IsDown { get; private set; }

    /// <summary>True while a tap is under way (press, hold, release).</summary>
    public bool Tapping => _tapLeft > 0;

    public Vector2 Position => Source.Position;

    /// <summary>Starts a tap at a screen point.</summary>
    public void Tap(Vector2 at)
    {
        _tapAt = at;
        _tapLeft = TapFrames + 1;
        Step();
    }

    /// <summary>Goes on with a tap under way; true when it did (nothing else should touch the pointer this frame).</summary>
    public bool Step()
    {
        if (_tapLeft <= 0)
            return false;
        _tapLeft--;
        if (_tapLeft > 0)
            Press(_tapAt);
        else
            Lift();
        return true;
    }

    /// <summary>Puts the finger down, or keeps it down, at a point.</summary>
    public void Press(Vector2 at)
    {
        Source.Press(at);
        IsDown = true;
    }

    public void Lift()
    {
        if (IsDown)
            Source.Release();
        IsDown = false;
        _tapLeft = 0;
    }
}
