using System.Numerics;
using Engine;

namespace App.Autoplay;

/// <summary>
/// Vacuums the carpet the way a careful player does, with one finger dragged over the screen, along the route the
/// <see cref="VacuumPlanner"/> lays, clear of what <see cref="VacuumObstacles"/> blocks. The cleaner is steered by
/// feedback: each frame the finger moves so that the cleaner heads for its next point, slowly near a bottle; a
/// point the cleaner cannot get to now is left for later. When the finger nears the edge of the screen it is lifted
/// and put down again over the cleaner.
/// </summary>
internal sealed class VacuumDriver
{
    /// <summary>How fast the cleaner is steered, world units per second.</summary>
    public const float Speed = 4f;

    /// <summary>Speed near a bottle, and while pushing one's stand, world units per second.</summary>
    public const float CarefulSpeed = 1.5f;
    public const float PushSpeed = 0.5f;

    /// <summary>Speed of a side-on pass close by a part on a stand, world units per second.</summary>
    public const float PassSpeed = 0.6f;

    /// <summary>Speed of a scripted loss driven through a bottle, world units per second: a firm shove.</summary>
    public const float ShoveSpeed = 9f;

    private const float StallSeconds = 4f;
    private const float Arrived = 0.05f;

    private readonly Finger _finger;
    private readonly DragSteering _drag;
    private readonly CoverageGrid _grid = new();
    private readonly VacuumObstacles _obstacles;
    private readonly VacuumPlanner _planner;
    private readonly List<Vector3> _detour = new();
    private Carpet? _carpet;
    private long _idleUntil;
    private float _closest;
    private int _closestFor = -1;
    private double _closestAt;

    public VacuumDriver(Finger finger)
    {
        _finger = finger;
        _drag = new DragSteering(finger);
        _obstacles = new VacuumObstacles(_grid);
        _planner = new VacuumPlanner(_grid, _obstacles);
    }

    /// <summary>Carpets started (for tests and the level line).</summary>
    public int Carpets { get; private set; }

    /// <summary>Drives straight through the first bottle on each carpet instead of cleaning it (a scripted loss).</summary>
    public bool KnockOver { get; set; }

    /// <summary>One frame of play while the vacuuming stage runs; false when the stage is not running.</summary>
    public bool Drive(IVacuumPlay scene)
    {
        var cleaner = scene.Rig.Cleaner;
        if (!scene.Playing || !cleaner.Enabled || scene.CurrentCarpet is not { } carpet)
        {
            if (_carpet is not null)
                _finger.Lift();
            _carpet = null;
            return false;
        }
        if (!ReferenceEquals(carpet, _carpet))
            Begin(scene, carpet, cleaner);
        _obstacles.Refresh(_planner.Phase);
        if (_drag.EnsureDown(cleaner.Transform.Position))
            Steer(cleaner);
        return true;
    }

    private void Begin(IVacuumPlay scene, Carpet carpet, VacuumCleanerController cleaner)
    {
        _carpet = carpet;
        Carpets++;
        _drag.Camera = scene.Rig.MainCamera;
        _drag.Receiver = scene.Rig.Input.GameObject;
        _obstacles.Begin(scene.Rig.ObjectsParent.GameObject, CleanerReach.BodyRadius(cleaner));
        _planner.Begin(scene, carpet, cleaner, KnockOver);
        Log.Debug($"Autoplay: carpet {Carpets}: {_obstacles.Objects.Count} objects, body radius {_obstacles.BodyRadius:F2} (side {_planner.SideReach:F2}), a sweep of {_planner.Route.Count} points.");
    }

    private void Steer(VacuumCleanerController cleaner)
    {
        var route = _planner.Route;
        var position = cleaner.Transform.Position;
        if (_planner.Next >= route.Count && (Time.FrameCount < _idleUntil || !_planner.PlanNext(cleaner)))
        {
            // Nothing to do for now (the count may still be catching up): hold still and look again soon.
            if (_planner.Next >= route.Count && Time.FrameCount >= _idleUntil)
                _idleUntil = Time.FrameCount + 30;
            _drag.Hold();
            return;
        }
        var point = route[_planner.Next];
        var offset = point.Mouth ? CleanerReach.MouthOffset(cleaner) : point.Nozzle ? CleanerReach.NozzleOffset(cleaner) : Vector3.Zero;
        var target = CleanerReach.Clamp(point.Point - offset, cleaner);
        var toTarget = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        var distance = toTarget.Length();
        var step = (point.Shove ? ShoveSpeed : point.Push ? PushSpeed : point.Pass ? PassSpeed : _obstacles.NearSpill(position) ? CarefulSpeed : Speed) * Time.DeltaTime;
        if (distance < MathF.Max(Arrived, step * 0.5f))
        {
            _planner.Next++;
            _drag.Hold();
            return;
        }
        // A point the cleaner gets no nearer to for a while (pushed objects in the way, a finger that cannot
        // grip) is left for later.
        if (distance < _closest - 0.05f || _planner.Next != _closestFor)
        {
            _closest = distance;
            _closestFor = _planner.Next;
            _closestAt = Time.GameTime;
        }
        else if (Time.GameTime - _closestAt > StallSeconds)
        {
            Log.Debug($"Autoplay: no nearer to {target} for {StallSeconds:F0} s; leaving it for a while.");
            _planner.LeaveForLater(point);
            _closestFor = -1;
            _drag.Hold();
            return;
        }
        var move = toTarget / distance * MathF.Min(step, distance);
        // The points of a way round are followed as planned: they keep to cells clear of the objects.
        if (!point.Detour && !point.Push && !_grid.IsClear(position, position + move * 3f) && !Detour(position, target))
        {
            // Nowhere to go that way now: leave the point for later and take the next.
            Log.Debug($"Autoplay: no way from {position} to {target} now; leaving it for a while.");
            _planner.LeaveForLater(point);
            _drag.Hold();
            return;
        }
        if (_planner.Next < route.Count && route[_planner.Next] != point)
            return; // a detour was put in front: steer along it from the next frame
        _drag.Move(move, cleaner.MoveSpeed);
    }

    /// <summary>Puts a way round the objects in front of the current point; false when there is none.</summary>
    private bool Detour(Vector3 from, Vector3 to)
    {
        _detour.Clear();
        if (!_grid.TryFindPath(from, to, _detour) || _detour.Count == 0)
            return false;
        // The last point is the target itself, already on the route.
        for (var i = _detour.Count - 2; i >= 0; i--)
            _planner.Route.Insert(_planner.Next, new Waypoint(_detour[i], false, Detour: true));
        return true;
    }
}
