namespace Engine;

/// <summary>
/// Steps every enabled <see cref="ParticleSystem"/> once per frame, after Update, by the scaled frame time, in
/// the order the systems were enabled. Systems may be enabled or disabled from inside a step (trigger callbacks).
/// </summary>
internal sealed class ParticleSimulation : IEngineSystem
{
    private readonly List<ParticleSystem?> _systems = new();
    private int _holes;
    private bool _running;
    private uint _seedCounter;

    public int SystemCount => _systems.Count - _holes;

    public void Install(EngineLoop loop) => loop.AddHook(FramePhase.Update, StepAll);

    /// <summary>Adds the enabled systems, in simulation order, to a list the caller keeps (for drawing).</summary>
    public void CollectSystems(List<ParticleSystem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var system in _systems)
        {
            if (system is not null)
                into.Add(system);
        }
    }

    internal void Add(ParticleSystem system)
    {
        if (system.SimulationIndex >= 0)
            return;
        system.SimulationIndex = _systems.Count;
        _systems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        var index = system.SimulationIndex;
        if (index < 0)
            return;
        _systems[index] = null;
        system.SimulationIndex = -1;
        _holes++;
        if (!_running)
            Compact();
    }

    /// <summary>A distinct, repeatable seed for a system that was not given one.</summary>
    internal uint NextSeed() => 0x9E3779B9u * ++_seedCounter;

    private void StepAll()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        _running = true;
        try
        {
            for (var i = 0; i < _systems.Count; i++)
                _systems[i]?.Step(dt);
        }
        finally
        {
            _running = false;
        }
        if (_holes > 0)
            Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _systems.Count; read++)
        {
            var s = _systems[read];
            if (s is null)
                continue;
            s.SimulationIndex = write;
            _systems[write++] = s;
        }
        _systems.RemoveRange(write, _systems.Count - write);
        _holes = 0;
    }
}
