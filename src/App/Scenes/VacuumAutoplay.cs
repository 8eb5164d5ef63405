using System.Numerics;
using Engine;

namespace App.Scenes;

/// <summary>
/// A scripted finger for the vacuuming stage, writing the pointer the same way the window's mouse does (before
/// input runs each frame), so tests, benchmarks and screenshots play real levels. It steers by feedback: each
/// frame it moves the finger so that the cleaner heads for its next waypoint. "Sweep" mows the carpet in rows,
/// then crosses it in columns, fetches every small item left and finally the remaining dirty spots; "push" drives
/// the cleaner through the first object that can spill.
/// </summary>
public sealed class VacuumAutoplay : Behaviour
{
    public enum Strategy
    {
        Sweep,
        Push,
    }

    private readonly Action _drive;
    private readonly List<Vector3> _waypoints = new();
    private int _next;
    private bool _pressed;
    private bool _planned;
    private int _phase;
    private Vector3 _finger;

    public VacuumAutoplay() => _drive = Drive;

    public IVacuumPlay Director { get; set; } = null!;

    public Strategy Mode { get; set; }

    /// <summary>How fast the cleaner is steered, world units per second.</summary>
    public float Speed { get; set; } = 4f;

    /// <summary>How fast the cleaner is driven into an object in a push, world units per second: a firm shove.</summary>
    public float PushSpeed { get; set; } = 9f;

    /// <summary>Waypoints reached so far (for tests).</summary>
    public int Reached { get; private set; }

    protected override void OnEnable() => EngineLoop.Current.AddHook(FramePhase.PointerSources, _drive, order: HookOrder.ScriptedPointer);

    protected override void OnDisable() => EngineLoop.Current.RemoveHook(FramePhase.PointerSources, _drive);

    private void Drive()
    {
        var source = PointerInput.Instance.Source;
        var cleaner = Director.Rig.Cleaner;
        if (!Director.Playing || !cleaner.Enabled || Director.CurrentCarpet is null)
        {
            if (_pressed)
                source.Release();
            _pressed = false;
            _planned = false;
            return;
        }
        var camera = Director.Rig.MainCamera;
        if (!_planned)
        {
            Plan(Director.CurrentCarpet, cleaner);
            _planned = true;
        }
        var position = cleaner.Transform.Position;
        if (!_pressed)
        {
            _finger = new Vector3(position.X, 0f, position.Z);
            source.Press(ScreenOf(camera, _finger));
            _pressed = true;
            return;
        }
        if (_next >= _waypoints.Count && !Replan(cleaner))
        {
            source.Press(ScreenOf(camera, _finger));
            return;
        }
        var target = _waypoints[_next];
        var toTarget = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        var distance = toTarget.Length();
        var step = (Mode == Strategy.Push && _next >= _pushFrom ? PushSpeed : Speed) * Time.DeltaTime;
        if (distance < MathF.Max(0.04f, step * 0.5f))
        {
            _next++;
            Reached++;
            source.Press(ScreenOf(camera, _finger));
            return;
        }
        var move = toTarget / distance * MathF.Min(step, distance);
        _finger += move / cleaner.MoveSpeed;
        // Pressed again every frame: a window writes its mouse button into the pointer before each frame.
        source.Press(ScreenOf(camera, _finger));
    }

    private static Vector2 ScreenOf(Camera camera, Vector3 ground)
    {
        var p = camera.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }

    private void Plan(Carpet carpet, VacuumCleanerController cleaner)
    {
        FindSpillables();
        _waypoints.Clear();
        _next = 0;
        _phase = 0;
        if (Mode == Strategy.Push)
        {
            PlanPush(cleaner);
            return;
        }
        PlanRows(carpet, cleaner, alongX: true);
    }

    /// <summary>After a pass: the crossing pass, then the items, then the dirty spots, one at a time.</summary>
    private bool Replan(VacuumCleanerController cleaner)
    {
        if (Mode == Strategy.Push || Director.CurrentCarpet is not { } carpet)
            return false;
        _waypoints.Clear();
        _next = 0;
        _phase++;
        FindSpillables();
        if (_phase == 1)
            PlanRows(carpet, cleaner, alongX: false);
        if (_waypoints.Count == 0)
            PlanItems(cleaner);
        if (_waypoints.Count == 0)
            PlanDirtySpot(cleaner);
        return _waypoints.Count > 0;
    }

