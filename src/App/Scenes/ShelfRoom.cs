using System.Numerics;
using App.Content.Carpets;
using App.Content.Materials;
using App.Content.Meshes;
using App.Content.Models;
using App.Content.Shelf;
using Engine;

namespace App.Scenes;

/// <summary>
/// The room the rolled carpets are shelved in, built in code: a papered wall with a skirting board, a picture and
/// a potted plant, and in front of it a stepped display stand of painted wood with oak tops, one slot per step.
/// The steps rise toward the wall so every roll shows from the camera; the lowest, front slot is slot 0. Rolled
/// carpets in the carpets' colours lie in the slots as decoration, and a pivot carries a newly rolled carpet in.
/// The room waits out of view to the right (+x) and slides in when a carpet is to be rolled.
/// </summary>
public sealed class ShelfRoom
{
    /// <summary>How far right of its shown place the room waits: the distance the finish screen moves it.</summary>
    public const float HiddenOffset = 30f;

    /// <summary>Where the carpet is rolled: in front of the stand, nearer the camera than the play position.</summary>
    public static readonly Vector3 RollSpot = new(0f, 0f, -2.2f);

    /// <summary>Depth (z) and top height of each step of the stand, front to back.</summary>
    public static readonly (float Z, float Top)[] Steps = { (1.55f, 0.22f), (2.25f, 0.66f), (2.95f, 1.1f) };

    public const float StandWidth = 5.9f;
    public const float StepDepth = 0.7f;
    public const float WallZ = 3.4f;

    private static readonly Color _paint = RugPalette.Hex(0xFFF3E4);
    private static readonly Color _oak = RugPalette.Hex(0xC98A4B);
    private static readonly Color _skirting = RugPalette.Hex(0xF6E7D4);

    // The stub rolls: a colour family of the carpets each, and how wide and long the rolled carpet was.
    private static readonly (RugTextures.Pattern Pattern, RugPalette Palette, float Width, float Depth)[] _stubDesigns =
    {
        (RugTextures.Pattern.Medallion, new RugPalette("Stub Terracotta", RugPalette.Terracotta, RugPalette.Navy, RugPalette.Cream, RugPalette.Mustard, RugPalette.Cocoa, new[] { RugPalette.Cream }), 4.6f, 4.2f),
        (RugTextures.Pattern.Lattice, new RugPalette("Stub Teal", RugPalette.Teal, RugPalette.Shade(RugPalette.Teal, 0.72f), RugPalette.Ivory, RugPalette.Mustard, RugPalette.Shade(RugPalette.Navy, 0.8f), new[] { RugPalette.Cream }), 4.3f, 4.6f),
        (RugTextures.Pattern.Stripes, new RugPalette("Stub Mustard", RugPalette.Mustard, RugPalette.Terracotta, RugPalette.Cream, RugPalette.Teal, RugPalette.Cocoa, new[] { RugPalette.Cream }), 4.0f, 5.0f),
    };

    // The room's generated pictures, made once per run on whichever thread asks first (the preloader's, normally).
    private static readonly Lazy<Pictures> _pictures = new(() => new Pictures(
        ShelfTextures.Wallpaper(),
        ShelfTextures.Wood(_oak, "Oak"),
        RugTextures.Create("Picture", new RectOutline(1.1f, 0.8f), RugTextures.Pattern.Medallion,
            new RugPalette("Picture", RugPalette.Rose, RugPalette.Plum, RugPalette.Ivory, RugPalette.Sage, RugPalette.Plum, new[] { RugPalette.Cream })),
        _stubDesigns.Select(d => RugTextures.Create(d.Palette.Name, new RectOutline(d.Width, d.Depth), d.Pattern, d.Palette)).ToArray()));

    private ShelfRoom()
    {
    }

    /// <summary>The room's root; its x is what slides.</summary>
    public GameObject Root { get; private set; } = null!;

    /// <summary>Where the room stands when shown (its x is used).</summary>
    public Transform ShownPlaceholder { get; private set; } = null!;

    public Transform RollSpotPlaceholder { get; private set; } = null!;

