using System.Numerics;
using Engine;

namespace App.Autoplay;

/// <summary>
/// Plans where the scripted player takes the cleaner over a carpet: first a covering sweep in rows that goes round
/// every object (with a wide berth round the ones that spill), then passes side on round the parts on stands, then
/// the spots still dirty and the small items left, nearest first. Dirt under an object that cannot spill is reached
/// by nudging the object aside; a carpet that still cannot be finished after a long while is given up by knocking
/// a bottle over, so the level starts again with a new layout. It reads the dirt from the cleaning textures, as the
/// dirt is seen on screen.
/// </summary>
internal sealed partial class VacuumPlanner
{
    /// <summary>Game seconds without progress after which the player tries harder, then gives the carpet up.</summary>
    public const float GiveUpSeconds = 15f;

    private const int MaxVisits = 4;
    private const int MaxPushes = 2;
    private const float NoWayRetrySeconds = 3f;

    /// <summary>How far before and after an item the nozzle's middle passes.</summary>
    private const float ItemPass = 0.35f;

    /// <summary>How near a part on a stand a spot is reached with the edge of the plane, and how far ahead of the middle the plane must lie for it.</summary>
    private const float EdgeNear = 1f;
    private const float MinEdgeForward = 0.05f;

    private readonly CoverageGrid _grid;
    private readonly VacuumObstacles _obstacles;
    private readonly List<Waypoint> _route = new();
    private readonly HashSet<int> _unreachable = new();
    private readonly Dictionary<int, double> _noWayUntil = new();
    private readonly Dictionary<int, int> _visits = new();
    private IVacuumPlay _scene = null!;
    private Carpet? _carpet;
    private bool _carpetRead;
    private double _lastProgressAt;
    private int _lastDirt;
    private int _pushes;
    private CleaningPlane _plane;
    private bool _shove;

    public VacuumPlanner(CoverageGrid grid, VacuumObstacles obstacles)
    {
        _grid = grid;
        _obstacles = obstacles;
    }

    /// <summary>The route planned, followed from <see cref="Next"/>.</summary>
    public List<Waypoint> Route => _route;

    /// <summary>The index of the point the cleaner heads for.</summary>
    public int Next { get; set; }

    public VacuumPhase Phase { get; private set; }

    /// <summary>
    /// Starts on a new carpet with the first plan: the covering sweep, or with <paramref name="knockOver"/> straight
    /// through the first bottle.
    /// </summary>
    public void Begin(IVacuumPlay scene, Carpet carpet, VacuumCleanerController cleaner, bool knockOver)
    {
        _scene = scene;
        _carpet = carpet;
        _sideReach = CleanerReach.SideReach(cleaner);
        _plane = CleaningPlane.Of(cleaner);
        ForgetTries();
        _pushes = 0;
        _shove = knockOver;
        Phase = knockOver ? VacuumPhase.GiveUp : VacuumPhase.Sweep;
        _lastProgressAt = Time.GameTime;
        _lastDirt = int.MaxValue;
        ReadObstacles();
        ReadCarpet();
        ReadDirt();
        _route.Clear();
        Next = 0;
        if (knockOver)
            PlanKnockOver(cleaner);
        else
            PlanSweep(cleaner);
    }

    /// <summary>How far the cleaner's body reaches sideways (the side passes go by on that side).</summary>
    public float SideReach => _sideReach;

    public void ReadObstacles() => _obstacles.Read(Phase);

    /// <summary>No way to <paramref name="point"/> now: it is left for a while (objects move, it is tried again later).</summary>
    public void LeaveForLater(Waypoint point)
    {
        _noWayUntil[_grid.CellAt(point.Point)] = Time.GameTime + NoWayRetrySeconds;
        Next++;
        SkipPassUnlessOn(point);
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
        while (Next < _route.Count && _route[Next].Pass)
            Next++;
    }

