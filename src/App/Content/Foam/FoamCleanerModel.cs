using System.Numerics;
using App.Content.Materials;
using Engine;
using static App.Content.Models.ModelParts;

namespace App.Content.Foam;

/// <summary>
/// The foam cleaner, built from primitives: a soft gold sponge bar in a teal holder with a handle rising back toward
/// the player, wiping along its forward axis. Under the sponge lies its cleaner plane (seen only by the cleaning
/// camera, it erases the stains it passes over) and around it the destroy volume, tall enough to reach the top of a
/// heap of foam; the volume starts switched off.
/// </summary>
internal sealed class FoamCleanerModel
{
    /// <summary>Width of the sponge across its direction of travel.</summary>
    public const float SpongeWidth = 1.05f;

    /// <summary>Depth of the wiped strip along the direction of travel.</summary>
    public const float SpongeDepth = 0.42f;

    /// <summary>Height of the volume that pops the bubbles it touches, from just below the carpet.</summary>
    public const float VolumeHeight = 6f;

    private FoamCleanerModel(GameObject root, BoxCollider destroyVolume, GameObject cleanerPlane)
    {
        Root = root;
        DestroyVolume = destroyVolume;
        CleanerPlane = cleanerPlane;
    }

    public GameObject Root { get; }

    public BoxCollider DestroyVolume { get; }

    public GameObject CleanerPlane { get; }

    /// <param name="cleanerPlaneLayer">The layer the cleaning camera sees.</param>
    /// <param name="cleanerPlaneMaterial">What the cleaning camera records where the plane is.</param>
    public static FoamCleanerModel Build(int cleanerPlaneLayer, Material cleanerPlaneMaterial, string name = "Foam Cleaner")
    {
        var root = new GameObject(name, active: false);
        var t = root;
        var sponge = GameMaterials.Textured(FoamTextures.Sponge(), 0.05f, "Cleaner Sponge");
        sponge.Color = Hex(0xFFD35A);
        var teal = GameMaterials.Soft(Hex(0x2F8F8A), 0.45f, "Cleaner Teal");
        var cream = GameMaterials.Soft(Hex(0xFFF8EF), 0.35f, "Cleaner Cream");
        var coral = GameMaterials.Soft(Hex(0xE8735C), 0.45f, "Cleaner Coral");

        FoamThrowerModel.Shadow(t, 1.5f);
        var alongX = new Vector3(0, 0, 90f);
        Part(t, "Sponge", MeshFactory.Capsule(0.2f, SpongeWidth, 36, 10), sponge, new Vector3(0, 0.13f, 0), alongX, new Vector3(0.75f, 1f, 1.05f));
        Part(t, "Holder", MeshFactory.Box(new Vector3(SpongeWidth - 0.12f, 0.07f, 0.26f)), teal, new Vector3(0, 0.3f, -0.02f));
        Part(t, "Holder Cap Left", MeshFactory.Sphere(0.075f, 16, 10), teal, new Vector3(-(SpongeWidth - 0.12f) * 0.5f, 0.3f, -0.02f));
        Part(t, "Holder Cap Right", MeshFactory.Sphere(0.075f, 16, 10), teal, new Vector3((SpongeWidth - 0.12f) * 0.5f, 0.3f, -0.02f));
        Part(t, "Neck", MeshFactory.Sphere(0.1f, 20, 12), cream, new Vector3(0, 0.37f, -0.04f));
        // The handle leans back toward the player, so it never hides the foam ahead of the sponge.
        var lean = new Vector3(-38f, 0, 0);
        var leaning = MathUtil.Euler(lean);
        Part(t, "Handle", MeshFactory.Cylinder(0.045f, 1.0f, 16), cream, new Vector3(0, 0.37f, -0.04f) + Vector3.Transform(new Vector3(0, 0.5f, 0), leaning), lean);
        Part(t, "Grip", MeshFactory.Capsule(0.07f, 0.38f, 16, 6), coral, new Vector3(0, 0.37f, -0.04f) + Vector3.Transform(new Vector3(0, 1.05f, 0), leaning), lean);

        var plane = Part(t, "Cleaner Plane", MeshFactory.Plane(SpongeWidth, SpongeDepth), cleanerPlaneMaterial, new Vector3(0, 0.02f, 0));
        plane.Layer = cleanerPlaneLayer;

        var volumeObject = t.CreateChild("Destroy Volume");
        var volume = volumeObject.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Tall: foam sprayed long at one spot piles up high, and bubbles left up there when the pile under them has
        // gone must still be wiped away, or the stage could never end.
        volume.Size = new Vector3(SpongeWidth + 0.1f, VolumeHeight, SpongeDepth + 0.1f);
        volume.Center = new Vector3(0, VolumeHeight * 0.5f - 0.25f, 0);
        volume.Enabled = false;
        return new FoamCleanerModel(root, volume, plane);
    }
}