    private void PlanRows(Carpet carpet, VacuumCleanerController cleaner, bool alongX)
    {
        var bounds = carpet.CarpetBounds;
        var plane = cleaner.CleaningPlaneBounds;
        var width = MathF.Max(plane.Size.X, plane.Size.Z);
        var spacing = MathF.Max(0.2f, width * 0.7f);
        var reach = MathF.Min(plane.Size.X, plane.Size.Z) * 0.5f;
        var (lo, hi) = alongX ? (bounds.Min.Z, bounds.Max.Z) : (bounds.Min.X, bounds.Max.X);
        var forward = true;
        for (var across = lo + width * 0.4f; across <= hi - width * 0.2f + 1e-3f; across += spacing)
        {
            if (!CarpetExtent(carpet, across, alongX, out var from, out var to))
                continue;
            from -= reach;
            to += reach;
            var a = alongX ? new Vector3(from, 0f, across) : new Vector3(across, 0f, from);
            var b = alongX ? new Vector3(to, 0f, across) : new Vector3(across, 0f, to);
            a = Clamp(a, cleaner);
            b = Clamp(b, cleaner);
            AddAvoiding(forward ? a : b, cleaner);
            AddAvoiding(forward ? b : a, cleaner);
            forward = !forward;
        }
    }

    /// <summary>How far the sweep keeps from anything that could spill.</summary>
    public float Clearance { get; set; } = 1.05f;

    private readonly List<Vector3> _spillables = new();

    /// <summary>The ground positions of the objects that carry something that can spill, taken when a pass is planned.</summary>
    private List<Vector3> Spillables() => _spillables;

    private void FindSpillables()
    {
        _spillables.Clear();
        foreach (var t in Director.Rig.ObjectsParent.Transform.Children)
        {
            if (t.GameObject.GetComponentInChildren<LoseObject>() is not null)
                _spillables.Add(t.Position with { Y = 0f });
        }
    }

    private bool NearSpillable(Vector3 p)
    {
        foreach (var s in _spillables)
        {
            if (Vector3.DistanceSquared(s, p) < Clearance * Clearance)
                return true;
        }
        return false;
    }

