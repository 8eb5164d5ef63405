using Engine;

namespace App.Content.Foam;

/// <summary>
/// The particle set-ups of the foam: the spray of bubbles that arcs out of the thrower's nozzle, lands on the carpet
/// and heaps up where it falls (living long enough to last through cleaning), and the pop a bubble makes when it
/// dies: a spray of tiny droplets and a thin ring that widens and fades.
/// </summary>
internal static class FoamParticles
{
    /// <summary>Foam bubbles a covered carpet holds at most.</summary>
    public const int MaxBubbles = 8000;

    public const float BubblesPerSecond = 260f;

    /// <summary>Off-white with a touch of warmth: foam on a sunny afternoon.</summary>
    public static readonly Color BubbleColor = new(0.99f, 0.98f, 0.96f, 1f);

    /// <summary>
    /// The foam emitter on <paramref name="nozzle"/> (it sprays along the nozzle's forward axis), landing on colliders
    /// of the layers in <paramref name="landsOn"/>; <paramref name="floorHeight"/> is the height foam rests at.
    /// Emission starts switched off.
    /// </summary>
    public static ParticleSystem CreateSpray(Transform nozzle, int landsOn, float floorHeight)
    {
        FoamShaders.Register();
        var go = new GameObject("Foam Bubbles", active: false);
        go.Transform.SetParent(nozzle, false);
        var foam = go.AddComponent<ParticleSystem>();
        foam.SimulationSpace = ParticleSimulationSpace.World;
        foam.MaxParticles = MaxBubbles;
        foam.StartLifetime = 100000f;
        foam.StartSpeed = new ParticleRange(6.6f, 7.6f);
        foam.StartSize = new ParticleRange(0.14f, 0.34f);
        foam.StartColor = BubbleColor;
        foam.GravityModifier = 0.75f;
        foam.Shape.ShapeType = ParticleShapeType.Cone;
        foam.Shape.Angle = 4.5f;
        foam.Shape.Radius = 0.06f;
        foam.Emission.RateOverTime = BubblesPerSecond;
        foam.Emission.Enabled = false;
        foam.Collision.Enabled = true;
        foam.Collision.CollidesWith = landsOn;
        foam.Collision.Bounce = 0.18f;
        foam.Collision.Dampen = 0.88f; // foam sticks where it lands rather than skidding on
        foam.Collision.RestSpeed = 0.9f;
        foam.Collision.RadiusScale = 0.8f;
        foam.Collision.StackCellSize = 0.1f;
        foam.Collision.StackHeight = 0.16f;
        foam.Trigger.Enabled = true;
        foam.Trigger.Enter = ParticleTriggerAction.Callback;
        foam.Trigger.Exit = ParticleTriggerAction.Callback;
        foam.SortByDistance = true;
        foam.ReserveFullCapacity();
        foam.Material = BubbleMaterial(floorHeight);
        foam.Texture = FoamTextures.Bubble();
        go.SetActive(true);
        return foam;
    }

    /// <summary>The droplets a dying bubble bursts into; fed by the foam's deaths, it emits nothing by itself.</summary>
    public static ParticleSystem CreatePopDroplets(Transform parent, float floorHeight)
    {
        var go = new GameObject("Foam Pop Droplets", active: false);
        go.Transform.SetParent(parent, false);
        var drops = go.AddComponent<ParticleSystem>();
        drops.SimulationSpace = ParticleSimulationSpace.World;
        drops.MaxParticles = 2500;
        drops.StartLifetime = new ParticleRange(0.22f, 0.4f);
        drops.StartSpeed = new ParticleRange(0.7f, 1.7f);
        drops.StartSize = new ParticleRange(0.018f, 0.038f);
        drops.StartColor = new Color(1f, 1f, 1f, 1f);
        drops.GravityModifier = 0.9f;
        drops.Shape.ShapeType = ParticleShapeType.Sphere;
        drops.Shape.Radius = 0.03f;
        drops.Emission.RateOverTime = 0f;
        drops.SizeOverLifetime = ParticleCurve.Linear(1f, 0.35f);
        drops.ColorOverLifetime = new ParticleGradient((0f, Color.White), (0.6f, Color.White), (1f, new Color(1f, 1f, 1f, 0f)));
        drops.ReserveFullCapacity();
        drops.Material = BubbleMaterial(floorHeight);
        drops.Texture = FoamTextures.Bubble(16);
        go.SetActive(true);
        return drops;
    }

    /// <summary>The ring a bubble leaves as it bursts.</summary>
    public static ParticleSystem CreatePopRings(Transform parent)
    {
        FoamShaders.Register();
        var go = new GameObject("Foam Pop Rings", active: false);
        go.Transform.SetParent(parent, false);
        var rings = go.AddComponent<ParticleSystem>();
        rings.SimulationSpace = ParticleSimulationSpace.World;
        rings.MaxParticles = 600;
        rings.StartLifetime = 0.16f;
        rings.StartSpeed = 0f;
        rings.StartSize = new ParticleRange(0.1f, 0.16f);
        rings.StartColor = new Color(1f, 1f, 1f, 0.9f);
        rings.Shape.Enabled = false;
        rings.Emission.RateOverTime = 0f;
        rings.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.9f);
        rings.ColorOverLifetime = ParticleGradient.Linear(Color.White, new Color(1f, 1f, 1f, 0f));
        rings.ReserveFullCapacity();
        rings.Material = new Material(Shader.Find(FoamShaders.PopRingName)!) { Name = "Foam Pop Ring" };
        rings.Texture = FoamTextures.PopRing();
        go.SetActive(true);
        return rings;
    }

    /// <summary>Feeds the pops from the foam's deaths (droplets and a ring per bubble).</summary>
    public static void ConnectPops(ParticleSystem foam, ParticleSystem droplets, ParticleSystem rings)
    {
        foam.AddSubEmitter(droplets, 5);
        foam.AddSubEmitter(rings, 1);
    }

    public static Material BubbleMaterial(float floorHeight)
    {
        FoamShaders.Register();
        var material = new Material(Shader.Find(FoamShaders.BubbleName)!) { Name = "Foam Bubble" };
        material.SetFloat(FoamShaders.FloorProperty, floorHeight);
        material.SetFloat(FoamShaders.DepthProperty, 0.22f);
        return material;
    }
}
