/*
 * Advances a particle system by one step and births its particles, in a buffer whose live entries
 * are the first _count slots. Step walks them once, copying survivors down over the dead, and
 * passes moving ones to Collide, which may settle them and add their share to a pile in _stack.
 * Wake and Die give that share back through Unstack. The system's own births come after the walk,
 * from AdvanceEmission through EmitFromShape, which Emit and parent systems also call;
 * EnsureSeeded must run before it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>One simulation step: age, move and collide, test triggers, then emit, then report.</summary>
    // Compiled optimized at once (on the warm-up thread): its loop over thousands of particles would otherwise have
    // the first foam frames stop 5-8 ms to replace the quick first code mid-loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        EnsureSeeded();
        ClearTriggerReports();
        var worldSpace = SimulationSpace == ParticleSimulationSpace.World;
        var toWorld = worldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        var physics = EngineLoop.Current.FindSystem<PhysicsWorld>();
        var gravity = (physics?.Gravity ?? new Vector3(0f, -9.81f, 0f)) * GravityModifier;
        if (!worldSpace && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        var triggers = Trigger.Enabled && Trigger.VolumeCount > 0;
        if (triggers)
            Trigger.BeginStep();
        var collide = Collision.Enabled;
        if (collide)
            _stack.SetCellSize(Collision.StackCellSize > 0f ? Collision.StackCellSize : 1f);
        var looks = SizeOverLifetime is not null || ColorOverLifetime is not null;

        var changed = false;
        // Survivors close the gaps in order: if slot 1 of 0, 1, 2 dies, the particle in slot 2
        // moves to slot 1 and _count becomes 2.
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                Die(ref p, toWorld);
                changed = true;
                continue;
            }
            // Resting particles skip movement, so one must be woken when collision is switched off
            // or when a velocity was written into it.
            if (p.Resting && (!collide || p.Velocity != Vector3.Zero))
                Wake(ref p);
            if (!p.Resting)
            {
                p.Velocity += gravity * dt;
                var from = p.Position;
                p.Position += p.Velocity * dt;
                if (collide && physics is not null)
                    Collide(ref p, from, physics, toWorld, worldSpace);
                changed = true;
            }
            if (looks || !p.Resting)
                UpdateLook(ref p);
            changed |= looks;
            // write is the slot the particle is about to take, so reported indices still hold once
            // the gaps are closed.
            if (triggers && !ApplyTriggers(ref p, write, toWorld))
            {
                Die(ref p, toWorld);
                changed = true;
                continue;
            }
            _particles[write++] = p;
        }
        _count = write;
        if (triggers)
            Trigger.EndStep();
        // The loop has woken every resting particle by now, but MaxHeight does not fall with
        // removals, so a clear resets it.
        if (!collide && _stack.MaxHeight > 0f)
            _stack.Clear();

        var before = _count;
        if (_emitting)
            AdvanceEmission(dt);
        else if (_playing && _count == 0)
            _playing = false;
        if (changed || _count != before)
            _contentVersion++;

        if (_hasTriggerReports)
            SendTriggerReports();
    }

    /// <summary>
    /// Sweeps a moving particle from where it was to where it got: on reaching a collider (or the pile above it) it
    /// stops on the surface, bounces and slides by the module's shares, and rests when slow on a floor.
    /// </summary>
    private void Collide(ref Particle p, Vector3 from, PhysicsWorld physics, in Matrix4x4 toWorld, bool worldSpace)
    {
        var c = Collision;
        // Raycasts and pile cells work in world space, so local particles are carried there and
        // converted back at the end.
        var a = worldSpace ? from : Vector3.Transform(from, toWorld);
        var b = worldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
        var delta = b - a;
        var distance = delta.Length();
        if (distance < 1e-7f)
            return;
        var direction = delta / distance;
        var radius = MathF.Max(0f, p.Size * 0.5f * c.RadiusScale);
        var stacking = c.StackCellSize > 0f;
        // Falling particles look as far below as the highest pile reaches, so they land on its top, not inside it.
        var reach = distance + radius + (stacking && direction.Y < 0f ? _stack.MaxHeight : 0f);
        if (!physics.Raycast(a, direction, out var hit, reach, c.CollidesWith, QueryTriggerInteraction.Ignore))
            return;
        var normal = hit.Normal.LengthSquared() > 1e-12f ? Vector3.Normalize(hit.Normal) : -direction;
        var floor = normal.Y >= c.RestNormal;
        var cell = 0;
        var hasCell = false;
        var pile = 0f;
        if (stacking && floor)
        {
            hasCell = _stack.TryGetCell(hit.Point.X, hit.Point.Z, out cell);
            if (hasCell)
                pile = _stack.HeightAt(cell);
        }
        // The centre stops one radius off the surface, plus the pile height. With a floor at 0,
        // radius 0.1 and a pile of 0.3, contact is at 0.4: a particle ending at 0.5 flies on, one
        // ending at 0.35 is put at 0.4.
        var contact = hit.Point + normal * radius + new Vector3(0f, pile, 0f);
        if (Vector3.Dot(b - contact, normal) > 0f)
            return; // the surface (or its pile) is ahead, not reached in this step

        var velocity = worldSpace ? p.Velocity : Vector3.TransformNormal(p.Velocity, toWorld);
        var into = Vector3.Dot(velocity, normal);
        // Only velocity heading into the surface is changed: (3, -4, 0) on an upward normal with
        // Dampen 0.5 and Bounce 0.25 becomes (1.5, 1, 0).
        if (into < 0f)
        {
            var along = velocity - normal * into;
            velocity = along * (1f - c.Dampen) - normal * (into * c.Bounce);
        }
        var rests = floor && velocity.LengthSquared() < c.RestSpeed * c.RestSpeed;
        // Step wakes a resting particle whose velocity is not exactly zero, so the leftover speed
        // has to go.
        if (rests)
            velocity = Vector3.Zero;
        if (worldSpace)
        {
            p.Position = contact;
            p.Velocity = velocity;
        }
        else
        {
            Matrix4x4.Invert(toWorld, out var toSimulation);
            p.Position = Vector3.Transform(contact, toSimulation);
            p.Velocity = Vector3.TransformNormal(velocity, toSimulation);
        }
        if (!rests)
            return;
        p.Resting = true;
        if (hasCell)
        {
            p.StackCell = cell;
            // The share is stored because Size may change while the particle rests, and Unstack
            // must take away the amount that was added.
            p.StackShare = p.Size * c.StackHeight;
            if (p.StackShare > 0f)
                _stack.Add(cell, p.StackShare);
        }
    }

    /// <summary>Takes a resting particle off its pile so it moves again.</summary>
    private void Wake(ref Particle p)
    {
        p.Resting = false;
        Unstack(ref p);
    }

    private void Unstack(ref Particle p)
    {
        if (p.StackShare > 0f)
            _stack.Remove(p.StackCell, p.StackShare);
        // With the share at zero a second call removes nothing, as when a woken particle dies in
        // the same step.
        p.StackShare = 0f;
    }

    /// <summary>
    /// Gives back the pile share and feeds the sub-emitters; the caller drops the particle by not
    /// copying it to the write slot.
    /// </summary>
    private void Die(ref Particle p, in Matrix4x4 toWorld)
    {
        Unstack(ref p);
        if (_subEmitters.Count == 0)
            return;
        var world = Vector3.Transform(p.Position, toWorld);
        foreach (var sub in _subEmitters)
        {
            var system = sub.System;
            if (system != null && system.GameObject.ActiveInHierarchy)
            {
                system.EnsureSeeded();
                system.EmitFromShape(sub.Count, world);
            }
        }
    }

    private void AdvanceEmission(float dt)
    {
        var due = 0;
        if (Emission.Enabled)
        {
            // The fraction is carried over so low rates add up: 25 per second at 0.1 s gives 2.5,
            // so 2 are due now and 3 on the next step.
            _emitCarry += Emission.RateOverTime * dt;
            var whole = MathF.Floor(_emitCarry);
            _emitCarry -= whole;
            due = (int)Math.Min(whole, int.MaxValue / 2);
        }
        var from = _time;
        _time += dt;
        if (Emission.Enabled && Emission.Bursts.Count > 0)
        {
            due += Emission.BurstCount(from, Math.Min(_time, _duration), includeStart: !_startBurstsDone);
            _startBurstsDone = true;
        }
        if (_time >= _duration)
        {
            if (Looping)
            {
                // With a duration of 5, a step from 4.9 to 5.2 wraps to 0.2: bursts up to 5 were
                // counted above, those from 0 to 0.2 are added here.
                _time -= _duration * MathF.Floor(_time / _duration);
                if (Emission.Enabled && Emission.Bursts.Count > 0)
                    due += Emission.BurstCount(0f, _time, includeStart: true);
            }
            else
            {
                // A finished cycle stops emitting; the system still plays until its last particle dies.
                _time = _duration;
                _emitting = false;
            }
        }
        EmitFromShape(due, null);
    }

    /// <summary>Births particles from the shape, at the system or (sub-emission) at a world point.</summary>
    private void EmitFromShape(int count, Vector3? worldOrigin)
    {
        // The room left is negative after MaxParticles drops below the live count; then nothing is
        // born and the live particles stay.
        count = Math.Min(count, _maxParticles - _count);
        if (count <= 0)
            return;
        EnsureCapacity(_count + count);
        var worldSpace = SimulationSpace == ParticleSimulationSpace.World;
        var transform = Transform;
        var rotation = transform.Rotation;
        var toWorld = transform.LocalToWorldMatrix;
        var triggers = Trigger.Enabled && Trigger.VolumeCount > 0;
        for (var i = 0; i < count; i++)
        {
            // Draws come in a fixed order (shape, speed, lifetime, size), so reordering them
            // changes what a given seed produces.
            var (point, direction) = Shape.Sample(ref _random);
            var speed = StartSpeed.Pick(ref _random);
            Vector3 position, velocity;
            if (worldSpace)
            {
                // With a world origin the shape is rotated but not scaled; otherwise the whole
                // matrix applies.
                position = worldOrigin is { } origin ? origin + Vector3.Transform(point, rotation) : Vector3.Transform(point, toWorld);
                velocity = Vector3.Transform(direction, rotation) * speed;
            }
            else
            {
                position = worldOrigin is { } origin ? transform.InverseTransformPoint(origin) + point : point;
                velocity = direction * speed;
            }
            var lifetime = Math.Max(1e-4f, StartLifetime.Pick(ref _random));
            var p = new Particle
            {
                Position = position,
                Velocity = velocity,
                StartLifetime = lifetime,
                RemainingLifetime = lifetime,
                StartSize = StartSize.Pick(ref _random),
                StartColor = StartColor,
            };
            UpdateLook(ref p);
            // Starting with the volumes it is born in keeps a particle from being reported as
            // entering them on its first step.
            if (triggers)
                p.InsideMask = Trigger.MaskAt(worldSpace ? position : Vector3.Transform(position, toWorld));
            _particles[_count++] = p;
        }
        _contentVersion++;
    }

    private void UpdateLook(ref Particle p)
    {
        var age = p.NormalizedAge;
        p.Size = SizeOverLifetime is { } size ? p.StartSize * size.Evaluate(age) : p.StartSize;
        p.Color = ColorOverLifetime is { } color ? p.StartColor * color.Evaluate(age) : p.StartColor;
    }

    private void EnsureCapacity(int needed)
    {
        if (_particles.Length >= needed)
            return;
        // Doubles from at least 16, but stops at MaxParticles unless more is needed: 800 slots
        // with 900 needed and a maximum of 1000 become 1000, not 1600.
        var size = Math.Max(16, _particles.Length * 2);
        while (size < needed)
            size *= 2;
        Array.Resize(ref _particles, Math.Min(size, Math.Max(needed, _maxParticles)));
    }

    /// <summary>
    /// Takes the next seed from the simulation unless one was set, so the sequence depends on the
    /// order in which systems first need one.
    /// </summary>
    private void EnsureSeeded()
    {
        if (_seeded)
            return;
        _seed = EngineLoop.Current.GetSystem<ParticleSimulation>().NextSeed();
        _random = new ParticleRandom(_seed);
        _seeded = true;
    }

    private static List<int>[] NewTriggerLists() => new[] { new List<int>(), new List<int>(), new List<int>(), new List<int>() };
}
