/*
 * Keeps the physics bodies matched to the scene's colliders and rigid bodies. Changes are queued
 * in _dirtyColliders and _rebuild, with _structureDirty raised, and SyncStructure works them off:
 * it first finds an owner for each queued collider, then rebuilds the marked bodies, then renews
 * the write order. A collider joins the nearest registered Rigidbody at or above it, or else gets
 * a static body of its own. Rebuild replaces the Jitter body and keeps _shapeOwners in step with
 * its shapes, while TryRefit spares static bodies that when only their scale changed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

// Which collider sits on which body, and rebuilding a body when its shapes or owner changed.
public sealed partial class PhysicsWorld
{
    private void AddBody(PhysicsBody body)
    {
        // Index is the body's slot in _bodies, so it is taken before the Add. RemoveBody depends
        // on it.
        body.Index = _bodies.Count;
        _bodies.Add(body);
        _writeOrderDirty = true;
    }

    private void RemoveBody(PhysicsBody body)
    {
        DestroyJitterBody(body);
        var index = body.Index;
        if (index >= 0)
        {
            // Keep creation order: later steps walk the bodies in this order.
            _bodies.RemoveAt(index);
            // Later bodies move down one slot: removing slot 1 of 4 turns slots 2 and 3 into 1 and
            // 2.
            for (var i = index; i < _bodies.Count; i++)
                _bodies[i].Index = i;
        }
        // A negative Index marks a body that has left the world; SyncStructure does not rebuild
        // such a body.
        body.Index = -1;
        _rebuild.Remove(body);
        _writeOrderDirty = true;
    }

    private void MarkRebuild(PhysicsBody body)
    {
        // The flag keeps a body in _rebuild only once without searching the list; SyncStructure
        // clears it just before rebuilding.
        if (!body.NeedsRebuild)
        {
            body.NeedsRebuild = true;
            _rebuild.Add(body);
        }
        _structureDirty = true;
    }

    /// <summary>
    /// A static body exists for its one collider and goes with it. A rigid body's body stays and is
    /// rebuilt without the collider's shapes.
    /// </summary>
    private void DetachCollider(Collider collider)
    {
        var body = collider.Body;
        if (body is null)
            return;
        collider.Body = null;
        body.Colliders.Remove(collider);
        if (body.IsStatic)
            RemoveBody(body);
        else
            MarkRebuild(body);
    }

    /// <summary>Places dirty colliders on the right bodies and rebuilds the bodies whose shapes changed.</summary>
    private void SyncStructure()
    {
        // Comes before the dirty test because RecheckOwners may itself queue colliders and raises
        // _structureDirty.
        if (_hierarchyVersion != Transform.HierarchyVersion)
            RecheckOwners();
        if (!_structureDirty)
            return;
        _structureDirty = false;

        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var collider = _dirtyColliders[i];
            if (!collider.IsRegistered)
                continue;
            var owner = FindOwner(collider);
            var current = collider.Body;
            if (owner is not null)
            {
                // FindOwner returns only registered rigid bodies, and these hold a Body. If the
                // collider already sits on it, only the rebuild below is needed.
                if (!ReferenceEquals(current, owner.Body))
                {
                    // Leaves the old body first, which removes a static one or queues a rigid one
                    // for rebuilding.
                    DetachCollider(collider);
                    collider.Body = owner.Body;
                    owner.Body!.Colliders.Add(collider);
                }
                collider.LastRigidbody = owner;
                MarkRebuild(owner.Body!);
            }
            else
            {
                // A collider that already has its static body keeps it, and with it the body's
                // Order and its slot in _bodies.
                if (current is null || !current.IsStatic)
                {
                    DetachCollider(collider);
                    var body = new PhysicsBody(null, collider, ++_nextBodyOrder);
                    collider.Body = body;
                    body.Colliders.Add(collider);
                    AddBody(body);
                }
                collider.LastRigidbody = null;
                MarkRebuild(collider.Body!);
            }
        }
        _dirtyColliders.Clear();

        // Order is unique, so Jitter bodies are created in the same sequence whatever order they
        // were marked in.
        _rebuild.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        for (var i = 0; i < _rebuild.Count; i++)
        {
            var body = _rebuild[i];
            body.NeedsRebuild = false;
            if (body.Index >= 0)
                Rebuild(body);
        }
        _rebuild.Clear();

        // Runs last, since the work above can add and remove bodies.
        if (_writeOrderDirty)
            RebuildWriteOrder();
    }

    /// <summary>Some object changed parent: colliders may now belong to another rigid body, and write order may change.</summary>
    private void RecheckOwners()
    {
        _hierarchyVersion = Transform.HierarchyVersion;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var owner = FindOwner(collider);
            var current = collider.Body;
            // Without an owner only a static body fits; with one, only that owner's body does. A
            // collider with no body yet never fits and is queued.
            var fits = owner is null ? current is { IsStatic: true } : ReferenceEquals(current, owner.Body);
            if (!fits)
                MarkColliderDirty(collider);
        }
        _writeOrderDirty = true;
        _structureDirty = true;
    }

    private static Rigidbody? FindOwner(Collider collider)
    {
        // The walk starts at the collider's own object, so a Rigidbody there wins over one higher
        // up. Unregistered ones are passed over.
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsRegistered)
                return rb;
        }
        return null;
    }

    private void RebuildWriteOrder()
    {
        _writeOrderDirty = false;
        _writeOrder.Clear();
        foreach (var body in _bodies)
        {
            if (body.IsStatic)
                continue;
            // Counts the ancestors: 0 for a root object, 1 for its child. Order settles equal
            // depths, because List.Sort is not stable.
            var depth = 0;
            for (var t = body.Owner.Parent; t is not null; t = t.Parent)
                depth++;
            body.Depth = depth;
            _writeOrder.Add(body);
        }
        // Parents first, so a child's world pose is written after the parent it hangs from has moved.
        _writeOrder.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
    }

    /// <summary>Creates the physics body afresh from the owner's transform and colliders, keeping its motion.</summary>
    private void Rebuild(PhysicsBody body)
    {
        var rb = body.Rigidbody;
        var velocity = JVector.Zero;
        var angularVelocity = JVector.Zero;
        // The motion must be read here, before DestroyJitterBody clears body.Jitter.
        if (body.Jitter is { MotionType: MotionType.Dynamic } old)
        {
            // Only a dynamic body's motion carries over: a kinematic one's velocity was its last sweep, not momentum.
            velocity = old.Velocity;
            angularVelocity = old.AngularVelocity;
        }
        else if (rb is not null && rb.HasStoredVelocity)
        {
            // Used when there is no dynamic Jitter body to read from, and cleared so that a later
            // rebuild does not apply it again.
            velocity = rb.StoredVelocity.ToJitter();
            angularVelocity = rb.StoredAngularVelocity.ToJitter();
            rb.ClearStoredVelocity();
        }
        DestroyJitterBody(body);
        if (body.IsStatic && body.Colliders.Count == 0)
        {
            RemoveBody(body);
            return;
        }

        var owner = body.Owner;
        var position = owner.Position;
        var rotation = owner.Rotation;
        // The body frame has rotation and position but no scale; scale reaches the shapes through
        // the collider's matrix. With an unrotated owner at x = 2, a collider at x = 3 sits at x =
        // 1 in this frame.
        var frameMatrix = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(frameMatrix, out var worldToFrame);
        var inverseRotation = Quaternion.Inverse(rotation);
        var allowConcave = !body.IsDynamic;

        // Sorting by Id makes the shape order independent of the order in which colliders were
        // attached.
        body.Colliders.Sort(ColliderOrder.Instance);
        _convexScratch.Clear();
        _concaveScratch.Clear();
        // The body takes the highest value among its colliders: frictions of 0.2 and 0.6 give 0.6.
        var friction = 0f;
        var restitution = 0f;
        foreach (var collider in body.Colliders)
        {
            collider.Shapes.Clear();
            friction = Math.Max(friction, collider.Friction);
            restitution = Math.Max(restitution, collider.Bounciness);
            // Concave shapes wait for the second pass: they add no mass, and they are built around
            // the centre of mass, which is not known yet.
            if (collider.IsConcave && allowConcave)
                continue;
            var frame = MakeFrame(collider, worldToFrame, inverseRotation, allowConcave);
            // The scratch list is shared by the body's colliders, so start marks where this
            // collider's shapes begin.
            var start = _convexScratch.Count;
            collider.BuildShapes(frame, Vector3.Zero, _convexScratch);
            for (var s = start; s < _convexScratch.Count; s++)
                collider.Shapes.Add(_convexScratch[s]);
        }

        var massProperties = SumMassProperties(_convexScratch);
        var computedCom = massProperties.CenterOfMass;
        body.ComputedCenterOfMass = computedCom;
        // A static body pivots on its frame origin; a rigid body uses its custom centre of mass if
        // it has one.
        body.CenterOfMass = rb is null ? Vector3.Zero : rb.HasCustomCenterOfMass ? rb.CenterOfMass : computedCom;
        var com = body.CenterOfMass;
        var shift = com.ToJitter();
        // The Jitter body's position is its centre of mass, so shapes move back by it: with a
        // centre at y = 1, a shape at y = 1.5 ends at 0.5.
        foreach (var shape in _convexScratch)
        {
            if (shape is TransformedShape ts)
                ts.Translation -= shift;
        }
        foreach (var collider in body.Colliders)
        {
            if (!collider.IsConcave || !allowConcave)
                continue;
            var frame = MakeFrame(collider, worldToFrame, inverseRotation, allowConcave);
            var start = _concaveScratch.Count;
            collider.BuildShapes(frame, com, _concaveScratch);
            for (var s = start; s < _concaveScratch.Count; s++)
                collider.Shapes.Add(_concaveScratch[s]);
        }

        var jb = _world.CreateRigidBody();
        jb.Tag = body;
        jb.Position = body.BodyPosition(position, rotation).ToJitter();
        jb.Orientation = rotation.ToJitter();
        // Preserve stops Jitter from working out mass from the shapes; SetMass supplies it below.
        if (_convexScratch.Count > 0)
            jb.AddShapes(_convexScratch, MassInertiaUpdateMode.Preserve);
        if (_concaveScratch.Count > 0)
            jb.AddShapes(_concaveScratch, MassInertiaUpdateMode.Preserve);
        foreach (var collider in body.Colliders)
        {
            foreach (var shape in collider.Shapes)
                _shapeOwners[shape.ShapeId] = collider;
        }
        jb.Friction = friction;
        jb.Restitution = restitution;
        // Must be set before ApplySettings, which returns at once when there is no Jitter body.
        body.Jitter = jb;
        // Records the scale and version this build reflects, so the body is not moved or rebuilt
        // again until its owner changes.
        body.BuiltScale = owner.LossyScale;
        body.SyncedVersion = owner.Version;

        if (rb is null)
        {
            jb.MotionType = MotionType.Static;
        }
        else
        {
            SetMass(jb, rb.Mass, massProperties);
            // The rebuilding flag stops a change of motion type from queueing yet another rebuild
            // for concave colliders.
            ApplySettings(body, rebuilding: true);
            // Velocity comes after ApplySettings, which zeroes it whenever the motion type
            // changes.
            if (jb.MotionType == MotionType.Dynamic)
            {
                jb.Velocity = velocity;
                jb.AngularVelocity = angularVelocity;
            }
        }
        _convexScratch.Clear();
        _concaveScratch.Clear();
    }

    /// <summary>
    /// Fits a static body's shapes to its object's new scale in place. A scale tween on a carpet would otherwise make
    /// a new body every step; this one keeps its shapes, its contacts and its place among the bodies.
    /// </summary>
    private bool TryRefit(PhysicsBody body)
    {
        // Returning false makes Teleport fall back to a full Rebuild.
        if (body.Rigidbody is not null || body.Jitter is null)
            return false;
        var owner = body.Owner;
        var rotation = owner.Rotation;
        var frameMatrix = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(owner.Position);
        Matrix4x4.Invert(frameMatrix, out var worldToFrame);
        var inverseRotation = Quaternion.Inverse(rotation);
        var colliders = body.Colliders;
        // All or nothing: a collider that cannot follow is rebuilt with the rest.
        for (var i = 0; i < colliders.Count; i++)
        {
            if (!colliders[i].CanRefitShapes)
                return false;
        }
        // Uses the same frame as Rebuild. No centre of mass shift is needed, since a static body's
        // is zero.
        for (var i = 0; i < colliders.Count; i++)
            colliders[i].RefitShapes(MakeFrame(colliders[i], worldToFrame, inverseRotation, allowConcave: true));
        body.BuiltScale = owner.LossyScale;
        return true;
    }

    /// <summary>
    /// Maps collider space to world and then to the body frame. The relative rotation is the
    /// collider's with the owner's taken out: 120 degrees against 90 about the same axis leaves 30.
    /// </summary>
    private static ShapeFrame MakeFrame(Collider collider, in Matrix4x4 worldToFrame, Quaternion inverseRotation, bool allowConcave)
    {
        var t = collider.Transform;
        var toBody = t.LocalToWorldMatrix * worldToFrame;
        return new ShapeFrame(toBody, Quaternion.Normalize(inverseRotation * t.Rotation), t.LossyScale, allowConcave);
    }

    private void DestroyJitterBody(PhysicsBody body)
    {
        if (body.Jitter is not { } jb)
            return;
        // The shape ids are dropped while the body can still list its shapes; otherwise
        // _shapeOwners would keep entries for shapes that are gone.
        foreach (var shape in jb.Shapes)
            _shapeOwners.Remove(shape.ShapeId);
        _world.Remove(jb);
        body.Jitter = null;
    }
}
