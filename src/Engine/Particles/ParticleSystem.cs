using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Emits and simulates particles: born from <see cref="Shape"/> at <see cref="Emission"/>'s rate and bursts,
/// moving with their start speed under scaled gravity, landing on colliders (<see cref="Collision"/>), growing and
/// fading by the over-lifetime settings, and dying when their lifetime ends or a trigger volume kills them
/// (feeding <see cref="SubEmitters"/>). The
/// simulation runs once per frame after Update with the system's own seeded generator, so a scene replays
/// identically, and allocates nothing once its buffer has grown. Renderers draw <see cref="Particles"/> as
/// camera-facing quads of <see cref="Particle.Size"/> and <see cref="Particle.Color"/> with
/// <see cref="Material"/> and <see cref="Texture"/>, placed by <see cref="SimulationToWorld"/>.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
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
    private ParticleStackField _stack = new();
    private ParticleSimulation? _simulation;
    private int _contentVersion;

    public ParticleSystem() => Trigger = new ParticleTriggerModule { Owner = this };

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

    public ParticleTriggerModule Trigger { get; private set; }

    public ParticleCollisionModule Collision { get; private set; } = new();

    /// <summary>Draw far particles before near ones (for blended particles that overlap); costs a sort per drawn change.</summary>
    public bool SortByDistance { get; set; }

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

    /// <summary>
    /// Sizes the particle buffer for <see cref="MaxParticles"/> now, so emitting never grows it during play; a system
    /// that stacks also makes room for as many pile cells. Call it once the collision settings are made.
    /// </summary>
    public void ReserveFullCapacity()
    {
        EnsureCapacity(_maxParticles);
        if (Collision.Enabled && Collision.StackCellSize > 0f)
            _stack.Reserve(_maxParticles);
    }

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles in simulation space, for drawing; valid until the next step or change.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Turns simulation-space positions into world positions (identity in world space).</summary>
    public Matrix4x4 SimulationToWorld =>
        SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    internal int SimulationIndex { get; set; } = -1;

    /// <summary>Changes whenever what a renderer would draw changes (particles moved, born, died or were replaced).</summary>
    internal int ContentVersion => _contentVersion;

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
        if (_count > 0)
            _contentVersion++;
        _count = 0;
        _stack.Clear();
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
    // Optimized at once, as the step is: its loop over every particle would otherwise be recompiled mid-loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        var n = Math.Min(particles.Length, _maxParticles);
        EnsureCapacity(n);
        particles[..n].CopyTo(_particles);
        _count = n;
        _contentVersion++;
        _stack.Clear();
        for (var i = 0; i < n; i++)
        {
            ref var p = ref _particles[i];
            UpdateLook(ref p);
            if (p.Resting && p.StackShare > 0f)
                _stack.Add(p.StackCell, p.StackShare);
        }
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
            ref var old = ref _particles[index];
            if (old.StackShare != p.StackShare || old.StackCell != p.StackCell)
            {
                // The copy written back names another pile share than the particle had: move the share with it.
                if (old.StackShare > 0f)
                    _stack.Remove(old.StackCell, old.StackShare);
                if (p.Resting && p.StackShare > 0f)
                    _stack.Add(p.StackCell, p.StackShare);
            }
            old = p;
        }
        if (n > 0)
            _contentVersion++;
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
        Trigger.Owner = this;
        Collision = Collision.Clone();
        _stack = new ParticleStackField();
        _contentVersion = 0;
        SimulationIndex = -1;
        _simulation = null;
        TriggerCallback = null;
    }
}
