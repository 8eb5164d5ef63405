namespace Engine;

/// <summary>Where particles are born and which way they start moving, in the system's local space.</summary>
public enum ParticleShapeType
{
    /// <summary>From a disc of <c>Radius</c> in the xy plane, spreading up to <c>Angle</c> around +z.</summary>
    Cone = 0,

    /// <summary>From inside a ball of <c>Radius</c>, moving outward.</summary>
    Sphere = 1,

    /// <summary>From inside a box of <c>BoxSize</c>, moving along +z.</summary>
    Box = 2,

    /// <summary>From a disc of <c>Radius</c> in the xy plane, moving outward within the plane.</summary>
    Circle = 3,
}
