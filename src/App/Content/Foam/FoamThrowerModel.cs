using System.Numerics;
using App.Content.Materials;
using Engine;
using static App.Content.Models.ModelParts;

namespace App.Content.Foam;

/// <summary>
/// The foam thrower, built from primitives: a toy foam cannon on a turret base. The base stays put; the turning part
/// (a teal barrel with a cream foam tank, cream bands, a nozzle with a coral tip and a grip) swivels on top of it.
/// In the turning part's own frame the nozzle points along +x, so a turn about its own z axis tilts it up and down;
/// the spray leaves the nozzle tip along the tip's forward axis.
/// </summary>
internal sealed class FoamThrowerModel
{
    private FoamThrowerModel(GameObject root, Transform rotation, Transform nozzleTip)
    {
        Root = root;
        Rotation = rotation;
        NozzleTip = nozzleTip;
    }

    public GameObject Root { get; }

    /// <summary>The part that turns (identity = the rest pose, nozzle level and straight ahead).</summary>
    public Transform Rotation { get; }

    /// <summary>Where the foam leaves the nozzle; its forward axis is the nozzle's direction.</summary>
    public Transform NozzleTip { get; }

    /// <summary>Height of the turning part's pivot above the root.</summary>
    public const float PivotHeight = 0.62f;

    public static FoamThrowerModel Build(string name = "Foam Thrower")
    {
        var root = new GameObject(name, active: false);
        var t = root;
        var teal = GameMaterials.Soft(Hex(0x2F8F8A), 0.45f, "Thrower Teal");
        var cream = GameMaterials.Soft(Hex(0xFFF8EF), 0.35f, "Thrower Cream");
        var sand = GameMaterials.Soft(Hex(0xDEC8B4), 0.2f, "Thrower Sand");
        var cocoa = GameMaterials.Soft(Hex(0x8A7262), 0.2f, "Thrower Cocoa");
        var coral = GameMaterials.Soft(Hex(0xE8735C), 0.45f, "Thrower Coral");

        Shadow(t, 1.25f);
        Part(t, "Base", MeshFactory.Cylinder(0.44f, 0.16f, 40), sand, new Vector3(0, 0.08f, 0));
        Part(t, "Base Rim", MeshFactory.Torus(0.44f, 0.05f, 40, 10), cocoa, new Vector3(0, 0.16f, 0));
        Part(t, "Post", MeshFactory.Cylinder(0.11f, 0.42f, 24), cocoa, new Vector3(0, 0.37f, 0));
        Part(t, "Swivel", MeshFactory.Cylinder(0.2f, 0.08f, 32), sand, new Vector3(0, 0.56f, 0));

        // The frame of the turning part: its +x looks along the thrower's forward (+z).
        var frame = Pivot(t, "Aim Frame", new Vector3(0, PivotHeight, 0), new Vector3(0, -90f, 0));
        var rotation = Pivot(frame, "Rotation", Vector3.Zero);
        var alongX = new Vector3(0, 0, 90f); // primitives along y, laid along x
        Part(rotation, "Barrel", MeshFactory.Capsule(0.21f, 1.0f, 32, 10), teal, new Vector3(0.02f, 0.08f, 0), alongX);
        Part(rotation, "Band Front", MeshFactory.Torus(0.205f, 0.035f, 32, 10), cream, new Vector3(0.28f, 0.08f, 0), alongX);
        Part(rotation, "Band Back", MeshFactory.Torus(0.205f, 0.035f, 32, 10), cream, new Vector3(-0.24f, 0.08f, 0), alongX);
        Part(rotation, "Tank", MeshFactory.Sphere(0.22f, 28, 18), cream, new Vector3(-0.12f, 0.34f, 0), null, new Vector3(1.15f, 0.95f, 1f));
        Part(rotation, "Tank Cap", MeshFactory.Cylinder(0.07f, 0.07f, 20), coral, new Vector3(-0.12f, 0.55f, 0));
        Part(rotation, "Window", MeshFactory.Sphere(0.09f, 20, 12), GameMaterials.Glass(new Color(0.72f, 0.9f, 0.95f, 1f), name: "Thrower Window"),
            new Vector3(-0.04f, 0.36f, 0.19f), null, new Vector3(1f, 1f, 0.4f));
        Part(rotation, "Nozzle", MeshFactory.Cylinder(0.075f, 0.42f, 24), cream, new Vector3(0.66f, 0.08f, 0), alongX);
        Part(rotation, "Nozzle Tip", MeshFactory.Torus(0.085f, 0.035f, 24, 10), coral, new Vector3(0.87f, 0.08f, 0), alongX);
        Part(rotation, "Grip", MeshFactory.Capsule(0.06f, 0.34f, 16, 6), coral, new Vector3(-0.3f, -0.14f, 0), new Vector3(0, 0, -18f));
        Part(rotation, "Trigger Guard", MeshFactory.Torus(0.09f, 0.022f, 20, 8), cocoa, new Vector3(-0.14f, -0.1f, 0), new Vector3(90f, 0, 0));
        // The emitter's forward (+z) along the nozzle (+x of the turning part).
        var tip = Pivot(rotation, "Spray Origin", new Vector3(0.9f, 0.08f, 0), new Vector3(0, 90f, 0));
        return new FoamThrowerModel(root, rotation.Transform, tip.Transform);
    }

    /// <summary>A soft dark disc on the floor under a model.</summary>
    internal static void Shadow(GameObject parent, float size)
    {
        var material = new Material(Shader.Find(Shader.UnlitTransparentName)!) { Name = "Blob Shadow", MainTexture = FoamTextures.BlobShadow() };
        Part(parent, "Shadow", MeshFactory.Plane(size, size), material, new Vector3(0, 0.012f, 0));
    }
}