    /// <summary>After the sweep: the dirty spots and the items, then nudging, then giving up.</summary>
    public bool PlanNext(VacuumCleanerController cleaner)
    {
        _route.Clear();
        Next = 0;
        ReadDirt();
        var dirt = TotalDirt();
        if (dirt < _lastDirt)
        {
            _lastDirt = dirt;
            _lastProgressAt = Time.GameTime;
        }
        if (Phase == VacuumPhase.Sweep)
        {
            // After the sweep the player pushes what does not spill out of the way: only bottles are kept clear.
            Phase = VacuumPhase.Spots;
            ReadObstacles();
            if (PlanPasses(cleaner))
                return true;
        }
        if (Time.GameTime - _lastProgressAt > GiveUpSeconds && Phase == VacuumPhase.Spots)
        {
            // A last try at everything left, objects or not, before the carpet is given up.
            Log.Info($"Autoplay: no progress on this carpet for {GiveUpSeconds:F0} s; trying every spot left, right up to the bottles.");
            Phase = VacuumPhase.LastTry;
            _lastProgressAt = Time.GameTime;
            ForgetTries();
            ReadObstacles();
            if (PlanPasses(cleaner))
                return true;
        }
        else if (Time.GameTime - _lastProgressAt > GiveUpSeconds && Phase == VacuumPhase.LastTry)
        {
            // The dirt left is under a bottle's stand: ease it off the carpet, slowly, and clean on (a few times);
            // then give up and knock it over, so the level starts again.
            _lastProgressAt = Time.GameTime;
            if (_pushes++ < MaxPushes && PlanPush())
            {
                Log.Info("Autoplay: still no progress on this carpet; easing a bottle's stand off it.");
                Phase = VacuumPhase.Spots;
                return true;
            }
            Log.Info("Autoplay: still no progress on this carpet; knocking a bottle over to start the level again.");
            Phase = VacuumPhase.GiveUp;
        }
        if (Phase == VacuumPhase.GiveUp)
        {
            if (PlanKnockOver(cleaner))
                return true;
            // Nothing left to knock over (what spills was pushed off the carpet): clean on, everywhere again.
            Log.Info("Autoplay: nothing to knock over on this carpet; cleaning on.");
            Phase = VacuumPhase.Spots;
            _lastProgressAt = Time.GameTime;
            ForgetTries();
            ReadObstacles();
        }
        var nozzle = cleaner.Transform.Position + CleanerReach.NozzleOffset(cleaner);
        if (PlanItem(nozzle) || PlanSpot(nozzle, cleaner))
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

    private bool PlanSpot(Vector3 nozzle, VacuumCleanerController cleaner)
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
        var spot = _grid.Centre(found);
        _ = Visit(spot);
        var middle = CleanerReach.Clamp(spot - CleanerReach.NozzleOffset(cleaner), cleaner);
        if ((_grid.IsBlocked(_grid.CellAt(middle)) || Vector3.DistanceSquared(middle + CleanerReach.NozzleOffset(cleaner), spot) > 0.01f)
            && EdgeWorthIt(spot)
            && EdgeApproach.Find(_grid, _plane, spot, cleaner.Transform.Position with { Y = 0f }, p => Vector3.DistanceSquared(CleanerReach.Clamp(p, cleaner), p) < 1e-4f) is var (runIn, at))
        {
            // The middle of the plane cannot get there: come in straight so that its edge passes over the spot.
            _route.Add(new Waypoint(runIn, false));
            _route.Add(new Waypoint(at, false));
            return true;
        }
        _route.Add(new Waypoint(spot, true));
        return true;
    }

    /// <summary>
    /// True when a spot is worth reaching with the edge of the plane: within a metre of a part on a stand, whose
    /// ring the covering plan leaves. Not for a plane that lies under the cleaner's middle (the robot): there it
    /// brought more lost tries than it saved.
    /// </summary>
    private bool EdgeWorthIt(Vector3 spot)
    {
        if (_plane.Forward < MinEdgeForward)
            return false;
        foreach (var (root, _, spills) in _obstacles.Objects)
        {
            if (spills && VacuumObstacles.StandHeldPart(root) is { } part && CleanerReach.GroundDistanceSquared(spot, part) < EdgeNear * EdgeNear)
                return true;
        }
        return false;
    }

    /// <summary>Rows across the carpet along x, serpentine, split where an object stands and joined round it.</summary>
    private void PlanSweep(VacuumCleanerController cleaner)
    {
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
            var a = CleanerReach.Clamp(new Vector3(forward ? from : to, 0f, z), cleaner);
            var b = CleanerReach.Clamp(new Vector3(forward ? to : from, 0f, z), cleaner);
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
}
