using System.Numerics;
using App.Content.Effects;
using App.Content.Materials;
using App.Content.Meshes;
using App.Content.Textures;
using Engine;
using static App.Content.Models.ModelParts;

namespace App.Content.Skins;

/// <summary>The working parts every cleaner skin has: nozzle walls, cleaner plane, dust swirl, text anchor, shadow.</summary>
internal static class SkinParts
{
    /// <summary>The nozzle walls' vertical centre and height: the erase test's lines run at that centre.</summary>
    public const float NozzleCentreY = 0.085f;
    public const float NozzleHeight = 0.08f;
    public const float WallThickness = 0.04f;

    /// <summary>What the cleaning camera sees: full green where it cleans.</summary>
    public static readonly Color MarkColour = new(0f, 1f, 0f, 1f);

    public static readonly Color DustColour = new(0.62f, 0.56f, 0.5f, 1f);

    /// <summary>Rectangular nozzle walls around an opening of <paramref name="inner"/> (x by z), centred at <paramref name="centre"/> (x-z).</summary>
    public static MeshCollider RectNozzle(GameObject skin, Vector2 inner, Vector3 centre)
    {
        var go = Pivot(skin, "Nozzle", new Vector3(centre.X, NozzleCentreY, centre.Z));
        go.Layer = Layers.VacuumCleanerCollider;
        var (vertices, triangles) = ShapeMeshes.RectFrameWalls(inner, WallThickness, NozzleHeight);
        var collider = go.AddComponent<MeshCollider>();
        collider.SetMesh(vertices, triangles);
        return collider;
    }

    /// <summary>Round nozzle walls of an inner radius.</summary>
    public static MeshCollider RoundNozzle(GameObject skin, float innerRadius, Vector3 centre)
    {
        var go = Pivot(skin, "Nozzle", new Vector3(centre.X, NozzleCentreY, centre.Z));
        go.Layer = Layers.VacuumCleanerCollider;
        var (vertices, triangles) = ShapeMeshes.RingWalls(innerRadius + WallThickness, innerRadius, NozzleHeight, 20);
        var collider = go.AddComponent<MeshCollider>();
        collider.SetMesh(vertices, triangles);
        return collider;
    }

    /// <summary>The cleaner plane: a flat green rectangle (or disc) seen only by the cleaning camera. Starts hidden.</summary>
    public static MeshRenderer CleanerPlane(GameObject skin, Vector2 size, Vector3 centre, bool round = false)
    {
        var go = skin.CreateChild("CleanerPlane", active: false);
        go.Layer = Layers.CleaningMarks;
        go.Transform.LocalPosition = new Vector3(centre.X, 0.05f, centre.Z);
        var mesh = round ? ShapeMeshes.Disc(size.X * 0.5f, 12) : MeshFactory.Plane(size.X, size.Y);
        return MeshRenderer.AddTo(go, mesh, Material.UnlitColor(MarkColour));
    }

    /// <summary>
    /// Two dust systems swirling inside a see-through bin: the first is the swirl (its forward axis is the bin's
    /// axis), the second, a child, adds a finer haze. Neither emits until the carpet gets cleaner.
    /// </summary>
    public static (ParticleSystem Main, ParticleSystem Child) DustSwirl(GameObject parent, Vector3 position, Vector3 euler, float radius, uint seed)
    {
        var go = Pivot(parent, "DustSwirl", position, euler);
        var main = Dust(go, radius, seed, 0.05f, 0.09f);
        var haze = Dust(go.CreateChild("Haze"), radius * 0.8f, seed + 1, 0.025f, 0.05f);
        return (main, haze);
    }

    private static ParticleSystem Dust(GameObject go, float radius, uint seed, float minSize, float maxSize)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.RandomSeed = seed;
        ps.Looping = true;
        ps.MaxParticles = 120;
        ps.StartLifetime = new ParticleRange(0.8f, 1.4f);
        ps.StartSpeed = new ParticleRange(0.02f, 0.08f);
        ps.StartSize = new ParticleRange(minSize, maxSize);
        ps.StartColor = DustColour;
        ps.Emission.RateOverTime = 0f;
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = radius;
        ps.ColorOverLifetime = new ParticleGradient((0f, DustColour with { A = 0f }), (0.2f, DustColour), (0.8f, DustColour), (1f, DustColour with { A = 0f }));
        ps.Texture = EffectTextures.SoftDot;
        return ps;
    }

    public static Transform TextAnchor(GameObject skin, float height) => Pivot(skin, "FloatingTextAnchor", new Vector3(0f, height, 0f)).Transform;

    /// <summary>Wires the shared parts into the skin component.</summary>
    public static void Wire(VacuumCleanerSkin skin, MeshRenderer plane, Collider nozzle, Transform anchor, Renderer main, (ParticleSystem Main, ParticleSystem Child) dust, float shadowSize)
    {
        skin.CleaningPlaneRenderer = plane;
        skin.DirtCleanerPlane = plane.GameObject;
        skin.NozzleCollider = nozzle;
        skin.FloatingTextAnchor = anchor;
        skin.MainMaterialRenderer = main;
        skin.DustParticles = dust.Main;
        skin.DustParticlesChild = dust.Child;
        skin.DustFullRotationSpeed = 420f;
        skin.ParticlesMaxEmission = 40;
        Trail(skin, nozzle.Transform, plane.Bounds.Size);
        BlobShadow.Add(skin.GameObject, shadowSize);
    }

    /// <summary>Dust motes drawn in from round the nozzle's mouth while the cleaner moves.</summary>
    private static void Trail(VacuumCleanerSkin skin, Transform nozzle, Vector3 opening)
    {
        // A flat disc just over the pile, a little wider than the mouth; the motes move in toward its middle.
        var go = Pivot(nozzle.GameObject, "DustTrail", new Vector3(0f, -NozzleCentreY + 0.03f, 0f), new Vector3(-90f, 0f, 0f));
        go.Layer = Layers.Default;
        var radius = MathF.Max(opening.X, opening.Z) * 0.5f + 0.22f;
        var ps = go.AddComponent<ParticleSystem>();
        ps.RandomSeed = 311;
        ps.Looping = true;
        ps.MaxParticles = 90;
        ps.StartLifetime = new ParticleRange(0.25f, 0.4f);
        ps.StartSpeed = new ParticleRange(-1.1f, -0.7f);
        ps.StartSize = new ParticleRange(0.04f, 0.09f);
        ps.StartColor = _trailColour;
        ps.Emission.RateOverTime = 0f;
        ps.Shape.ShapeType = ParticleShapeType.Circle;
        ps.Shape.Radius = radius;
        ps.SizeOverLifetime = new ParticleCurve((0f, 1f), (1f, 0.4f));
        ps.ColorOverLifetime = new ParticleGradient((0f, _trailColour with { A = 0f }), (0.25f, _trailColour), (0.75f, _trailColour), (1f, _trailColour with { A = 0f }));
        ps.Texture = EffectTextures.SoftDot;
        go.AddComponent(new DustTrail { Skin = skin, Particles = ps });
    }

    private static readonly Color _trailColour = new(0.4f, 0.31f, 0.23f, 0.95f);

    public static Material Plastic(uint rgb, float gloss = 0.5f) => GameMaterials.Soft(Hex(rgb), gloss);
}
