using System.Numerics;
using App.Scenes;
using Engine;

namespace App.Autoplay;

/// <summary>
/// Vacuums the carpet the way a careful player does, with one finger dragged over the screen: first a covering
/// sweep in rows that goes round every object (with a wide berth round the ones that spill), then the spots still
/// dirty and the small items left, nearest first. Dirt under an object that cannot spill is reached by nudging the
/// object aside; a carpet that still cannot be finished after a long while is given up by knocking a bottle over,
/// so the level starts again with a new layout. The cleaner is steered by feedback: each frame the finger moves so
/// that the cleaner heads for its next point; when the finger nears the edge of the screen it is lifted and put
/// down again over the cleaner.
/// </summary>
internal sealed class VacuumDriver
{
    /// <summary>How fast the cleaner is steered, world units per second.</summary>
    public const float Speed = 4f;

    /// <summary>Clearance beyond the cleaner's body round an object that cannot spill, and round one that can.</summary>
    public const float ObjectClearance = 0.1f;
    public const float SpillClearance = 0.35f;

    /// <summary>Game seconds without progress after which a carpet is given up.</summary>
    public const float GiveUpSeconds = 45f;

    private const int ObstacleRefreshFrames = 10;
    private const float Arrived = 0.05f;
    private const float FingerEdge = 60f;

    private readonly Finger _finger;
    private readonly CoverageGrid _grid = new();
    private readonly List<Waypoint> _route = new();
    private readonly List<Vector3> _detour = new();
    private readonly List<(Bounds Footprint, float Clearance)> _obstacles = new();
    private readonly List<(GameObject Root, Collider[] Colliders, bool Spills)> _objects = new();
    private readonly HashSet<int> _unreachable = new();
    private IVacuumPlay _scene = null!;
    private Carpet? _carpet;
    private Phase _phase;
    private int _next;
    private int _obstacleAge;
    private float _bodyRadius;
    private Vector3 _fingerGround;
    private bool _regrip;
    private double _lastProgressAt;
    private int _lastDirt;
    private long _idleUntil;

    public VacuumDriver(Finger finger) => _finger = finger;

    private enum Phase
    {
        Sweep,
        Spots,
        Nudge,
        GiveUp,
    }

    private readonly record struct Waypoint(Vector3 Point, bool Nozzle);

    /// <summary>Carpets started (for tests and the level line).</summary>
    public int Carpets { get; private set; }

    /// <summary>One frame of play while the vacuuming stage runs; false when the stage is not running.</summary>
    public bool Drive(IVacuumPlay scene)
    {
        _scene = scene;
        var cleaner = scene.Rig.Cleaner;
        if (!scene.Playing || !cleaner.Enabled || scene.CurrentCarpet is not { } carpet)
        {
            if (_carpet is not null)
                _finger.Lift();
            _carpet = null;
            return false;
        }
        if (!ReferenceEquals(carpet, _carpet))
            Begin(carpet, cleaner);
        if (++_obstacleAge >= ObstacleRefreshFrames)
            ReadObstacles();
        if (_regrip)
        {
            Grip(cleaner);
            return true;
        }
        if (!_finger.IsDown)
        {
            Grip(cleaner);
            return true;
        }
        Steer(cleaner);
        return true;
    }

    private void Begin(Carpet carpet, VacuumCleanerController cleaner)
    {
        _carpet = carpet;
        Carpets++;
        _bodyRadius = BodyRadius(cleaner);
        _objects.Clear();
        foreach (var child in _scene.Rig.ObjectsParent.Transform.Children)
        {
            var root = child.GameObject;
            _objects.Add((root, root.GetComponentsInChildren<Collider>(), root.GetComponentInChildren<LoseObject>(includeInactive: true) is not null));
        }
        _unreachable.Clear();
        _phase = Phase.Sweep;
        _lastProgressAt = Time.GameTime;
        _lastDirt = int.MaxValue;
        ReadObstacles();
        ReadDirt();
        PlanSweep(cleaner);
    }

