using System.Numerics;
using App.Scenes;
using Engine;

namespace App.Autoplay;

/// <summary>
/// Plays the two foam stages with one finger. Spraying: the foam lands under the finger, so the finger stays down
/// and runs along rows across the carpet (<see cref="SprayPath"/>), until the carpet is full. Wiping: the foam cleaner is dragged over the carpet in rows,
/// then to the bubbles still left, nearest first, until the stage ends.
/// </summary>
internal sealed class FoamDriver
{
    /// <summary>World units per second the aim runs along the rows.</summary>
    public const float SprayPace = 2.6f;

    /// <summary>World units per second the foam cleaner is moved.</summary>
    public const float WipeSpeed = 4f;

    private const float Arrived = 0.05f;

    private readonly Finger _finger;
    private readonly DragSteering _drag;
    private readonly List<Vector3> _rows = new();
    private readonly SprayPath _spray = new();
    private bool _playing;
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
            Spray(scene);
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
        _spray.Clear();
        _next = 0;
        return false;
    }

    private void Spray(MainScene scene)
    {
        if (!_spray.IsPlanned && scene.CurrentCarpet is { } carpet)
            _spray.Plan(carpet);
        // The foam lands under the finger: the finger runs along the rows at the spray's pace.
        var aim = _spray.Advance(_finger.IsDown ? SprayPace * Time.DeltaTime : 0f);
        var camera = scene.Rig.MainCamera;
        var screen = camera.WorldToScreenPoint(aim);
        var at = new Vector2(screen.X, screen.Y);
        if (!ScreenLook.ReachesTheGame(at, scene.Rig.Input.GameObject))
        {
            // A point under the HUD: lift, and go on along the rows.
            _finger.Lift();
            _spray.Advance(SprayPace * Time.DeltaTime);
            return;
        }
        _finger.Press(at);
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
