using System.Numerics;
using App.Scenes;
using Engine;

namespace App.Autoplay;

/// <summary>
/// Plays the two foam stages with one finger. Spraying: the finger stays down (the thrower sprays while it is) and
/// drags so the nozzle sweeps from side to side, row after row over its whole tilt, each further pass between the
/// rows of the one before, until the carpet is full. Which way a drag turns the nozzle is learnt from the nozzle
/// itself, as a person finds out in the first moment. Wiping: the foam cleaner is dragged over the carpet in rows,
/// then to the bubbles still left, nearest first, until the stage ends.
/// </summary>
internal sealed class FoamDriver
{
    /// <summary>Degrees per second the nozzle is swept.</summary>
    public const float SweepSpeed = 80f;

    /// <summary>World units per second the foam cleaner is moved.</summary>
    public const float WipeSpeed = 4f;

    private const int SprayRows = 7;
    private const int StallFrames = 10;
    private const float Arrived = 0.05f;

    private readonly Finger _finger;
    private readonly DragSteering _drag;
    private readonly List<Vector3> _rows = new();
    private bool _playing;
    private int _row;
    private int _pass;
    private int _direction = 1;
    // Dragging right turns the nozzle right and dragging up lowers it, on the throwers of this game; learnt anew
    // whenever a drag turns the nozzle the other way or not at all.
    private Vector2 _signs = new(1f, -1f);
    private Vector2 _stuck;
    private Vector2 _lastAim;
    private Vector2 _lastDrag;
    private int _next;

    public FoamDriver(Finger finger)
    {
        _finger = finger;
        _drag = new DragSteering(finger);
    }

    /// <summary>One frame of play while a foam stage waits for the finger; false when none does.</summary>
    public bool Drive(MainScene scene)
    {
        var rig = scene.Foam;
        var state = scene.CurrentState;
        if (ReferenceEquals(state, rig.Shooting) && rig.Thrower.Enabled && rig.Shooting.Progress < 1f)
            Spray(scene, rig.Thrower);
        else if (ReferenceEquals(state, rig.Cleaning) && rig.Cleaner.Enabled && scene.CurrentCarpet is { } carpet)
            Wipe(scene, rig, carpet);
        else
            return Stop();
        _playing = true;
        return true;
    }

    private bool Stop()
    {
        if (_playing)
            _finger.Lift();
        _playing = false;
        _rows.Clear();
        _next = 0;
        _row = 0;
        _pass = 0;
        _direction = 1;
        return false;
    }

    private void Spray(MainScene scene, FoamThrowerController thrower)
    {
        var aim = thrower.RotationMovement;
        if (!_finger.IsDown)
        {
            var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
            if (ScreenLook.ReachesTheGame(at, scene.Rig.Input.GameObject))
                _finger.Press(at);
            _lastAim = aim;
            _lastDrag = Vector2.Zero;
            return;
        }
        // A drag that turned the nozzle the other way, or for a while not at all, shows which way it turns.
        var moved = aim - _lastAim;
        _signs.X = Learn(_signs.X, moved.X, _lastDrag.X, ref _stuck.X);
        _signs.Y = Learn(_signs.Y, moved.Y, _lastDrag.Y, ref _stuck.Y);
        _lastAim = aim;

        var min = thrower.MinRotationMovement;
        var max = thrower.MaxRotationMovement;
        var rowShare = (_row % SprayRows + (_pass % 2) * 0.5f) / (SprayRows - 0.5f);
        var goal = new Vector2(_direction > 0 ? max.X : min.X, min.Y + (max.Y - min.Y) * Math.Clamp(rowShare, 0f, 1f));
        if (MathF.Abs(goal.X - aim.X) < 0.5f && MathF.Abs(goal.Y - aim.Y) < 0.5f)
        {
            _direction = -_direction;
            if (++_row % SprayRows == 0)
                _pass++;
        }
        var step = SweepSpeed * Time.DeltaTime;
        var turn = new Vector2(Math.Clamp(goal.X - aim.X, -step, step), Math.Clamp(goal.Y - aim.Y, -step, step));
        var speed = MathF.Max(thrower.RotationSpeed, 1e-4f);
        var drag = turn / speed * _signs;
        var next = _finger.Position + drag;
        if (!ScreenLook.OnScreen(next) || next.X < DragSteering.FingerEdge || next.X > Screen.Width - DragSteering.FingerEdge
            || next.Y < DragSteering.FingerEdge || next.Y > Screen.Height - DragSteering.FingerEdge)
        {
            // Out of room to drag: lift, and the next frame puts the finger down in the middle again.
            _finger.Lift();
            return;
        }
        _lastDrag = drag;
        _finger.Press(next);
    }

