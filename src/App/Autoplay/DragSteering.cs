using System.Numerics;
using Engine;

namespace App.Autoplay;

/// <summary>
/// Steers something that follows the finger's movement over the ground (the vacuum cleaner, the foam cleaner): the
/// finger goes down over it, then moves each frame by the wanted movement divided by how strongly it follows. When
/// the finger would leave the screen it is lifted and put down again over the thing, as a person regrips.
/// </summary>
internal sealed class DragSteering(Finger finger)
{
    /// <summary>Pixels kept between the finger and the screen's edges.</summary>
    public const float FingerEdge = 60f;

    private Vector3 _ground;
    private bool _regrip;

    public Camera Camera { get; set; } = null!;

    /// <summary>The game's full-screen receiver behind the UI: a press must reach it.</summary>
    public GameObject Receiver { get; set; } = null!;

    /// <summary>
    /// Puts the finger down over <paramref name="body"/> (moved in from the edges, or in the middle of the view when
    /// the UI covers it) when it is not down or must regrip; true when the finger is down and may move this frame.
    /// </summary>
    public bool EnsureDown(Vector3 body)
    {
        if (finger.IsDown && !_regrip)
            return true;
        if (finger.IsDown)
        {
            finger.Lift();
            return false;
        }
        // Over the thing, but with room all round to drag: near an edge the finger goes down further in.
        var room = FingerEdge * 3f;
        var over = ScreenOf(body);
        var at = new Vector2(Math.Clamp(over.X, room, Screen.Width - room), Math.Clamp(over.Y, room, Screen.Height - room));
        if (!ScreenLook.ReachesTheGame(at, Receiver))
            at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
        if (!ScreenLook.ReachesTheGame(at, Receiver))
            return false;
        finger.Press(at);
        _ground = GroundOf(at);
        _regrip = false;
        return false;
    }

    /// <summary>Keeps the finger where it is (still pressed).</summary>
    public void Hold() => finger.Press(finger.Position);

    /// <summary>Moves the finger so that something following it by <paramref name="follow"/> moves by <paramref name="move"/>.</summary>
    public void Move(Vector3 move, float follow)
    {
        _ground += move / MathF.Max(follow, 0.01f);
        var screen = ScreenOf(_ground);
        if (screen.X < FingerEdge || screen.Y < FingerEdge || screen.X > Screen.Width - FingerEdge || screen.Y > Screen.Height - FingerEdge)
        {
            finger.Lift();
            _regrip = true;
            return;
        }
        finger.Press(screen);
    }

    public void Lift() => finger.Lift();

    public Vector2 ScreenOf(Vector3 ground)
    {
        var p = Camera.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The ground point under a screen point, as the followers' press ray finds it.</summary>
    private Vector3 GroundOf(Vector2 screen)
    {
        Camera.ScreenPointToRay(screen, out var origin, out var direction);
        if (Physics.Raycast(origin, direction, out var hit, 100f, VacuumCleanerController.PressRayMask, QueryTriggerInteraction.Ignore))
            return hit.Point with { Y = 0f };
        var t = MathF.Abs(direction.Y) > 1e-5f ? -origin.Y / direction.Y : 0f;
        return (origin + direction * t) with { Y = 0f };
    }
}