    private void Steer(VacuumCleanerController cleaner)
    {
        var position = cleaner.Transform.Position;
        if (_next >= _route.Count && (Time.FrameCount < _idleUntil || !PlanNext(cleaner)))
        {
            // Nothing to do for now (the count may still be catching up): hold still and look again soon.
            if (_next >= _route.Count && Time.FrameCount >= _idleUntil)
                _idleUntil = Time.FrameCount + 30;
            _finger.Press(_finger.Position);
            return;
        }
        var point = _route[_next];
        var target = Clamp(point.Nozzle ? point.Point - NozzleOffset(cleaner) : point.Point, cleaner);
        var toTarget = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        var distance = toTarget.Length();
        var step = Speed * Time.DeltaTime;
        if (distance < MathF.Max(Arrived, step * 0.5f))
        {
            _next++;
            _finger.Press(_finger.Position);
            return;
        }
        var move = toTarget / distance * MathF.Min(step, distance);
        if (!_grid.IsClear(position, position + move * 3f) && !Detour(position, target))
        {
            // Nowhere to go that way now: leave the point for later and take the next.
            _unreachable.Add(_grid.CellAt(point.Point));
            _next++;
            _finger.Press(_finger.Position);
            return;
        }
        if (_next < _route.Count && _route[_next] != point)
            return; // a detour was put in front: steer along it from the next frame
        _fingerGround += move / MathF.Max(cleaner.MoveSpeed, 0.01f);
        var screen = ScreenOf(_fingerGround);
        if (screen.X < FingerEdge || screen.Y < FingerEdge || screen.X > Screen.Width - FingerEdge || screen.Y > Screen.Height - FingerEdge)
        {
            // The finger would leave the screen: lift it now and put it down again over the cleaner.
            _finger.Lift();
            _regrip = true;
            return;
        }
        _finger.Press(screen);
    }

    /// <summary>Puts the finger down over the cleaner (or the nearest free spot of the game view).</summary>
    private void Grip(VacuumCleanerController cleaner)
    {
        var receiver = _scene.Rig.Input.GameObject;
        var at = ScreenOf(cleaner.Transform.Position);
        if (!ScreenLook.ReachesTheGame(at, receiver))
            at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
        if (!ScreenLook.ReachesTheGame(at, receiver))
            return;
        if (_finger.IsDown)
        {
            _finger.Lift();
            return;
        }
        _finger.Press(at);
        _fingerGround = GroundOf(at);
        _regrip = false;
    }

    /// <summary>Puts a way round the objects in front of the current point; false when there is none.</summary>
    private bool Detour(Vector3 from, Vector3 to)
    {
        _detour.Clear();
        if (!_grid.TryFindPath(from, to, _detour) || _detour.Count == 0)
            return false;
        // The last point is the target itself, already on the route.
        for (var i = _detour.Count - 2; i >= 0; i--)
            _route.Insert(_next, new Waypoint(_detour[i], false));
        return true;
    }

    /// <summary>After the sweep: the dirty spots and the items, then nudging, then giving up.</summary>
    private bool PlanNext(VacuumCleanerController cleaner)
    {
        _route.Clear();
        _next = 0;
        ReadDirt();
        var dirt = TotalDirt();
        if (dirt < _lastDirt)
        {
            _lastDirt = dirt;
            _lastProgressAt = Time.GameTime;
        }
        if (_phase == Phase.Sweep)
            _phase = Phase.Spots;
        if (Time.GameTime - _lastProgressAt > GiveUpSeconds && _phase != Phase.GiveUp)
        {
            Log.Info($"Autoplay: no progress on this carpet for {GiveUpSeconds:F0} s; knocking a bottle over to start the level again.");
            _phase = Phase.GiveUp;
        }
        if (_phase == Phase.GiveUp)
            return PlanKnockOver(cleaner);
        var nozzle = cleaner.Transform.Position + NozzleOffset(cleaner);
        if (PlanItem(nozzle) || PlanSpot(nozzle))
            return true;
        if (_phase == Phase.Spots)
        {
            // What is left lies under or against objects: from now on only the ones that spill are kept clear.
            _phase = Phase.Nudge;
            _unreachable.Clear();
            ReadObstacles();
            return PlanItem(nozzle) || PlanSpot(nozzle);
        }
        return false;
    }