    /// <summary>The slots, slot 0 first: a roll's bottom line rests on the slot's origin, along its x axis.</summary>
    public Transform[] Slots { get; private set; } = System.Array.Empty<Transform>();

    /// <summary>One decorative rolled carpet per slot.</summary>
    public GameObject[] StubCarpets { get; private set; } = System.Array.Empty<GameObject>();

    /// <summary>The pivot that carries a rolled carpet onto the shelf.</summary>
    public GameObject ShelvePivot { get; private set; } = null!;

    /// <summary>Generates the room's pictures now (any thread), so that building the room later costs no pause.</summary>
    public static void PrepareTextures() => _ = _pictures.Value;

    /// <summary>Builds the room in the active scene, waiting out of view.</summary>
    public static ShelfRoom Build() => BuildInSteps().Last();

    /// <summary>As <see cref="Build"/>, in two steps (the wall, then the stand and its rolls); each yields the room.</summary>
    public static IEnumerable<ShelfRoom> BuildInSteps()
    {
        var room = new ShelfRoom();
        var shown = new GameObject("ShelfPositionPlaceholder");
        room.ShownPlaceholder = shown.Transform;
        var rollSpot = new GameObject("CarpetStartRollPosition");
        rollSpot.Transform.Position = RollSpot;
        room.RollSpotPlaceholder = rollSpot.Transform;

        var root = new GameObject("ShelfRoom");
        root.Transform.Position = new Vector3(HiddenOffset, 0f, 0f);
        room.Root = root;
        BuildWall(root);
        yield return room;
        room.Slots = BuildStand(root);
        room.StubCarpets = BuildStubs(room.Slots);
        room.ShelvePivot = root.CreateChild("CarpetShelvePivot");
        yield return room;
    }

    private static void BuildWall(GameObject root)
    {
        var wallpaper = GameMaterials.Textured(_pictures.Value.Wallpaper, 0.05f, "Wallpaper");
        wallpaper.MainTextureScale = new Vector2(4f, 1.6f);
        ModelParts.Part(root, "Wall", MeshFactory.Quad(16f, 6.4f), wallpaper, new Vector3(0f, 3.2f, WallZ));
        var skirting = GameMaterials.Soft(_skirting, 0.25f, "Skirting");
        ModelParts.Part(root, "Skirting", ShapeMeshes.RoundedBox(new Vector3(16f, 0.36f, 0.12f), 0.04f, 3), skirting, new Vector3(0f, 0.18f, WallZ - 0.05f));

        // A framed picture of a little rug hanging to the left, where the header leaves the wall in view.
        var frame = GameMaterials.Soft(_oak, 0.35f, "Frame");
        var picture = ModelParts.Part(root, "Picture Frame", ShapeMeshes.RoundedBox(new Vector3(1.3f, 1.0f, 0.08f), 0.05f, 3), frame, new Vector3(-3.05f, 2.3f, WallZ - 0.05f));
        var art = GameMaterials.Textured(_pictures.Value.Picture, 0.1f, "Picture");
        ModelParts.Part(picture, "Art", MeshFactory.Quad(1.1f, 0.8f), art, new Vector3(0f, 0f, -0.045f));

        // A potted plant to the right of the stand.
        var pot = ModelParts.Part(root, "Plant Pot", MeshFactory.Cylinder(0.34f, 0.62f, 24), GameMaterials.Soft(RugPalette.Terracotta, 0.3f, "Pot"), new Vector3(3.5f, 0.31f, 2.75f));
        ModelParts.Part(pot, "Pot Rim", MeshFactory.Torus(0.34f, 0.05f, 24, 8), GameMaterials.Soft(RugPalette.Shade(RugPalette.Terracotta, 0.9f), 0.3f, "Pot Rim"), new Vector3(0f, 0.31f, 0f));
        var leaves = GameMaterials.Soft(RugPalette.Hex(0x5CBF7A), 0.45f, "Leaves");
        var darkLeaves = GameMaterials.Soft(RugPalette.Hex(0x3E9A5E), 0.45f, "Dark Leaves");
        var clumps = new (Vector3 At, float Size, bool Dark)[]
        {
            (new(0f, 0.62f, 0f), 0.42f, false), (new(-0.26f, 0.48f, 0.1f), 0.3f, true), (new(0.27f, 0.5f, -0.05f), 0.32f, true),
            (new(0.05f, 0.92f, 0.05f), 0.3f, true), (new(-0.12f, 0.76f, -0.2f), 0.28f, false),
        };
        for (var i = 0; i < clumps.Length; i++)
            ModelParts.Part(pot, "Leaves " + i, MeshFactory.Sphere(clumps[i].Size, 16, 10), clumps[i].Dark ? darkLeaves : leaves, clumps[i].At);
    }

