/*
 * Carries poses between transforms and Jitter bodies around a simulation step. Step calls
 * PushTransforms after SyncStructure, runs the world in _sweepSlices slices with LimitVelocities
 * after each, and then calls PullTransforms. An Owner.Version that differs from body.SyncedVersion
 * means the object moved since the last sync, so code that aligns the two sides must record the
 * version afterwards. Static and dynamic bodies are placed at their transforms, while kinematic
 * ones are normally swept there by velocity.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

// Moving bodies to their transforms before a step and writing simulated poses back after it.
public sealed partial class PhysicsWorld
{
    private void Teleport(PhysicsBody body)
    {
        var jb = body.Jitter!;
        var owner = body.Owner;
        // Only a static body can be refitted to a new scale. Rebuild sets pose and version itself,
        // so nothing is left to do after it.
        if (!SameScale(owner.LossyScale, body.BuiltScale) && !TryRefit(body))
        {
            Rebuild(body);
            return;
        }
        var rotation = owner.Rotation;
        jb.Position = body.BodyPosition(owner.Position, rotation).ToJitter();
        jb.Orientation = rotation.ToJitter();
        body.SyncedVersion = owner.Version;
        // Wakes a sleeping body so that it reacts to its new surroundings; its velocity is left as
        // it was.
        if (!body.IsStatic)
            jb.SetActivationState(true);
    }

    /// <summary>
    /// The limit is on the squared distance, so scales closer than 0.00001 count as equal.
    /// </summary>
    private static bool SameScale(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Moves bodies whose objects were moved by scene code since the last step.</summary>
    private void PushTransforms(float dt)
    {
        // Reset each step; PushKinematic raises it to the largest count a body asks for.
        _sweepSlices = 1;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var jb = body.Jitter;
            if (jb is null)
                continue;
            if (body.IsKinematic)
            {
                PushKinematic(body, jb, dt);
            }
            else
            {
                // Targets go to the transform first, so the version test below can treat them as
                // an ordinary move.
                if (body.HasTargetPosition || body.HasTargetRotation)
                    ApplyTargetsToTransform(body);
                if (body.Owner.Version != body.SyncedVersion)
                    Teleport(body);
            }
            // Read through body.Jitter, not jb, because the calls above may have rebuilt the body
            // and replaced it.
            body.VelocityBeforeStep = body.Jitter!.Velocity.ToNumerics();
        }
    }

    /// <summary>Caps the speed and spin of dynamic bodies that have a limit, so a hard hit never flings them away.</summary>
    private void LimitVelocities()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Jitter is not { } jb || body.Rigidbody is not { IsKinematic: false } rb || !jb.IsActive)
                continue;
            var v = jb.Velocity;
            var max = rb.MaxLinearVelocity;
            var speed = v.Length();
            // Scaling keeps the direction: a speed of 20 with a limit of 5 is multiplied by 0.25.
            if (speed > max)
                jb.Velocity = v * (max / speed);
            var w = jb.AngularVelocity;
            var maxSpin = rb.MaxAngularVelocity;
            var spin = w.Length();
            if (spin > maxSpin)
                jb.AngularVelocity = w * (maxSpin / spin);
        }
    }

    private static void ApplyTargetsToTransform(PhysicsBody body)
    {
        var owner = body.Owner;
        if (body.HasTargetPosition)
            owner.Position = body.TargetPosition;
        if (body.HasTargetRotation)
            owner.Rotation = body.TargetRotation;
        // A target counts for one step only, so both flags are cleared once it is applied.
        body.HasTargetPosition = false;
        body.HasTargetRotation = false;
    }

    /// <summary>A kinematic body sweeps to its target over the step with the matching velocity, so contacts push.</summary>
    private void PushKinematic(PhysicsBody body, Jitter2.Dynamics.RigidBody jb, float dt)
    {
        var owner = body.Owner;
        var moved = owner.Version != body.SyncedVersion;
        var hasTarget = body.HasTargetPosition || body.HasTargetRotation || moved;
        if (!hasTarget)
        {
            // Last step's sweep velocity must be cleared, or the body would drift on past its
            // target.
            if (jb.Velocity != JVector.Zero || jb.AngularVelocity != JVector.Zero)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            return;
        }
        if (moved && !SameScale(owner.LossyScale, body.BuiltScale))
        {
            Rebuild(body);
            return;
        }
        var (currentPosition, currentRotation) = body.OwnerPose();
        // A requested target wins over a moved transform, and position and rotation are chosen
        // separately. With only a rotation target and no move, the position stays.
        var targetPosition = body.HasTargetPosition ? body.TargetPosition : moved ? owner.Position : currentPosition;
        var targetRotation = body.HasTargetRotation ? body.TargetRotation : moved ? owner.Rotation : currentRotation;

        var targetBody = body.BodyPosition(targetPosition, targetRotation);
        var delta = targetBody - jb.Position.ToNumerics();
        var turn = Quaternion.Normalize(targetRotation * Quaternion.Inverse(currentRotation));
        // A quaternion and its negative are the same rotation. Flipping a negative W picks the
        // short way: 270 degrees becomes 90 the other way.
        if (turn.W < 0f)
            turn = Quaternion.Negate(turn);
        // W is the cosine of half the angle; the clamp keeps rounding from giving Acos a value
        // outside its range.
        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        var distance = delta.Length();
        var continuous = body.Rigidbody!.CollisionDetectionMode == CollisionDetectionMode.Continuous;
        // Continuous bodies are exempt from the distance limit but not from the angle limit. At
        // the default of 2, a jump of 3 units is placed at once unless the body is continuous.
        if ((!continuous && distance > KinematicTeleportDistance) || angle * MathUtil.Rad2Deg > KinematicTeleportAngle)
        {
            jb.Position = targetBody.ToJitter();
            jb.Orientation = targetRotation.ToJitter();
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            var axis = new Vector3(turn.X, turn.Y, turn.Z);
            var sinHalf = axis.Length();
            // The vector part's length is the sine of half the angle, so dividing by it gives a
            // unit axis. Near zero there is no usable axis and the spin is zero.
            var angular = sinHalf > 1e-7f ? axis / sinHalf * (angle / dt) : Vector3.Zero;
            // The velocity covers the whole move in dt: 0.5 units in 0.02 s is 25 units per
            // second.
            jb.Velocity = (delta / dt).ToJitter();
            jb.AngularVelocity = angular.ToJitter();
            jb.SetActivationState(true);
            // At the default slice of 0.12, a move of 0.5 asks for 5 slices, and one of 3 is
            // capped at 16. A slice length of zero or less turns slicing off.
            if (continuous && ContinuousSweepSlice > 0f)
                _sweepSlices = Math.Max(_sweepSlices, Math.Min(Math.Max(1, MaxSweepSlices), (int)MathF.Ceiling(distance / ContinuousSweepSlice)));
        }
        body.SyncedVersion = owner.Version;
    }

    /// <summary>Writes simulated poses to transforms: awake dynamic bodies, and kinematic bodies moved by MovePosition.</summary>
    private void PullTransforms()
    {
        for (var i = 0; i < _writeOrder.Count; i++)
        {
            var body = _writeOrder[i];
            var jb = body.Jitter;
            if (jb is null)
                continue;
            var owner = body.Owner;
            if (body.IsDynamic)
            {
                // A sleeping body is skipped unless its transform changed since the last sync;
                // then it is written back to the simulated pose.
                if (!jb.IsActive && owner.Version == body.SyncedVersion)
                    continue;
                var (position, rotation) = body.OwnerPose();
                owner.SetPositionAndRotation(position, rotation);
                // Without this, the write just made would look like a move by scene code and
                // teleport the body next step.
                body.SyncedVersion = owner.Version;
            }
            else if (body.HasTargetPosition || body.HasTargetRotation)
            {
                // The transform lands exactly on the requested pose; the body is within rounding of it.
                ApplyTargetsToTransform(body);
                body.SyncedVersion = owner.Version;
            }
        }
    }
}
