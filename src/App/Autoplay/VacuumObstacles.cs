using System.Numerics;
using Engine;

namespace App.Autoplay;

/// <summary>
/// The objects on the carpet as the scripted player keeps clear of them: their footprints as they stand now, which
/// of them spill, and the room the cleaner's middle must keep from each in the phase the player is in, written into
/// the coverage grid as blocked cells.
/// </summary>
internal sealed class VacuumObstacles
{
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

    /// <summary>Frames between two looks at where the objects stand (they move when pushed, they fall).</summary>
    private const int RefreshFrames = 10;

    private readonly CoverageGrid _grid;
    private readonly List<(Bounds Footprint, float Clearance)> _obstacles = new();
    private readonly List<Bounds> _spills = new();
    private readonly List<(Bounds Footprint, bool Spills)> _footprints = new();
    private readonly List<(GameObject Root, Collider[] Colliders, bool Spills)> _objects = new();
    private int _age;

    public VacuumObstacles(CoverageGrid grid) => _grid = grid;

    /// <summary>How far the cleaner's solid body reaches from its middle.</summary>
    public float BodyRadius { get; private set; }

    /// <summary>The objects of the carpet, each with its colliders and whether it spills.</summary>
    public IReadOnlyList<(GameObject Root, Collider[] Colliders, bool Spills)> Objects => _objects;

    /// <summary>Takes in the objects of a new carpet (the children of <paramref name="parent"/>).</summary>
    public void Begin(GameObject parent, float bodyRadius)
    {
        BodyRadius = bodyRadius;
        _objects.Clear();
        foreach (var child in parent.Transform.Children)
        {
            var root = child.GameObject;
            _objects.Add((root, root.GetComponentsInChildren<Collider>(), root.GetComponentInChildren<LoseObject>(includeInactive: true) is not null));
        }
    }

    /// <summary>Looks again at where the objects stand when the last look is a few frames old.</summary>
    public void Refresh(VacuumPhase phase)
    {
        if (++_age >= RefreshFrames)
            Read(phase);
    }

    /// <summary>The objects' footprints as they stand now, each with the room the cleaner's middle must keep from it.</summary>
    public void Read(VacuumPhase phase)
    {
        _age = 0;
        _obstacles.Clear();
        _spills.Clear();
        _footprints.Clear();
        if (phase is not VacuumPhase.GiveUp)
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
                    _obstacles.Add((footprint, BodyRadius + phase switch { VacuumPhase.Sweep => SpillClearance, VacuumPhase.Spots => CarefulSpillClearance, _ => LastSpillClearance }));
                else if (phase == VacuumPhase.Sweep || (phase == VacuumPhase.Spots && NearSpill(footprint, ShieldDistance)))
                    _obstacles.Add((footprint, BodyRadius + ObjectClearance)); // pushed, it could knock a bottle over
            }
        }
        _grid.ReadObstacles(_obstacles);
    }

    /// <summary>Nothing is kept clear of any more: the cleaner is about to drive through a bottle.</summary>
    public void Drop()
    {
        _obstacles.Clear();
        _grid.ReadObstacles(_obstacles);
    }

    /// <summary>The ground footprint of an object's solid parts as they stand now, or null.</summary>
    public static Bounds? Footprint(Collider[] colliders)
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

    /// <summary>The ground footprint of an object's lose part when that part stands on a fixed stand, or null.</summary>
    public static Bounds? StandHeldPart(GameObject root)
    {
        var onStand = false;
        foreach (var body in root.GetComponentsInChildren<Rigidbody>())
            onStand |= body.IsKinematic && body.GameObject.Layer == Layers.FailObjectsFallTrigger;
        if (!onStand || root.GetComponentInChildren<LoseObject>() is not { } part)
            return null;
        return Footprint(part.GetComponentsInChildren<Collider>());
    }

    /// <summary>True when a footprint lies within <paramref name="distance"/> of something that spills.</summary>
    public bool NearSpill(Bounds footprint, float distance)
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
    public bool NearSpill(Vector3 position)
    {
        var reach = BodyRadius + SpillClearance;
        foreach (var footprint in _spills)
        {
            if (CleanerReach.GroundDistanceSquared(position, footprint) < reach * reach)
                return true;
        }
        return false;
    }

    /// <summary>
    /// True when the cleaner's middle may go to <paramref name="p"/> on a pass round <paramref name="part"/>: it is
    /// not held back there, and it stays <paramref name="reach"/> from every other object (pushed along, one could
    /// knock the part over).
    /// </summary>
    public bool Free(Vector3 p, Bounds part, float reach, VacuumCleanerController cleaner)
    {
        if (Vector3.DistanceSquared(CleanerReach.Clamp(p, cleaner), p with { Y = 0f }) > 1e-4f)
            return false;
        var centre = part.Center;
        foreach (var (footprint, _) in _footprints)
        {
            if (centre.X >= footprint.Min.X && centre.X <= footprint.Max.X && centre.Z >= footprint.Min.Z && centre.Z <= footprint.Max.Z)
                continue; // the part's own object
            if (CleanerReach.GroundDistanceSquared(p, footprint) < reach * reach)
                return false;
        }
        return true;
    }
}
