/*
 * Turns the state left by a physics step into calls on _reporter. FindTriggerOverlaps asks the
 * broad phase which shapes lie near a trigger's shapes and confirms them with an exact overlap
 * test. FindContacts reads the library's contact buffer, maps shape ids back to colliders through
 * _shapeOwners and passes points on through AddPoint. Both paths order a pair by collider Id, so a
 * pair is reported the same way round whatever order the library used.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

// Trigger overlaps and contact points found after a step, handed to the contact reporter.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Trigger volumes are kept out of the simulation by the pair filter and tested here against everything
    /// their boxes touch, whether the bodies sleep or not.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || trigger.Body?.Jitter is not { } triggerBody)
                continue;
            foreach (var shape in trigger.Shapes)
            {
                // Query adds to this shared list, so what the previous shape found must go first.
                _proxyScratch.Clear();
                var box = shape.WorldBoundingBox;
                _world.DynamicTree.Query(_proxyScratch, box);
                foreach (var proxy in _proxyScratch)
                {
                    if (proxy is not IColliderShape { Collider: var other } || proxy is not RigidBodyShape otherShape)
                        continue;
                    // Colliders of one body move as a unit, so their overlap is no event.
                    if (ReferenceEquals(other, trigger) || ReferenceEquals(other.Body, trigger.Body))
                        continue;
                    // Two triggers meet once, from the one created first.
                    if (other.IsTrigger && other.Id < trigger.Id)
                        continue;
                    if (trigger.Body!.IsStatic && other.Body is { IsStatic: true })
                        continue;
                    if (!_layers.Collides(trigger.GameObject.Layer, other.GameObject.Layer))
                        continue;
                    // A pair may meet through several shapes; once it is reported, the exact test
                    // is skipped.
                    if (_reporter.HasTrigger(trigger, other))
                        continue;
                    var otherBody = otherShape.RigidBody;
                    var oriA = triggerBody.Orientation;
                    var oriB = otherBody.Orientation;
                    var posA = triggerBody.Position;
                    var posB = otherBody.Position;
                    var a = (RigidBodyShape)shape;
                    // Touching boxes only make a candidate; this tests the real shapes at their
                    // bodies' current poses.
                    if (NarrowPhase.Overlap(a, otherShape, oriA, oriB, posA, posB))
                        _reporter.AddTrigger(trigger, other);
                }
            }
        }
        _proxyScratch.Clear();
    }

    private void FindContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var data = ref contacts[i];
            // The low four bits mark which of the four contact slots are in use; with none set
            // there is no point to report.
            if ((data.UsageMask & 0xF) == 0)
                continue;
            if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2))
                continue;
            ref var body1 = ref data.Body1.Data;
            ref var body2 = ref data.Body2.Data;
            // Report from the side of the collider created first, whichever body the library put first.
            var firstIsA = c1.Id < c2.Id;
            var a = firstIsA ? c1 : c2;
            var b = firstIsA ? c2 : c1;
            // The solver has already changed the velocities by now, so the impact speed comes from
            // the values saved before the step. A box falling at (0, -5, 0) onto a static floor
            // gives (0, -5, 0) if the box is a, and (0, 5, 0) if the floor is.
            var velocityA = a.Body?.VelocityBeforeStep ?? Vector3.Zero;
            var velocityB = b.Body?.VelocityBeforeStep ?? Vector3.Zero;
            if (a.Body is { IsStatic: true })
                velocityA = Vector3.Zero;
            if (b.Body is { IsStatic: true })
                velocityB = Vector3.Zero;
            _reporter.BeginContact(a, b, velocityA - velocityB);
            AddPoint(ref data.Contact0, data.UsageMask & 1, ref body1, ref body2, firstIsA);
            AddPoint(ref data.Contact1, data.UsageMask & 2, ref body1, ref body2, firstIsA);
            AddPoint(ref data.Contact2, data.UsageMask & 4, ref body1, ref body2, firstIsA);
            AddPoint(ref data.Contact3, data.UsageMask & 8, ref body1, ref body2, firstIsA);
        }
    }

    private void AddPoint(ref ContactData.Contact contact, uint valid, ref RigidBodyData body1, ref RigidBodyData body2, bool firstIsA)
    {
        if (valid == 0)
            return;
        // Contact offsets are relative to the body's position, which is its centre of mass, not
        // the owner's origin.
        var p1 = (body1.Position + contact.RelativePosition1).ToNumerics();
        var p2 = (body2.Position + contact.RelativePosition2).ToNumerics();
        // The library's normal points from the first body toward the second (it pushes the second away).
        var normalTowardFirst = -contact.Normal.ToNumerics();
        // Negative when the shapes sink into each other: with the first body on top, p1.Y = -0.02,
        // p2.Y = 0 and the normal up, it is -0.02. It uses the library's order throughout, so
        // swapping a and b leaves it unchanged.
        var separation = Vector3.Dot(p1 - p2, normalTowardFirst);
        // Either way the reported normal points toward a.
        var normal = firstIsA ? normalTowardFirst : -normalTowardFirst;
        _reporter.AddPoint((p1 + p2) * 0.5f, normal, separation);
    }
}
