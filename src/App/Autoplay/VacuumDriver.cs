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

    /// <summary>
    /// Clearance beyond the cleaner's body round an object that cannot spill and round one that can, in the fast
    /// sweep; afterwards the player goes closer to a bottle, slowly.
    /// </summary>
    public const float ObjectClearance = 0.1f;
    public const float SpillClearance = 0.35f;
    public const float CarefulSpillClearance = 0.25f;

    /// <summary>The last try goes right up to a bottle, slowly, before the carpet is given up.</summary>
    public const float LastSpillClearance = 0.06f;

    /// <summary>An object that cannot spill is still kept clear of while it stands this close to one that can.</summary>
    public const float ShieldDistance = 1f;

    /// <summary>Speed near a bottle, and while pushing one's stand, world units per second.</summary>
    public const float CarefulSpeed = 1.5f;
    public const float PushSpeed = 0.5f;

    /// <summary>Game seconds without progress after which the player tries harder, then gives the carpet up.</summary>
    public const float GiveUpSeconds = 15f;

    private const int ObstacleRefreshFrames = 10;
    private const int MaxVisits = 4;
    private const int MaxPushes = 2;
    private const float NoWayRetrySeconds = 3f;
    private const float StallSeconds = 4f;

    /// <summary>
    /// Room between the cleaner's side and a part on a stand as it passes side on, the speed it passes at, and how
    /// far apart the points of the pass lie (world units, per second).
    /// </summary>
    public const float PassGap = 0.03f;
    public const float PassSpeed = 0.6f;
    private const float PassSpacing = 0.08f;

    /// <summary>How far a pass may run in to its first point and out from its last, looking for open ground.</summary>
    private const float PassLeadIn = 2.5f;

    /// <summary>
    /// How far beyond open ground a pass begins when it can: the cleaner turns onto the straight run in there, so
    /// it has finished turning (it turns with a lag) well before it comes close.
    /// </summary>
    private const float PassRunUp = 0.8f;

    /// <summary>How far before and after an item the nozzle's middle passes.</summary>
    private const float ItemPass = 0.35f;
    private const float Arrived = 0.05f;

    /// <summary>How far beyond where its middle may go the cleaner still knocks a thing over.</summary>
    private const float KnockReach = 0.3f;

    private readonly Finger _finger;
    private readonly DragSteering _drag;
    private readonly CoverageGrid _grid = new();
    private readonly List<Waypoint> _route = new();
    private readonly List<Vector3> _detour = new();
    private readonly List<(Bounds Footprint, float Clearance)> _obstacles = new();
    private readonly List<Bounds> _spills = new();
    private readonly List<(Bounds Footprint, bool Spills)> _footprints = new();
    private readonly List<(GameObject Root, Collider[] Colliders, bool Spills)> _objects = new();
    private readonly List<(Vector3 Point, Vector3 Along)> _loop = new();
    private readonly HashSet<int> _unreachable = new();
    private readonly Dictionary<int, double> _noWayUntil = new();
    private readonly Dictionary<int, int> _visits = new();
    private IVacuumPlay _scene = null!;
    private Carpet? _carpet;
    private bool _carpetRead;
    private Phase _phase;
    private int _next;
    private int _obstacleAge;
    private float _bodyRadius;
    private float _sideReach;
    private double _lastProgressAt;
    private int _lastDirt;
    private long _idleUntil;
    private int _pushes;
    private float _closest;
    private int _closestFor = -1;
    private double _closestAt;

    public VacuumDriver(Finger finger)
    {
        _finger = finger;
        _drag = new DragSteering(finger);
    }

    private enum Phase
    {
        Sweep,
        Spots,
        LastTry,
        GiveUp,
    }

    /// <summary>
    /// A point for the cleaner's middle, or (<see cref="Nozzle"/>) for the middle of its nozzle (<see cref="Mouth"/>
    /// for an item to swallow); <see cref="Pass"/> marks the points of a side-on pass close by a part on a stand.
    /// </summary>
    private readonly record struct Waypoint(Vector3 Point, bool Nozzle, bool Mouth = false, bool Detour = false, bool Push = false, bool Pass = false);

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
        if (_drag.EnsureDown(cleaner.Transform.Position))
            Steer(cleaner);
        return true;
    }

    private void Begin(Carpet carpet, VacuumCleanerController cleaner)
    {
        _carpet = carpet;
        Carpets++;
        _drag.Camera = _scene.Rig.MainCamera;
        _drag.Receiver = _scene.Rig.Input.GameObject;
        _bodyRadius = BodyRadius(cleaner);
        _sideReach = SideReach(cleaner);
        _objects.Clear();
        foreach (var child in _scene.Rig.ObjectsParent.Transform.Children)
        {
            var root = child.GameObject;
            _objects.Add((root, root.GetComponentsInChildren<Collider>(), root.GetComponentInChildren<LoseObject>(includeInactive: true) is not null));
        }
        ForgetTries();
        _pushes = 0;
        _phase = Phase.Sweep;
        _lastProgressAt = Time.GameTime;
        _lastDirt = int.MaxValue;
        ReadObstacles();
        ReadCarpet();
        ReadDirt();
        PlanSweep(cleaner);
        Log.Debug($"Autoplay: carpet {Carpets}: {_objects.Count} objects, body radius {_bodyRadius:F2} (side {_sideReach:F2}), a sweep of {_route.Count} points.");
    }

    private void Steer(VacuumCleanerController cleaner)
    {
        var position = cleaner.Transform.Position;
        if (_next >= _route.Count && (Time.FrameCount < _idleUntil || !PlanNext(cleaner)))
        {
            // Nothing to do for now (the count may still be catching up): hold still and look again soon.
            if (_next >= _route.Count && Time.FrameCount >= _idleUntil)
                _idleUntil = Time.FrameCount + 30;
            _drag.Hold();
            return;
        }
        var point = _route[_next];
        var offset = point.Mouth ? MouthOffset(cleaner) : point.Nozzle ? NozzleOffset(cleaner) : Vector3.Zero;
        var target = Clamp(point.Point - offset, cleaner);
        var toTarget = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        var distance = toTarget.Length();
        var step = (point.Push ? PushSpeed : point.Pass ? PassSpeed : NearSpill(position) ? CarefulSpeed : Speed) * Time.DeltaTime;
        if (distance < MathF.Max(Arrived, step * 0.5f))
        {
            _next++;
            _drag.Hold();
            return;
        }
        // A point the cleaner gets no nearer to for a while (pushed objects in the way, a finger that cannot
        // grip) is left for later.
        if (distance < _closest - 0.05f || _next != _closestFor)
        {
            _closest = distance;
            _closestFor = _next;
            _closestAt = Time.GameTime;
        }
        else if (Time.GameTime - _closestAt > StallSeconds)
        {
            Log.Debug($"Autoplay: no nearer to {target} for {StallSeconds:F0} s; leaving it for a while.");
            _noWayUntil[_grid.CellAt(point.Point)] = Time.GameTime + NoWayRetrySeconds;
            _next++;
            SkipPassUnlessOn(point);
            _closestFor = -1;
            _drag.Hold();
            return;
        }
        var move = toTarget / distance * MathF.Min(step, distance);
        // The points of a way round are followed as planned: they keep to cells clear of the objects.
        if (!point.Detour && !point.Push && !_grid.IsClear(position, position + move * 3f) && !Detour(position, target))
        {
            // Nowhere to go that way now: leave the point for later and take the next.
            // Objects move (they are pushed, they fall): the point is tried again a little later.
            Log.Debug($"Autoplay: no way from {position} to {target} now; leaving it for a while.");
            _noWayUntil[_grid.CellAt(point.Point)] = Time.GameTime + NoWayRetrySeconds;
            _next++;
            SkipPassUnlessOn(point);
            _drag.Hold();
            return;
        }
        if (_next < _route.Count && _route[_next] != point)
            return; // a detour was put in front: steer along it from the next frame
        _drag.Move(move, cleaner.MoveSpeed);
    }

    /// <summary>Every target is worth trying again.</summary>
    private void ForgetTries()
    {
        _unreachable.Clear();
        _noWayUntil.Clear();
        _visits.Clear();
    }

    /// <summary>A pass close by a part on a stand is driven only from its way in: when that is left out, so is the pass.</summary>
    private void SkipPassUnlessOn(Waypoint left)
    {
        if (left.Pass)
            return;
        while (_next < _route.Count && _route[_next].Pass)
            _next++;
    }

    /// <summary>Puts a way round the objects in front of the current point; false when there is none.</summary>
    private bool Detour(Vector3 from, Vector3 to)
    {
        _detour.Clear();
        if (!_grid.TryFindPath(from, to, _detour) || _detour.Count == 0)
            return false;
        // The last point is the target itself, already on the route.
        for (var i = _detour.Count - 2; i >= 0; i--)
            _route.Insert(_next, new Waypoint(_detour[i], false, Detour: true));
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
        {
            // After the sweep the player pushes what does not spill out of the way: only bottles are kept clear.
            _phase = Phase.Spots;
            ReadObstacles();
            if (PlanPasses(cleaner))
                return true;
        }
        if (Time.GameTime - _lastProgressAt > GiveUpSeconds && _phase == Phase.Spots)
        {
            // A last try at everything left, objects or not, before the carpet is given up.
            Log.Info($"Autoplay: no progress on this carpet for {GiveUpSeconds:F0} s; trying every spot left, right up to the bottles.");
            _phase = Phase.LastTry;
            _lastProgressAt = Time.GameTime;
            ForgetTries();
            ReadObstacles();
            if (PlanPasses(cleaner))
                return true;
        }
        else if (Time.GameTime - _lastProgressAt > GiveUpSeconds && _phase == Phase.LastTry)
        {
            // The dirt left is under a bottle's stand: ease it off the carpet, slowly, and clean on (a few times);
            // then give up and knock it over, so the level starts again.
            _lastProgressAt = Time.GameTime;
            if (_pushes++ < MaxPushes && PlanPush(cleaner))
            {
                Log.Info("Autoplay: still no progress on this carpet; easing a bottle's stand off it.");
                _phase = Phase.Spots;
                return true;
            }
            Log.Info("Autoplay: still no progress on this carpet; knocking a bottle over to start the level again.");
            _phase = Phase.GiveUp;
        }
        if (_phase == Phase.GiveUp)
        {
            if (PlanKnockOver(cleaner))
                return true;
            // Nothing left to knock over (what spills was pushed off the carpet): clean on, everywhere again.
            Log.Info("Autoplay: nothing to knock over on this carpet; cleaning on.");
            _phase = Phase.Spots;
            _lastProgressAt = Time.GameTime;
            ForgetTries();
            ReadObstacles();
        }
        var nozzle = cleaner.Transform.Position + NozzleOffset(cleaner);
        if (PlanItem(nozzle) || PlanSpot(nozzle))
            return true;
        Log.Debug($"Autoplay: nothing reachable left ({dirt} dirty texels, {_unreachable.Count} cells left out).");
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
            var p = (item.GetComponent<Collider>() is { } body ? body.Bounds.Center : item.Transform.Position) with { Y = 0f };
            var d = Vector3.DistanceSquared(p, nozzle);
            if (d < best && IsWorthTrying(_grid.CellAt(p)))
            {
                best = d;
                found = p;
            }
        }
        if (best == float.MaxValue)
            return false;
        // Run the nozzle over the item, as a player sweeps across it, from a new side on each try.
        var visits = Visit(found);
        var along = new Vector2(found.X - nozzle.X, found.Z - nozzle.Z);
        along = along.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(along);
        var (sin, cos) = MathF.SinCos((visits - 1) * MathF.PI / 3f);
        along = new Vector2(along.X * cos - along.Y * sin, along.X * sin + along.Y * cos);
        var pass = new Vector3(along.X, 0f, along.Y) * ItemPass;
        _route.Add(new Waypoint(found - pass, true, Mouth: true));
        _route.Add(new Waypoint(found + pass, true, Mouth: true));
        return true;
    }

    /// <summary>False for a target tried too often, or one with no way to it a moment ago.</summary>
    private bool IsWorthTrying(int cell) =>
        !_unreachable.Contains(cell) && (!_noWayUntil.TryGetValue(cell, out var until) || Time.GameTime >= until);

    /// <summary>Counts a visit to a target; one still there after a few visits is out of reach and left out.</summary>
    private int Visit(Vector3 target)
    {
        var cell = _grid.CellAt(target);
        var visits = _visits.GetValueOrDefault(cell) + 1;
        _visits[cell] = visits;
        if (visits >= MaxVisits)
            _unreachable.Add(cell);
        return visits;
    }

    private bool PlanSpot(Vector3 nozzle)
    {
        var best = float.MaxValue;
        var found = -1;
        for (var cell = 0; cell < _grid.Size * _grid.Size; cell++)
        {
            if (!_grid.IsDirty(cell) || !IsWorthTrying(cell))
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
        _ = Visit(_grid.Centre(found));
        _route.Add(new Waypoint(_grid.Centre(found), true));
        return true;
    }

    /// <summary>
    /// Passes side on round every part that stands on a fixed stand (touched, it falls and the level is lost), close
    /// enough for the cleaning plane to reach right up to it: in along a straight run from open ground, once round
    /// (or along the stretch the cleaner may go), out along a straight run. False when there is none to pass.
    /// </summary>
    private bool PlanPasses(VacuumCleanerController cleaner)
    {
        var planned = false;
        foreach (var (root, _, spills) in _objects)
        {
            if (spills && !root.IsDestroyed && StandHeldPart(root) is { } footprint)
                planned |= PlanPass(footprint, cleaner);
        }
        return planned;
    }

    private bool PlanPass(Bounds footprint, VacuumCleanerController cleaner)
    {
        SidePass.Loop(footprint, _sideReach + PassGap, PassSpacing, _loop);
        var count = _loop.Count;
        // The longest stretch of the loop inside the area the cleaner may go (all of it, and a little more, when it can).
        int bestStart = 0, bestLength = 0;
        for (var start = 0; start < count; start++)
        {
            if (!Free(_loop[start].Point, footprint, _sideReach + PassGap, cleaner) || Free(_loop[(start + count - 1) % count].Point, footprint, _sideReach + PassGap, cleaner))
                continue;
            var length = 0;
            while (length < count && Free(_loop[(start + length) % count].Point, footprint, _sideReach + PassGap, cleaner))
                length++;
            if (length > bestLength)
                (bestStart, bestLength) = (start, length);
        }
        if (bestLength == 0 && Free(_loop[0].Point, footprint, _sideReach + PassGap, cleaner))
            bestLength = count + count / 8;
        while (bestLength > 2)
        {
            var (first, firstAlong) = _loop[bestStart % count];
            var (last, lastAlong) = _loop[(bestStart + bestLength - 1) % count];
            if (LeadOut(first, -firstAlong, footprint, cleaner) is { } wayIn && LeadOut(last, lastAlong, footprint, cleaner) is { } wayOut)
            {
                _route.Add(new Waypoint(wayIn, false));
                for (var i = 0; i < bestLength; i++)
                    _route.Add(new Waypoint(_loop[(bestStart + i) % count].Point, false, Detour: true, Pass: true));
                _route.Add(new Waypoint(wayOut, false, Detour: true, Pass: true));
                Log.Debug($"Autoplay: passing side on round a part on a stand at {footprint.Center}: {bestLength} points from {first} to {last}, in from {wayIn}, out to {wayOut}.");
                return true;
            }
            bestStart++;
            bestLength -= 2;
        }
        Log.Debug($"Autoplay: no way to pass the part on a stand at {footprint.Center}.");
        return false;
    }

    /// <summary>
    /// A point from <paramref name="from"/> along <paramref name="direction"/> on open ground (a run-up further on
    /// when it can), every step of the way reachable.
    /// </summary>
    private Vector3? LeadOut(Vector3 from, Vector3 direction, Bounds part, VacuumCleanerController cleaner)
    {
        for (var d = 0.1f; d <= PassLeadIn; d += 0.1f)
        {
            var p = from + direction * d;
            if (!Free(p, part, _bodyRadius + ObjectClearance, cleaner))
                return null;
            if (_grid.IsBlocked(_grid.CellAt(p)))
                continue;
            for (var more = 0.1f; more <= PassRunUp + 1e-3f; more += 0.1f)
            {
                var q = p + direction * more;
                if (!Free(q, part, _bodyRadius + ObjectClearance, cleaner) || _grid.IsBlocked(_grid.CellAt(q)))
                    break;
                p = q;
            }
            return p;
        }
        return null;
    }

    /// <summary>
    /// True when the cleaner's middle may go to <paramref name="p"/> on a pass round <paramref name="part"/>: it is
    /// not held back there, and it stays <paramref name="reach"/> from every other object (pushed along, one could
    /// knock the part over).
    /// </summary>
    private bool Free(Vector3 p, Bounds part, float reach, VacuumCleanerController cleaner)
    {
        if (Vector3.DistanceSquared(Clamp(p, cleaner), p with { Y = 0f }) > 1e-4f)
            return false;
        var centre = part.Center;
        foreach (var (footprint, _) in _footprints)
        {
            if (centre.X >= footprint.Min.X && centre.X <= footprint.Max.X && centre.Z >= footprint.Min.Z && centre.Z <= footprint.Max.Z)
                continue; // the part's own object
            if (GroundDistanceSquared(p, footprint) < reach * reach)
                return false;
        }
        return true;
    }

    /// <summary>The ground footprint of an object's lose part when that part stands on a fixed stand, or null.</summary>
    private static Bounds? StandHeldPart(GameObject root)
    {
        var onStand = false;
        foreach (var body in root.GetComponentsInChildren<Rigidbody>())
            onStand |= body.IsKinematic && body.GameObject.Layer == Layers.FailObjectsFallTrigger;
        if (!onStand || root.GetComponentInChildren<LoseObject>() is not { } part)
            return null;
        return Footprint(part.GetComponentsInChildren<Collider>());
    }

    /// <summary>
    /// Comes at the first object that spills from the carpet's middle and pushes it slowly outwards, off the carpet,
    /// uncovering what it stood on.
    /// </summary>
    private bool PlanPush(VacuumCleanerController cleaner)
    {
        var carpet = _carpet!.CarpetBounds;
        foreach (var (root, colliders, spills) in _objects)
        {
            if (!spills || root.IsDestroyed || Footprint(colliders) is not { } footprint)
                continue;
            var at = footprint.Center with { Y = 0f };
            if (at.X < carpet.Min.X || at.X > carpet.Max.X || at.Z < carpet.Min.Z || at.Z > carpet.Max.Z)
                continue;
            var outward = new Vector3(at.X - carpet.Center.X, 0f, at.Z - carpet.Center.Z);
            outward = outward.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(outward);
            var half = MathF.Max(footprint.Extents.X, footprint.Extents.Z);
            _route.Add(new Waypoint(at - outward * (_bodyRadius + half + 0.3f), false));
            _route.Add(new Waypoint(at + outward * (half + 2.5f), false, Push: true));
            return true;
        }
        return false;
    }

    /// <summary>
    /// Drives through the first object that spills (a part on a stand first: it falls at a touch) within the
    /// cleaner's reach: the level is lost and starts again.
    /// </summary>
    private bool PlanKnockOver(VacuumCleanerController cleaner)
    {
        var carpet = _carpet!.CarpetBounds;
        for (var round = 0; round < 2; round++)
        {
            foreach (var (root, _, spills) in _objects)
            {
                if (!spills || root.IsDestroyed || StandHeldPart(root) is var held && (held is not null) != (round == 0))
                    continue;
                var position = cleaner.Transform.Position;
                var goal = (held?.Center ?? root.Transform.Position) with { Y = 0f };
                if (goal.X < carpet.Min.X || goal.X > carpet.Max.X || goal.Z < carpet.Min.Z || goal.Z > carpet.Max.Z)
                    continue;
                if (Vector3.Distance(Clamp(goal, cleaner), goal) > KnockReach)
                    continue;
                var direction = new Vector3(goal.X - position.X, 0f, goal.Z - position.Z);
                direction = direction.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(direction);
                _obstacles.Clear();
                _grid.ReadObstacles(_obstacles);
                _route.Add(new Waypoint(goal + direction * 1.5f, false));
                return true;
            }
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

    /// <summary>Where the carpet lies: its mask is drawn before the carpet is played and holds still meanwhile.</summary>
    private void ReadCarpet()
    {
        var mask = _scene.Rig.DirtHelper.DirtMaskRenderTexture;
        _carpetRead = mask is not null;
        if (mask is not null)
            _grid.ReadCarpet(mask);
    }

    private void ReadDirt()
    {
        if (!_carpetRead)
            ReadCarpet();
        if (_carpetRead && _scene.Rig.DirtHelper.DirtCleaningRenderTexture is { } marks)
            _grid.ReadDirt(marks);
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
        _spills.Clear();
        _footprints.Clear();
        if (_phase is not Phase.GiveUp)
        {
            foreach (var (root, colliders, spills) in _objects)
            {
                if (!root.IsDestroyed && root.ActiveInHierarchy && Footprint(colliders) is { } footprint)
                {
                    _footprints.Add((footprint, spills));
                    if (spills)
                        _spills.Add(footprint);
                }
            }
            foreach (var (footprint, spills) in _footprints)
            {
                if (spills)
                    _obstacles.Add((footprint, _bodyRadius + _phase switch { Phase.Sweep => SpillClearance, Phase.Spots => CarefulSpillClearance, _ => LastSpillClearance }));
                else if (_phase == Phase.Sweep || (_phase == Phase.Spots && NearSpill(footprint, ShieldDistance)))
                    _obstacles.Add((footprint, _bodyRadius + ObjectClearance)); // pushed, it could knock a bottle over
            }
        }
        _grid.ReadObstacles(_obstacles);
    }

    /// <summary>The ground footprint of an object's solid parts as they stand now, or null.</summary>
    private static Bounds? Footprint(Collider[] colliders)
    {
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
        return footprint;
    }

    /// <summary>True when a footprint lies within <paramref name="distance"/> of something that spills.</summary>
    private bool NearSpill(Bounds footprint, float distance)
    {
        foreach (var spill in _spills)
        {
            var dx = MathF.Max(0f, MathF.Max(spill.Min.X - footprint.Max.X, footprint.Min.X - spill.Max.X));
            var dz = MathF.Max(0f, MathF.Max(spill.Min.Z - footprint.Max.Z, footprint.Min.Z - spill.Max.Z));
            if (dx * dx + dz * dz < distance * distance && spill != footprint)
                return true;
        }
        return false;
    }

    /// <summary>True when the cleaner's body is within the wide berth of something that spills.</summary>
    private bool NearSpill(Vector3 position)
    {
        var reach = _bodyRadius + SpillClearance;
        foreach (var footprint in _spills)
        {
            if (GroundDistanceSquared(position, footprint) < reach * reach)
                return true;
        }
        return false;
    }

    /// <summary>The square of the ground distance from a point to a footprint (0 inside it).</summary>
    private static float GroundDistanceSquared(Vector3 p, Bounds footprint)
    {
        var nearest = Vector3.Clamp(p, footprint.Min, footprint.Max);
        var dx = p.X - nearest.X;
        var dz = p.Z - nearest.Z;
        return dx * dx + dz * dz;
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

    /// <summary>How far the cleaner's solid body reaches sideways from its middle (it faces where it goes).</summary>
    private static float SideReach(VacuumCleanerController cleaner)
    {
        var origin = cleaner.Transform.Position;
        var toLocal = Quaternion.Inverse(cleaner.Transform.Rotation);
        var reach = 0.2f;
        foreach (var collider in cleaner.GetComponentsInChildren<Collider>())
        {
            // The nozzle's walls count though they are still off: they come on with cleaning, a frame after this.
            if (collider.IsTrigger)
                continue;
            var b = collider.Bounds;
            foreach (var x in (ReadOnlySpan<float>)[b.Min.X, b.Max.X])
            {
                foreach (var z in (ReadOnlySpan<float>)[b.Min.Z, b.Max.Z])
                    reach = MathF.Max(reach, MathF.Abs(Vector3.Transform(new Vector3(x - origin.X, 0f, z - origin.Z), toLocal).X));
            }
        }
        return MathF.Min(reach, 0.8f);
    }

    /// <summary>From the cleaner's middle to the middle of the nozzle that swallows the items.</summary>
    private static Vector3 MouthOffset(VacuumCleanerController cleaner) =>
        cleaner.CurrentSkin?.NozzleCollider is { } nozzle ? (nozzle.Bounds.Center - cleaner.Transform.Position) with { Y = 0f } : NozzleOffset(cleaner);

    /// <summary>From the cleaner's middle to the middle of its cleaning plane.</summary>
    private static Vector3 NozzleOffset(VacuumCleanerController cleaner) =>
        (cleaner.CleaningPlaneBounds.Center - cleaner.Transform.Position) with { Y = 0f };

    /// <summary>A ground point moved into the area the cleaner may go (narrower near the camera).</summary>
    private static Vector3 Clamp(Vector3 p, VacuumCleanerController cleaner) => cleaner.ClampToRange(p) with { Y = 0f };
}