    /// <summary>Adds a waypoint, going round anything that could spill on the way there from the previous one.</summary>
    private void AddAvoiding(Vector3 to, VacuumCleanerController cleaner)
    {
        var from = _waypoints.Count > 0 ? _waypoints[^1] : cleaner.Transform.Position with { Y = 0f };
        if (NearSpillable(to))
            return; // that end of the row is left for later
        foreach (var s in Spillables())
        {
            var ab = to - from;
            var t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(s - from, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            var closest = from + ab * t;
            var away = closest - s;
            if (away.Length() >= Clearance)
                continue;
            var side = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.Normalize(new Vector3(-ab.Z, 0f, ab.X));
            var detour = Clamp(s + side * Clearance * 1.15f, cleaner);
            _waypoints.Add(Clamp(detour - Vector3.Normalize(ab) * Clearance * 0.6f, cleaner));
            _waypoints.Add(Clamp(detour + Vector3.Normalize(ab) * Clearance * 0.6f, cleaner));
        }
        _waypoints.Add(to);
    }

    /// <summary>Where a row across the carpet starts and ends, found by rays down onto its outline collider.</summary>
    private static bool CarpetExtent(Carpet carpet, float across, bool alongX, out float from, out float to)
    {
        var bounds = carpet.CarpetBounds;
        var (lo, hi) = alongX ? (bounds.Min.X, bounds.Max.X) : (bounds.Min.Z, bounds.Max.Z);
        from = float.MaxValue;
        to = float.MinValue;
        var mask = Layers.Mask(Layers.CarpetCollider);
        for (var t = lo; t <= hi; t += 0.05f)
        {
            var p = alongX ? new Vector3(t, 2f, across) : new Vector3(across, 2f, t);
            if (!Physics.Raycast(p, -Vector3.UnitY, 4f, mask, QueryTriggerInteraction.Ignore))
                continue;
            from = MathF.Min(from, t);
            to = MathF.Max(to, t);
        }
        return from <= to;
    }

    private void PlanItems(VacuumCleanerController cleaner)
    {
        var position = cleaner.Transform.Position;
        var items = Director.Rig.SmallItems.Where(i => i.GameObject.ActiveInHierarchy && !NearSpillable(i.Transform.Position with { Y = 0f })).OrderBy(i => Vector3.DistanceSquared(i.Transform.Position, position));
        foreach (var item in items)
        {
            // Come at the item so that it ends up under the middle of the nozzle.
            var offset = NozzleOffset(cleaner);
            _waypoints.Add(Clamp(item.Transform.Position - offset, cleaner));
        }
    }

    /// <summary>The nearest carpet texel still dirty, as a waypoint; none when the carpet is clean.</summary>
    private void PlanDirtySpot(VacuumCleanerController cleaner)
    {
        var helper = Director.Rig.DirtHelper;
        var mask = helper.DirtMaskRenderTexture;
        var marks = helper.DirtCleaningRenderTexture;
        if (mask is null || marks is null)
            return;
        var position = cleaner.Transform.Position + NozzleOffset(cleaner);
        const float half = VacuumStageRig.PlayAreaSize * 0.5f;
        const float perTexel = VacuumStageRig.PlayAreaSize / DirtRenderTextureHelper.TextureSize;
        var best = float.MaxValue;
        var found = Vector3.Zero;
        for (var y = 0; y < DirtRenderTextureHelper.TextureSize - 1; y += 3)
        {
            for (var x = 0; x < DirtRenderTextureHelper.TextureSize - 1; x += 3)
            {
                if (mask.GetTexel(x, y).B != 0 || marks.GetTexel(x, y).G >= GameplayGameState.CleanedGreen)
                    continue;
                var world = new Vector3(-half + (x + 0.5f) * perTexel, 0f, -half + (y + 0.5f) * perTexel);
                var d = Vector3.DistanceSquared(world, position);
                if (d < best && !NearSpillable(world))
                {
                    best = d;
                    found = world;
                }
            }
        }
        if (best < float.MaxValue)
            _waypoints.Add(Clamp(found - NozzleOffset(cleaner), cleaner));
    }

    /// <summary>
    /// Around the object to its outer side, then straight through it toward the carpet's middle, so what it carries
    /// falls onto the carpet rather than off it. Only the last leg is driven hard.
    /// </summary>
    private void PlanPush(VacuumCleanerController cleaner)
    {
        var target = Director.Rig.ObjectsParent.Transform.Children
            .Select(t => t.GameObject)
            .FirstOrDefault(o => o.GetComponentInChildren<LoseObject>(includeInactive: true) is not null);
        if (target is null)
            return;
        var centre = Director.CurrentCarpet!.Transform.Position;
        var goal = target.Transform.Position;
        var outward = new Vector3(goal.X - centre.X, 0f, goal.Z - centre.Z);
        outward = outward.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(outward);
        var side = new Vector3(-outward.Z, 0f, outward.X);
        _waypoints.Add(Clamp(goal + side * 1.3f, cleaner));
        _waypoints.Add(Clamp(goal + side * 1.1f + outward * 1.0f, cleaner));
        _waypoints.Add(Clamp(goal + outward * 1.0f, cleaner));
        _pushFrom = _waypoints.Count;
        _waypoints.Add(Clamp(goal - outward * 1.6f, cleaner));
    }

    private int _pushFrom = int.MaxValue;

    /// <summary>From the cleaner's origin to the middle of its cleaning plane.</summary>
    private static Vector3 NozzleOffset(VacuumCleanerController cleaner)
    {
        var offset = cleaner.CleaningPlaneBounds.Center - cleaner.Transform.Position;
        return offset with { Y = 0f };
    }

    /// <summary>A waypoint on the ground that the cleaner can reach.</summary>
    private static Vector3 Clamp(Vector3 p, VacuumCleanerController cleaner) => cleaner.ClampToRange(p with { Y = 0f });
}
