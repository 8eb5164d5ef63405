using System.Numerics;

namespace Engine;

/// <summary>
/// Emits and simulates particles: born from <see cref="Shape"/> at <see cref="Emission"/>'s rate and bursts,
/// moving with their start speed under scaled gravity, growing and fading by the over-lifetime settings, and
/// dying when their lifetime ends or a trigger volume kills them (feeding <see cref="SubEmitters"/>). The
/// simulation runs once per frame after Update with the system's own seeded generator, so a scene replays
/// identically, and allocates nothing once its buffer has grown. Renderers draw <see cref="Particles"/> as
/// camera-facing quads of <see cref="Particle.Size"/> and <see cref="Particle.Color"/> with
/// <see cref="Material"/> and <see cref="Texture"/>, placed by <see cref="SimulationToWorld"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;
    private bool _startBurstsDone;
    private ParticleRandom _random;
    private bool _seeded;
    private uint _seed;
    private int _maxParticles = 1000;
    private float _duration = 5f;
    private List<ParticleSubEmitter> _subEmitters = new();
    private List<int>[] _triggerIndices = NewTriggerLists();
    private bool _hasTriggerReports;
    private readonly List<Component> _handlers = new();
    private ParticleSimulation? _simulation;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = Math.Max(0.01f, value);
    }

    /// <summary>Start a new cycle after each one; otherwise stop emitting after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Start playing when the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public ParticleRange StartLifetime { get; set; } = 5f;

    public ParticleRange StartSpeed { get; set; } = 5f;

    public ParticleRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiple of the physics gravity applied to particles (0 = none).</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>No more particles are born while this many are alive.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    /// <summary>Seed of the system's generator; systems not given one get a distinct repeatable seed when first played.</summary>
    public uint RandomSeed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new ParticleRandom(value);
            _seeded = true;
        }
    }

    public ParticleEmissionModule Emission { get; private set; } = new();

    public ParticleShapeModule Shape { get; private set; } = new();

    public ParticleTriggerModule Trigger { get; private set; } = new();

    /// <summary>Size multiplier over the particle's age; null keeps the start size.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }

    /// <summary>Colour multiplier over the particle's age; null keeps the start colour.</summary>
    public ParticleGradient? ColorOverLifetime { get; set; }

    public IReadOnlyList<ParticleSubEmitter> SubEmitters => _subEmitters;

    /// <summary>Material the particles are drawn with (renderers use a default billboard material when null).</summary>
    public Material? Material { get; set; }

    /// <summary>Texture of each particle quad; overrides the material's main texture when set.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Raised after a step with trigger reports, after the handlers on this object.</summary>
    public event Action<ParticleSystem>? TriggerCallback;

    /// <summary>Playing: emitting, or letting a finished non-looping cycle's particles live out. False after <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Particles are alive or still being emitted.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles in simulation space, for drawing; valid until the next step or change.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Turns simulation-space positions into world positions (identity in world space).</summary>
    public Matrix4x4 SimulationToWorld =>
        SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    internal int SimulationIndex { get; set; } = -1;

    public void AddSubEmitter(ParticleSystem system, int count = 1)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (ReferenceEquals(system, this))
        {
            Log.Error("ParticleSystem: a system cannot be its own sub-emitter.", this);
            return;
        }
        _subEmitters.Add(new ParticleSubEmitter(system, count));
    }

    public void ClearSubEmitters() => _subEmitters.Clear();

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        EnsureSeeded();
        if (_emitting)
            return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _startBurstsDone = false;
    }

    /// <summary>Stops emitting; the live particles play out unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every particle at once (no death sub-emission).</summary>
    public void Clear()
    {
        _count = 0;
        ClearTriggerReports();
    }

    /// <summary>Emits particles now from the shape, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        EnsureSeeded();
        EmitFromShape(count, null);
    }

    /// <summary>Copies the live particles into <paramref name="into"/> and returns how many were copied.</summary>
    public int GetParticles(Particle[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var n = Math.Min(into.Length, _count);
        Array.Copy(_particles, into, n);
        return n;
    }

    /// <summary>A copy of all live particles.</summary>
    public Particle[] GetParticles() => _particles.AsSpan(0, _count).ToArray();

    /// <summary>Replaces every live particle with these (at most <see cref="MaxParticles"/>).</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        var n = Math.Min(particles.Length, _maxParticles);
        EnsureCapacity(n);
        particles[..n].CopyTo(_particles);
        _count = n;
        for (var i = 0; i < n; i++)
            UpdateLook(ref _particles[i]);
        ClearTriggerReports();
    }

    /// <summary>
    /// The particles reported for an event kind by the last step, copied into <paramref name="into"/> (cleared
    /// first); returns how many. Valid until the next step, clear or <see cref="SetParticles"/>.
    /// </summary>
    public int GetTriggerParticles(ParticleTriggerEventType type, List<Particle> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var indices = _triggerIndices[(int)type];
        foreach (var index in indices)
        {
            if (index < _count)
                into.Add(_particles[index]);
        }
        return into.Count;
    }

    /// <summary>Writes changed copies of reported particles back (same order as <see cref="GetTriggerParticles"/> gave them).</summary>
    public void SetTriggerParticles(ParticleTriggerEventType type, List<Particle> particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        var indices = _triggerIndices[(int)type];
        var n = Math.Min(indices.Count, particles.Count);
        for (var k = 0; k < n; k++)
        {
            var index = indices[k];
            if (index >= _count)
                continue;
            var p = particles[k];
            UpdateLook(ref p);
            _particles[index] = p;
        }
    }

    protected override void OnEnable()
    {
        _simulation = EngineLoop.Current.GetSystem<ParticleSimulation>();
        _simulation.Add(this);
        if (PlayOnAwake)
        {
            Clear();
            _emitting = false;
            Play();
        }
    }

    protected override void OnDisable() => _simulation?.Remove(this);

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _particles = Array.Empty<Particle>();
        _count = 0;
        _playing = false;
        _emitting = false;
        _seeded = _seed != 0 && _seeded;
        _subEmitters = new List<ParticleSubEmitter>(_subEmitters);
        _triggerIndices = NewTriggerLists();
        Emission = Emission.Clone();
        Shape = Shape.Clone();
        Trigger = Trigger.Clone();
        SimulationIndex = -1;
        _simulation = null;
        TriggerCallback = null;
    }

    /// <summary>One simulation step: age and move, test triggers, then emit, then report.</summary>
    internal void Step(float dt)
    {
        EnsureSeeded();
        ClearTriggerReports();
        var worldSpace = SimulationSpace == ParticleSimulationSpace.World;
        var toWorld = worldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        var gravity = (EngineLoop.Current.FindSystem<PhysicsWorld>()?.Gravity ?? new Vector3(0f, -9.81f, 0f)) * GravityModifier;
        if (!worldSpace && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        var triggers = Trigger.Enabled && Trigger.VolumeCount > 0;

        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                Die(p, toWorld);
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            UpdateLook(ref p);
            if (triggers && !ApplyTriggers(ref p, write, toWorld))
            {
                Die(p, toWorld);
                continue;
            }
            _particles[write++] = p;
        }
        _count = write;

        if (_emitting)
            AdvanceEmission(dt);
        else if (_playing && _count == 0)
            _playing = false;

        if (_hasTriggerReports)
            SendTriggerReports();
    }

    /// <summary>Updates the particle's trigger state; false when an action kills it.</summary>
    private bool ApplyTriggers(ref Particle p, int index, in Matrix4x4 toWorld)
    {
        var world = Vector3.Transform(p.Position, toWorld);
        var mask = Trigger.MaskAt(world);
        var entered = (mask & ~p.InsideMask) != 0;
        var exited = (p.InsideMask & ~mask) != 0;
        p.InsideMask = mask;
        var t = Trigger;
        if ((entered && t.Enter == ParticleTriggerAction.Kill) || (exited && t.Exit == ParticleTriggerAction.Kill)
            || (mask != 0 && t.Inside == ParticleTriggerAction.Kill) || (mask == 0 && t.Outside == ParticleTriggerAction.Kill))
            return false;
        if (entered && t.Enter == ParticleTriggerAction.Callback)
            Report(ParticleTriggerEventType.Enter, index);
        if (exited && t.Exit == ParticleTriggerAction.Callback)
            Report(ParticleTriggerEventType.Exit, index);
        if (mask != 0 && t.Inside == ParticleTriggerAction.Callback)
            Report(ParticleTriggerEventType.Inside, index);
        if (mask == 0 && t.Outside == ParticleTriggerAction.Callback)
            Report(ParticleTriggerEventType.Outside, index);
        return true;
    }

    private void Report(ParticleTriggerEventType type, int index)
    {
        _triggerIndices[(int)type].Add(index);
        _hasTriggerReports = true;
    }

    private void ClearTriggerReports()
    {
        if (!_hasTriggerReports)
            return;
        foreach (var list in _triggerIndices)
            list.Clear();
        _hasTriggerReports = false;
    }

    private void SendTriggerReports()
    {
        _handlers.Clear();
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IParticleTriggerHandler && !components[i].IsDestroyed
                && (components[i] is not Behaviour b || b.IsActiveAndEnabled))
                _handlers.Add(components[i]);
        }
        foreach (var handler in _handlers)
        {
            try
            {
                ((IParticleTriggerHandler)handler).OnParticleTrigger(this);
            }
            catch (Exception e)
            {
                Log.Error($"{handler.GetType().Name}.OnParticleTrigger threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", handler);
            }
        }
        _handlers.Clear();
        try
        {
            TriggerCallback?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"ParticleSystem: trigger callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", this);
        }
    }

    private void Die(in Particle p, in Matrix4x4 toWorld)
    {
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
            var (point, direction) = Shape.Sample(ref _random);
            var speed = StartSpeed.Pick(ref _random);
            Vector3 position, velocity;
            if (worldSpace)
            {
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
            if (triggers)
                p.InsideMask = Trigger.MaskAt(worldSpace ? position : Vector3.Transform(position, toWorld));
            _particles[_count++] = p;
        }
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
        var size = Math.Max(16, _particles.Length * 2);
        while (size < needed)
            size *= 2;
        Array.Resize(ref _particles, Math.Min(size, Math.Max(needed, _maxParticles)));
    }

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
