using System.Numerics;
using Engine;

namespace App.Autoplay;

/// <summary>The plans round what spills: side-on passes by parts on stands, easing a stand off, knocking one over.</summary>
internal sealed partial class VacuumPlanner
{
    /// <summary>Room between the cleaner's side and a part on a stand as it passes side on.</summary>
    public const float PassGap = 0.03f;

    /// <summary>How far apart the points of a side-on pass lie.</summary>
    private const float PassSpacing = 0.08f;

    /// <summary>How far a pass may run in to its first point and out from its last, looking for open ground.</summary>
    private const float PassLeadIn = 2.5f;

    /// <summary>
    /// How far beyond open ground a pass begins when it can: the cleaner turns onto the straight run in there, so
    /// it has finished turning (it turns with a lag) well before it comes close.
    /// </summary>
    private const float PassRunUp = 0.8f;

    /// <summary>How far beyond where its middle may go the cleaner still knocks a thing over.</summary>
    private const float KnockReach = 0.3f;

    private readonly List<(Vector3 Point, Vector3 Along)> _loop = new();
    private float _sideReach;

    /// <summary>
    /// Passes side on round every part that stands on a fixed stand (touched, it falls and the level is lost), close
    /// enough for the cleaning plane to reach right up to it: in along a straight run from open ground, once round
    /// (or along the stretch the cleaner may go), out along a straight run. False when there is none to pass.
    /// </summary>
    private bool PlanPasses(VacuumCleanerController cleaner)
    {
        var planned = false;
        foreach (var (root, _, spills) in _obstacles.Objects)
        {
            if (spills && !root.IsDestroyed && VacuumObstacles.StandHeldPart(root) is { } footprint)
                planned |= PlanPass(footprint, cleaner);
        }
        return planned;
    }

