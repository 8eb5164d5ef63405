using System.Numerics;

namespace Engine;

/// <summary>The emitter's shape. Switched off, particles start at the origin moving along +z.</summary>
public sealed class ParticleShapeModule
{
    public bool Enabled { get; set; } = true;

    public ParticleShapeType ShapeType { get; set; } = ParticleShapeType.Cone;

    public float Radius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Offset of the shape from the system's origin.</summary>
    public Vector3 Position { get; set; }

    internal ParticleShapeModule Clone() => (ParticleShapeModule)MemberwiseClone();

    /// <summary>A start point and unit direction in the system's local space.</summary>
    internal (Vector3 Point, Vector3 Direction) Sample(ref ParticleRandom random)
    {
        if (!Enabled)
            return (Position, Vector3.UnitZ);
        switch (ShapeType)
        {
            case ParticleShapeType.Sphere:
                {
                    var p = random.InsideUnitSphere() * Radius;
                    var d = p.LengthSquared() > 1e-12f ? Vector3.Normalize(p) : random.OnUnitSphere();
                    return (Position + p, d);
                }
            case ParticleShapeType.Box:
                {
                    var p = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f)) * BoxSize;
                    return (Position + p, Vector3.UnitZ);
                }
            case ParticleShapeType.Circle:
                {
                    var disc = random.InsideUnitCircle();
                    var d = disc.LengthSquared() > 1e-12f ? Vector2.Normalize(disc) : new Vector2(1f, 0f);
                    return (Position + new Vector3(disc * Radius, 0f), new Vector3(d, 0f));
                }
            default:
                {
                    // Cone: the farther from the axis a particle starts, the more it leans out, up to the angle.
                    var disc = random.InsideUnitCircle();
                    var spread = MathF.Tan(Math.Clamp(Angle, 0f, 89.9f) * MathUtil.Deg2Rad);
                    var d = Vector3.Normalize(new Vector3(disc * spread, 1f));
                    return (Position + new Vector3(disc * Radius, 0f), d);
                }
        }
    }
}
