/*
 * Answers ray, segment and sphere queries against the broad-phase tree. Linecast is a Raycast
 * limited to the segment's length, while OverlapSphere gathers candidates by box and then tests
 * them exactly. Pending structural changes are applied before the tree is asked, and moved
 * transforms too when AutoSyncTransforms is on. Filter fields, the query sphere and the scratch
 * list are shared between calls, so one query must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

// Casts and overlap queries: they bring the bodies up to date first, then ask the broad phase.
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest collider hit by a ray within a distance, on the layers of the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var length = direction.Length();
        // A direction with no usable length cannot be normalised, so it counts as a miss.
        if (length < 1e-12f || float.IsNaN(length) || maxDistance <= 0f)
            return false;
        if (AutoSyncTransforms)
            SyncTransforms();
        else
            SyncStructure();
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 4) becomes
        // (0, 0, 1), and a lambda of 6 puts the point 6 units along Z.
        var dir = direction / length;
        // RayAccepts takes only a proxy, so the mask and trigger choice reach it through fields
        // that must be set before the cast.
        _rayMask = layerMask;
        _rayHitsTriggers = triggers == QueryTriggerInteraction.Collide
            || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), limit, _rayPre, _rayPost,
                out var proxy, out var normal, out var lambda))
            return false;
        var collider = ((IColliderShape)proxy!).Collider;
        hit = new RaycastHit
        {
            Collider = collider,
            Distance = lambda,
            Point = origin + dir * lambda,
            Normal = normal.ToNumerics(),
        };
        return true;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        var distance = delta.Length();
        if (distance < 1e-9f)
        {
            hit = default;
            return false;
        }
        // Raycast normalises delta itself; from (0, 0, 0) to (0, 3, 4) the limit is 5.
        return Raycast(start, delta, out hit, distance, layerMask, triggers);
    }

    /// <summary>Adds to <paramref name="results"/> every collider touching a sphere, in creation order; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Entries the caller already had lie below this index and are neither searched, sorted nor
        // counted.
        var before = results.Count;
        if (radius <= 0f || float.IsNaN(radius))
            return 0;
        if (AutoSyncTransforms)
            SyncTransforms();
        else
            SyncStructure();
        var hitTriggers = triggers == QueryTriggerInteraction.Collide
            || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _querySphere.Radius = radius;
        // The box encloses the sphere: centre (1, 2, 3) with radius 2 gives (-1, 0, 1) to (3, 4,
        // 5).
        var box = new JBoundingBox((center - new Vector3(radius)).ToJitter(), (center + new Vector3(radius)).ToJitter());
        _proxyScratch.Clear();
        _world.DynamicTree.Query(_proxyScratch, box);
        var position = center.ToJitter();
        var identity = JQuaternion.Identity;
        foreach (var proxy in _proxyScratch)
        {
            if (proxy is not IColliderShape { Collider: var collider } || proxy is not RigidBodyShape shape)
                continue;
            // Layer n is bit n of the mask, so layer 3 needs the value 8 set.
            if ((layerMask & (1 << collider.GameObject.Layer)) == 0 || (collider.IsTrigger && !hitTriggers))
                continue;
            // A collider with several shapes is added once per call, though it may repeat an entry
            // from before the call.
            if (results.IndexOf(collider, before) >= 0)
                continue;
            var jb = shape.RigidBody;
            var sphere = _querySphere;
            var orientation = jb.Orientation;
            var bodyPosition = jb.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, position, bodyPosition))
                results.Add(collider);
        }
        _proxyScratch.Clear();
        // The tree returns proxies in no creation order, so the new part is sorted to keep results
        // repeatable.
        results.Sort(before, results.Count - before, ColliderOrder.Instance);
        return results.Count - before;
    }

    /// <summary>
    /// Rejecting proxies without a collider is what lets Raycast cast the hit proxy to
    /// IColliderShape.
    /// </summary>
    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var c }
        && (_rayMask & (1 << c.GameObject.Layer)) != 0
        && (_rayHitsTriggers || !c.IsTrigger);
}