    private bool PlanPass(Bounds footprint, VacuumCleanerController cleaner)
    {
        SidePass.Loop(footprint, _sideReach + PassGap, PassSpacing, _loop);
        var count = _loop.Count;
        var reach = _sideReach + PassGap;
        // The longest stretch of the loop inside the area the cleaner may go (all of it, and a little more, when it can).
        int bestStart = 0, bestLength = 0;
        for (var start = 0; start < count; start++)
        {
            if (!_obstacles.Free(_loop[start].Point, footprint, reach, cleaner) || _obstacles.Free(_loop[(start + count - 1) % count].Point, footprint, reach, cleaner))
                continue;
            var length = 0;
            while (length < count && _obstacles.Free(_loop[(start + length) % count].Point, footprint, reach, cleaner))
                length++;
            if (length > bestLength)
                (bestStart, bestLength) = (start, length);
        }
        if (bestLength == 0 && _obstacles.Free(_loop[0].Point, footprint, reach, cleaner))
            bestLength = count + count / 8;
        if (bestLength > 2 && bestLength < count && CutByRange(cleaner) && !LeadsOutStraight(bestStart, bestLength, footprint, cleaner)
            && HalfPass(bestStart, bestLength, 1, footprint, cleaner) is { } there
            && HalfPass(bestStart + bestLength - 1, bestLength, -1, footprint, cleaner) is { } back)
        {
            AddHalfPass(there, footprint);
            AddHalfPass(back, footprint);
            return true;
        }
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

    /// <summary>How much further than its side the cleaner's body may reach for a half pass to leave sideways and turn clear of the part.</summary>
    private const float TurnSlack = 0.15f;

    /// <summary>
    /// True when the edge of the area the cleaner may go cuts the loop, the plane lies ahead of the middle (it
    /// reaches the strip by the edge) and the body is short enough to turn beside the part after sliding away.
    /// Elsewhere (where only other objects cut the loop, a plane under the middle, a long body) the halves brought
    /// more lost tries and stalls than they saved.
    /// </summary>
    private bool CutByRange(VacuumCleanerController cleaner)
    {
        if (_plane.Forward < MinEdgeForward || _obstacles.BodyRadius > _sideReach + PassGap + TurnSlack)
            return false;
        foreach (var (point, _) in _loop)
        {
            if (Vector3.DistanceSquared(CleanerReach.Clamp(point, cleaner), point with { Y = 0f }) > 1e-4f)
                return true;
        }
        return false;
    }

    /// <summary>A stretch of the loop both of whose ends lead out straight onto open ground.</summary>
    private bool LeadsOutStraight(int start, int length, Bounds part, VacuumCleanerController cleaner)
    {
        var count = _loop.Count;
        var (first, firstAlong) = _loop[start % count];
        var (last, lastAlong) = _loop[(start + length - 1) % count];
        return LeadOut(first, -firstAlong, part, cleaner) is not null && LeadOut(last, lastAlong, part, cleaner) is not null;
    }

    /// <summary>
    /// Where the edge of the area the cleaner may go cuts a stretch off at both ends (a part near the carpet's far
    /// edge), the stretch is passed in two halves, there and back: each comes in straight at one end, where it can,
    /// runs to the far end and leaves there straight or, where that is cut off too, sideways, away from the part
    /// (the cleaner slides before it turns, so it swings clear). Steps through the loop from <paramref name="from"/>
    /// in the sense <paramref name="step"/>; null when there is no way in or out.
    /// </summary>
    private HalfPassPlan? HalfPass(int from, int length, int step, Bounds part, VacuumCleanerController cleaner)
    {
        for (var first = 0; first < length - 2; first++)
        {
            var (point, along) = LoopPoint(from, first, step);
            if (LeadOut(point, -along, part, cleaner) is not { } wayIn)
                continue;
            for (var last = length - 1; last >= first + 2; last--)
            {
                var (end, endAlong) = LoopPoint(from, last, step);
                if ((LeadOut(end, endAlong, part, cleaner) ?? LeadOut(end, Away(end, part), part, cleaner)) is { } wayOut)
                    return new HalfPassPlan(from, step, first, last, wayIn, wayOut);
            }
            return null;
        }
        return null;
    }

    private void AddHalfPass(HalfPassPlan plan, Bounds part)
    {
        _route.Add(new Waypoint(plan.WayIn, false));
        for (var i = plan.First; i <= plan.Last; i++)
            _route.Add(new Waypoint(LoopPoint(plan.From, i, plan.Step).Point, false, Detour: true, Pass: true));
        _route.Add(new Waypoint(plan.WayOut, false, Detour: true, Pass: true));
        Log.Debug($"Autoplay: passing side on round a part on a stand at {part.Center}, half way: {plan.Last - plan.First + 1} points, in from {plan.WayIn}, out to {plan.WayOut}.");
    }

    /// <summary>The <paramref name="i"/>-th point from <paramref name="from"/> stepping through the loop, with its direction of travel.</summary>
    private (Vector3 Point, Vector3 Along) LoopPoint(int from, int i, int step)
    {
        var count = _loop.Count;
        var (point, along) = _loop[(((from + step * i) % count) + count) % count];
        return (point, along * step);
    }

    /// <summary>The ground direction from a part's footprint out to a point beside it.</summary>
    private static Vector3 Away(Vector3 p, Bounds part)
    {
        var nearest = Vector3.Clamp(p, part.Min, part.Max);
        var away = new Vector3(p.X - nearest.X, 0f, p.Z - nearest.Z);
        return away.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(away);
    }

    private readonly record struct HalfPassPlan(int From, int Step, int First, int Last, Vector3 WayIn, Vector3 WayOut);

    /// <summary>
    /// A point from <paramref name="from"/> along <paramref name="direction"/> on open ground (a run-up further on
    /// when it can), every step of the way reachable.
    /// </summary>
    private Vector3? LeadOut(Vector3 from, Vector3 direction, Bounds part, VacuumCleanerController cleaner)
    {
        var reach = _obstacles.BodyRadius + VacuumObstacles.ObjectClearance;
        for (var d = 0.1f; d <= PassLeadIn; d += 0.1f)
        {
            var p = from + direction * d;
            if (!_obstacles.Free(p, part, reach, cleaner))
                return null;
            if (_grid.IsBlocked(_grid.CellAt(p)))
                continue;
            for (var more = 0.1f; more <= PassRunUp + 1e-3f; more += 0.1f)
            {
                var q = p + direction * more;
                if (!_obstacles.Free(q, part, reach, cleaner) || _grid.IsBlocked(_grid.CellAt(q)))
                    break;
                p = q;
            }
            return p;
        }
        return null;
    }

    /// <summary>
    /// Comes at the first object that spills from the carpet's middle and pushes it slowly outwards, off the carpet,
    /// uncovering what it stood on.
    /// </summary>
    private bool PlanPush()
    {
        var carpet = _carpet!.CarpetBounds;
        foreach (var (root, colliders, spills) in _obstacles.Objects)
        {
            if (!spills || root.IsDestroyed || VacuumObstacles.Footprint(colliders) is not { } footprint)
                continue;
            var at = footprint.Center with { Y = 0f };
            if (at.X < carpet.Min.X || at.X > carpet.Max.X || at.Z < carpet.Min.Z || at.Z > carpet.Max.Z)
                continue;
            var outward = new Vector3(at.X - carpet.Center.X, 0f, at.Z - carpet.Center.Z);
            outward = outward.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(outward);
            var half = MathF.Max(footprint.Extents.X, footprint.Extents.Z);
            _route.Add(new Waypoint(at - outward * (_obstacles.BodyRadius + half + 0.3f), false));
            _route.Add(new Waypoint(at + outward * (half + 2.5f), false, Push: true));
            return true;
        }
        return false;
    }

    /// <summary>
    /// Drives through the first object that spills (a part on a stand first: it falls at a touch) within the
    /// cleaner's reach: the level is lost and starts again. A scripted loss comes round to the object's outer side
    /// first and shoves it towards the carpet's middle, so what it carries falls onto the carpet, not off it.
    /// </summary>
    private bool PlanKnockOver(VacuumCleanerController cleaner)
    {
        var carpet = _carpet!.CarpetBounds;
        for (var round = 0; round < 2; round++)
        {
            foreach (var (root, _, spills) in _obstacles.Objects)
            {
                if (!spills || root.IsDestroyed || VacuumObstacles.StandHeldPart(root) is var held && (held is not null) != (round == 0))
                    continue;
                var position = cleaner.Transform.Position;
                var goal = (held?.Center ?? root.Transform.Position) with { Y = 0f };
                if (goal.X < carpet.Min.X || goal.X > carpet.Max.X || goal.Z < carpet.Min.Z || goal.Z > carpet.Max.Z)
                    continue;
                if (Vector3.Distance(CleanerReach.Clamp(goal, cleaner), goal) > KnockReach)
                    continue;
                _obstacles.Drop();
                if (_shove)
                {
                    PlanShove(goal, carpet.Center with { Y = 0f }, cleaner);
                    return true;
                }
                var direction = new Vector3(goal.X - position.X, 0f, goal.Z - position.Z);
                direction = direction.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(direction);
                _route.Add(new Waypoint(goal + direction * 1.5f, false));
                return true;
            }
        }
        return false;
    }

    /// <summary>Round to the outer side of <paramref name="goal"/>, then hard through it towards the carpet's middle.</summary>
    private void PlanShove(Vector3 goal, Vector3 middle, VacuumCleanerController cleaner)
    {
        var outward = goal - middle;
        outward = outward.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(outward);
        var side = new Vector3(-outward.Z, 0f, outward.X);
        _route.Add(new Waypoint(CleanerReach.Clamp(goal + side * 1.3f, cleaner), false));
        _route.Add(new Waypoint(CleanerReach.Clamp(goal + side * 1.1f + outward, cleaner), false));
        _route.Add(new Waypoint(CleanerReach.Clamp(goal + outward, cleaner), false));
        _route.Add(new Waypoint(CleanerReach.Clamp(goal - outward * 1.6f, cleaner), false, Shove: true));
    }
}
