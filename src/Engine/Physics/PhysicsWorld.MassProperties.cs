using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

// Mass and inertia of a rebuilt body from its convex shapes.
public sealed partial class PhysicsWorld
{
    /// <summary>Mass, centre of mass and inertia of a body's convex shapes, about the body frame's origin.</summary>
    private readonly record struct ShapeMass(float Mass, Vector3 CenterOfMass, JSymmetricMatrix InertiaAtOrigin);

    /// <summary>Adds up the mass properties of the shapes at unit density; shapes without a finite mass add nothing.</summary>
    private static ShapeMass SumMassProperties(List<RigidBodyShape> shapes)
    {
        var totalMass = 0f;
        var weighted = Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        foreach (var shape in shapes)
        {
            shape.CalculateMassInertia(out var shapeInertia, out var shapeCom, out var shapeMass);
            if (!(shapeMass > 0f) || float.IsInfinity(shapeMass))
                continue;
            totalMass += shapeMass;
            weighted += shapeCom.ToNumerics() * shapeMass;
            inertia += shapeInertia;
        }
        var com = totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        return new ShapeMass(totalMass, com, inertia);
    }

    /// <summary>
    /// Gives the body the rigid body's mass with the inertia of its shapes about their own centre of mass,
    /// scaled to that mass (a custom centre of mass moves the pivot, not the inertia).
    /// </summary>
    private static void SetMass(Jitter2.Dynamics.RigidBody jb, float mass, in ShapeMass shapes)
    {
        var shapeMass = shapes.Mass;
        if (!(shapeMass > 0f))
        {
            var unit = JSymmetricMatrix.Identity;
            jb.SetMassInertia(unit * (mass * 0.4f), mass);
            return;
        }
        // Parallel axis theorem: move the inertia from the frame origin to the shapes' centre of mass.
        var c = shapes.CenterOfMass;
        var cc = Vector3.Dot(c, c);
        var shifted = shapes.InertiaAtOrigin;
        shifted.M11 -= shapeMass * (cc - c.X * c.X);
        shifted.M22 -= shapeMass * (cc - c.Y * c.Y);
        shifted.M33 -= shapeMass * (cc - c.Z * c.Z);
        shifted.M12 += shapeMass * c.X * c.Y;
        shifted.M13 += shapeMass * c.X * c.Z;
        shifted.M23 += shapeMass * c.Y * c.Z;
        var scaled = shifted * (mass / shapeMass);
        if (!(scaled.Determinant() > 1e-12f))
            scaled = JSymmetricMatrix.Identity * (mass * 0.4f);
        jb.SetMassInertia(scaled, mass);
    }
}
