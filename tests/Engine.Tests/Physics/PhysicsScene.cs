using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes; every test starts from a fresh loop at 60 steps per second.</summary>
internal static class PhysicsScene
{
    public const float Step = 1f / 60f;

    public static EngineLoop NewLoop()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(Step));
        Time.FixedDeltaTime = Step;
        return loop;
    }

    /// <summary>A static floor whose top face is at y = 0.</summary>
    public static BoxCollider Floor(float size = 20f, int layer = Layers.Default)
    {
        var go = new GameObject("Floor") { Layer = layer };
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false, int layer = Layers.Default)
    {
        var go = new GameObject(name, active: false) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        go.SetActive(true);
        return rb;
    }

    public static Rigidbody Sphere(string name, Vector3 position, float radius, int layer = Layers.Default)
    {
        var go = new GameObject(name, active: false) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        go.SetActive(true);
        return rb;
    }

    /// <summary>Tilt from upright, in degrees, of an object's up axis.</summary>
    public static float TiltDegrees(Transform t) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(t.Up, Vector3.UnitY), -1f, 1f)) * MathUtil.Rad2Deg;
}