    private bool PlanItem(Vector3 nozzle)
    {
        var best = float.MaxValue;
        var found = Vector3.Zero;
        foreach (var item in _scene.Rig.SmallItems)
        {
            if (!item.GameObject.ActiveInHierarchy)
                continue;
            var p = item.Transform.Position with { Y = 0f };
            var d = Vector3.DistanceSquared(p, nozzle);
            if (d < best && !_unreachable.Contains(_grid.CellAt(p)))
            {
                best = d;
                found = p;
            }
        }
        if (best == float.MaxValue)
            return false;
        _route.Add(new Waypoint(found, true));
        return true;
    }

    private bool PlanSpot(Vector3 nozzle)
    {
        var best = float.MaxValue;
        var found = -1;
        for (var cell = 0; cell < _grid.Size * _grid.Size; cell++)
        {
            if (!_grid.IsDirty(cell) || _unreachable.Contains(cell))
                continue;
            var d = Vector3.DistanceSquared(_grid.Centre(cell), nozzle);
            if (d < best)
            {
                best = d;
                found = cell;
            }
        }
        if (found < 0)
            return false;
        _route.Add(new Waypoint(_grid.Centre(found), true));
        return true;
    }

    /// <summary>Drives through the first object that spills: the level is lost and starts again.</summary>
    private bool PlanKnockOver(VacuumCleanerController cleaner)
    {
        foreach (var (root, _, spills) in _objects)
        {
            if (!spills || root.IsDestroyed)
                continue;
            var position = cleaner.Transform.Position;
            var goal = root.Transform.Position;
            var direction = new Vector3(goal.X - position.X, 0f, goal.Z - position.Z);
            direction = direction.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(direction);
            _obstacles.Clear();
            _grid.ReadObstacles(_obstacles);
            _route.Add(new Waypoint(goal + direction * 1.5f, false));
            return true;
        }
        return false;
    }

    /// <summary>Rows across the carpet along x, serpentine, split where an object stands and joined round it.</summary>
    private void PlanSweep(VacuumCleanerController cleaner)
    {
        _route.Clear();
        _next = 0;
        var plane = cleaner.CleaningPlaneBounds;
        var width = MathF.Max(0.2f, MathF.Min(MathF.Max(plane.Size.X, plane.Size.Z), 1.2f));
        var spacing = width * 0.7f;
        var size = _grid.Size;
        int lo = size, hi = -1;
        for (var cell = 0; cell < size * size; cell++)
        {
            if (_grid.IsCarpet(cell))
            {
                lo = Math.Min(lo, cell / size);
                hi = Math.Max(hi, cell / size);
            }
        }
        if (hi < 0)
            return;
        var zFrom = _grid.Centre(lo * size).Z + width * 0.35f;
        var zTo = _grid.Centre(hi * size).Z - width * 0.2f;
        var forward = true;
        for (var z = zFrom; z <= zTo + 1e-3f; z += spacing)
        {
            var row = _grid.CellAt(new Vector3(0f, 0f, z)) / size;
            int first = size, last = -1;
            for (var x = 0; x < size; x++)
            {
                if (_grid.IsCarpet(row * size + x))
                {
                    first = Math.Min(first, x);
                    last = Math.Max(last, x);
                }
            }
            if (last < 0)
                continue;
            AddRow(cleaner, z, _grid.Centre(row * size + first).X - width * 0.3f, _grid.Centre(row * size + last).X + width * 0.3f, forward);
            forward = !forward;
        }
    }

    /// <summary>One row from x0 to x1 (or back), in the free stretches between blocked cells.</summary>
    private void AddRow(VacuumCleanerController cleaner, float z, float x0, float x1, bool forward)
    {
        var stretches = new List<(float From, float To)>();
        float? start = null;
        for (var x = x0; x <= x1 + 1e-3f; x += CoverageGrid.Cell * 0.5f)
        {
            var blocked = _grid.IsBlocked(_grid.CellAt(new Vector3(x, 0f, z)));
            if (!blocked && start is null)
                start = x;
            if (blocked && start is { } s)
            {
                stretches.Add((s, x - CoverageGrid.Cell * 0.5f));
                start = null;
            }
        }
        if (start is { } open)
            stretches.Add((open, x1));
        if (!forward)
            stretches.Reverse();
        foreach (var (from, to) in stretches)
        {
            var a = Clamp(new Vector3(forward ? from : to, 0f, z), cleaner);
            var b = Clamp(new Vector3(forward ? to : from, 0f, z), cleaner);
            _route.Add(new Waypoint(a, false));
            _route.Add(new Waypoint(b, false));
        }
    }