    /// <summary>The sign of one axis after a frame's drag and the turn it gave.</summary>
    private static float Learn(float sign, float moved, float drag, ref float stuck)
    {
        if (drag == 0f)
            return sign;
        if (MathF.Abs(moved) > 1e-3f)
        {
            stuck = 0f;
            return moved * drag * sign < 0f ? -sign : sign;
        }
        // The first frames of a drag turn nothing (the drag has not begun yet): only a long stall counts.
        if (++stuck < StallFrames)
            return sign;
        stuck = 0f;
        return -sign;
    }

    private void Wipe(MainScene scene, FoamStageRig rig, Carpet carpet)
    {
        var cleaner = rig.Cleaner;
        _drag.Camera = scene.Rig.MainCamera;
        _drag.Receiver = scene.Rig.Input.GameObject;
        if (!_drag.EnsureDown(cleaner.Transform.Position))
            return;
        var reach = cleaner.FoamDestroyCollider is { } destroy
            ? (destroy.Bounds.Center - cleaner.Transform.Position) with { Y = 0f }
            : Vector3.Zero;
        if (_rows.Count == 0)
            PlanRows(carpet, cleaner);
        Vector3 target;
        if (_next < _rows.Count)
        {
            target = _rows[_next];
        }
        else if (NearestBubble(rig, carpet, cleaner.Transform.Position + reach) is { } bubble)
        {
            target = bubble - reach;
        }
        else
        {
            _drag.Hold();
            return;
        }
        target = new Vector3(Math.Clamp(target.X, cleaner.XRange.X, cleaner.XRange.Y), 0f, Math.Clamp(target.Z, cleaner.ZRange.X, cleaner.ZRange.Y));
        var position = cleaner.Transform.Position;
        var toTarget = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        var distance = toTarget.Length();
        var step = WipeSpeed * Time.DeltaTime;
        if (distance < MathF.Max(Arrived, step * 0.5f))
        {
            _next++;
            _drag.Hold();
            return;
        }
        _drag.Move(toTarget / distance * MathF.Min(step, distance), cleaner.MoveSpeed);
    }

    /// <summary>Rows across the carpet along x, far edge first, as wide apart as the cleaner's destroy volume allows.</summary>
    private void PlanRows(Carpet carpet, FoamCleanerController cleaner)
    {
        var bounds = carpet.CarpetBounds;
        var width = cleaner.FoamDestroyCollider is { } destroy ? MathF.Max(0.3f, MathF.Min(destroy.Bounds.Size.X, destroy.Bounds.Size.Z)) : 0.6f;
        var forward = true;
        for (var z = bounds.Max.Z - width * 0.4f; z >= bounds.Min.Z + width * 0.2f; z -= width * 0.75f)
        {
            var a = new Vector3(bounds.Min.X - 0.2f, 0f, z);
            var b = new Vector3(bounds.Max.X + 0.2f, 0f, z);
            _rows.Add(forward ? a : b);
            _rows.Add(forward ? b : a);
            forward = !forward;
        }
        _next = 0;
    }

    /// <summary>The live bubble on the carpet nearest the cleaner, as the player sees the foam left.</summary>
    private static Vector3? NearestBubble(FoamStageRig rig, Carpet carpet, Vector3 from)
    {
        var bounds = carpet.CarpetBounds;
        var best = float.MaxValue;
        Vector3? found = null;
        foreach (var particle in rig.Foam.Particles)
        {
            var p = particle.Position;
            if (p.Y < bounds.Min.Y - 1f || p.X < bounds.Min.X - 0.5f || p.X > bounds.Max.X + 0.5f || p.Z < bounds.Min.Z - 0.5f || p.Z > bounds.Max.Z + 0.5f)
                continue;
            var d = (p.X - from.X) * (p.X - from.X) + (p.Z - from.Z) * (p.Z - from.Z);
            if (d < best)
            {
                best = d;
                found = p with { Y = 0f };
            }
        }
        return found;
    }
}
