using System.Numerics;
using Engine;

/// <summary>
/// Dust drawn into the nozzle: while the cleaner runs and moves, motes lift off the carpet round its mouth and
/// stream in, more the faster it goes. Only a picture: what the cleaner cleans is decided by its cleaning plane.
/// </summary>
public sealed class DustTrail : Behaviour
{
    private Vector3 _last;
    private bool _hasLast;

    public VacuumCleanerSkin? Skin { get; set; }

    /// <summary>The motes, emitted from a disc round the mouth and moving in toward its middle.</summary>
    public ParticleSystem? Particles { get; set; }

    /// <summary>Motes per second for each world unit per second the cleaner moves.</summary>
    public float RatePerSpeed { get; set; } = 70f;

    public float MaxRate { get; set; } = 90f;

    protected override void Update()
    {
        if (Particles is null)
            return;
        var position = Transform.Position;
        var dt = Time.DeltaTime;
        var speed = _hasLast && dt > 0 ? Vector3.Distance(position, _last) / dt : 0f;
        _last = position;
        _hasLast = true;
        var on = Skin is { Enabled: true };
        Particles.Emission.RateOverTime = on ? MathF.Min(MaxRate, speed * RatePerSpeed) : 0f;
    }
}