    private void ReadDirt()
    {
        var helper = _scene.Rig.DirtHelper;
        if (helper.DirtMaskRenderTexture is { } mask && helper.DirtCleaningRenderTexture is { } marks)
            _grid.ReadDirt(mask, marks);
    }

    private int TotalDirt()
    {
        var total = 0;
        for (var cell = 0; cell < _grid.Size * _grid.Size; cell++)
        {
            if (!_unreachable.Contains(cell))
                total += _grid.Dirt(cell);
        }
        return total;
    }

    /// <summary>The objects' footprints as they stand now, each with the room the cleaner's middle must keep from it.</summary>
    private void ReadObstacles()
    {
        _obstacleAge = 0;
        _obstacles.Clear();
        if (_phase == Phase.GiveUp)
        {
            _grid.ReadObstacles(_obstacles);
            return;
        }
        foreach (var (root, colliders, spills) in _objects)
        {
            if (root.IsDestroyed || !root.ActiveInHierarchy || (_phase == Phase.Nudge && !spills))
                continue;
            Bounds? footprint = null;
            foreach (var collider in colliders)
            {
                if (collider.IsDestroyed || !collider.Enabled || collider.IsTrigger || !collider.GameObject.ActiveInHierarchy)
                    continue;
                var b = collider.Bounds;
                if (footprint is { } f)
                {
                    f.Encapsulate(b);
                    footprint = f;
                }
                else
                {
                    footprint = b;
                }
            }
            if (footprint is { } bounds)
                _obstacles.Add((bounds, _bodyRadius + (spills ? SpillClearance : ObjectClearance)));
        }
        _grid.ReadObstacles(_obstacles);
    }

    /// <summary>How far the cleaner's solid body reaches from its middle, in the ground plane.</summary>
    private static float BodyRadius(VacuumCleanerController cleaner)
    {
        var origin = cleaner.Transform.Position;
        var radius = 0.2f;
        foreach (var collider in cleaner.GetComponentsInChildren<Collider>())
        {
            if (collider.IsTrigger || !collider.Enabled)
                continue;
            var b = collider.Bounds;
            var dx = MathF.Max(MathF.Abs(b.Min.X - origin.X), MathF.Abs(b.Max.X - origin.X));
            var dz = MathF.Max(MathF.Abs(b.Min.Z - origin.Z), MathF.Abs(b.Max.Z - origin.Z));
            radius = MathF.Max(radius, MathF.Min(MathF.Sqrt(dx * dx + dz * dz), 0.8f));
        }
        return radius;
    }

    /// <summary>From the cleaner's middle to the middle of its cleaning plane.</summary>
    private static Vector3 NozzleOffset(VacuumCleanerController cleaner) =>
        (cleaner.CleaningPlaneBounds.Center - cleaner.Transform.Position) with { Y = 0f };

    private static Vector3 Clamp(Vector3 p, VacuumCleanerController cleaner) =>
        new(Math.Clamp(p.X, cleaner.XRange.X, cleaner.XRange.Y), 0f, Math.Clamp(p.Z, cleaner.ZRange.X, cleaner.ZRange.Y));

    private Vector2 ScreenOf(Vector3 ground)
    {
        var p = _scene.Rig.MainCamera.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The ground point under a screen point, as the cleaner's press ray finds it.</summary>
    private Vector3 GroundOf(Vector2 screen)
    {
        _scene.Rig.MainCamera.ScreenPointToRay(screen, out var origin, out var direction);
        if (Physics.Raycast(origin, direction, out var hit, 100f, VacuumCleanerController.PressRayMask, QueryTriggerInteraction.Ignore))
            return hit.Point with { Y = 0f };
        var t = MathF.Abs(direction.Y) > 1e-5f ? -origin.Y / direction.Y : 0f;
        return (origin + direction * t) with { Y = 0f };
    }
}