    /// <summary>The stepped stand: a painted block per step with an oak top and a lip that cradles the roll.</summary>
    private static Transform[] BuildStand(GameObject root)
    {
        var stand = root.CreateChild("Stand");
        var paint = GameMaterials.Soft(_paint, 0.2f, "Painted Wood");
        var oak = GameMaterials.Textured(_pictures.Value.Oak, 0.35f, "Oak");
        var slots = new Transform[Steps.Length];
        for (var k = 0; k < Steps.Length; k++)
        {
            var (z, top) = Steps[k];
            var body = top - 0.06f;
            ModelParts.Part(stand, $"Step {k}", ShapeMeshes.RoundedBox(new Vector3(StandWidth, body, StepDepth), 0.05f, 3), paint, new Vector3(0f, body * 0.5f, z));
            ModelParts.Part(stand, $"Step {k} Top", ShapeMeshes.RoundedBox(new Vector3(StandWidth + 0.1f, 0.07f, StepDepth + 0.06f), 0.03f, 2), oak, new Vector3(0f, top - 0.035f, z));
            ModelParts.Part(stand, $"Step {k} Lip", ShapeMeshes.RoundedBox(new Vector3(StandWidth, 0.08f, 0.08f), 0.035f, 2), oak, new Vector3(0f, top + 0.03f, z - StepDepth * 0.5f + 0.05f));
            var slot = stand.CreateChild($"Slot {k}");
            slot.Transform.LocalPosition = new Vector3(0f, top, z + 0.04f);
            slots[k] = slot.Transform;
        }
        // Side cheeks that follow the steps, like the ends of bleachers.
        foreach (var side in new[] { -1f, 1f })
        {
            for (var k = 0; k < Steps.Length; k++)
            {
                var (z, top) = Steps[k];
                var h = top + 0.16f;
                ModelParts.Part(stand, $"Cheek {side} {k}", ShapeMeshes.RoundedBox(new Vector3(0.14f, h, StepDepth), 0.05f, 3), paint, new Vector3(side * (StandWidth * 0.5f + 0.07f), h * 0.5f, z));
            }
        }
        return slots;
    }

    /// <summary>Rolled carpets, wound from a real carpet body so they look like the ones the player shelves.</summary>
    private static GameObject[] BuildStubs(Transform[] slots)
    {
        var stubs = new GameObject[slots.Length];
        for (var k = 0; k < slots.Length; k++)
        {
            var design = _stubDesigns[k % _stubDesigns.Length];
            var outline = new RectOutline(design.Width, design.Depth);
            var go = slots[k].GameObject.CreateChild("Stub Carpet " + k);
            // The roll gathers at the carpet's far edge: put that edge on the slot.
            go.Transform.LocalPosition = new Vector3(0f, 0f, -design.Depth * 0.5f);
            var mesh = CarpetMeshes.Body(outline, CarpetTemplates.Thickness);
            var texture = _pictures.Value.Stubs[k % _pictures.Value.Stubs.Length];
            var material = new Material(Shader.Find(Content.Shaders.GameShaders.Carpet)!) { MainTexture = texture, Name = "Stub Carpet" };
            MeshRenderer.AddTo(go, mesh, material);
            var roll = go.AddComponent<CarpetRollDeformer>();
            roll.StartZ = -design.Depth * 0.5f;
            roll.Length = design.Depth;
            roll.Add(mesh);
            roll.Amount = 1f;
            roll.Apply();
            stubs[k] = go;
        }
        return stubs;
    }

    private sealed record Pictures(Texture2D Wallpaper, Texture2D Oak, Texture2D Picture, Texture2D[] Stubs);
}
