/*
 * Builds four vacuum cleaner models from simple shapes and registers each as a prefab. Every build
 * method adds its skin component first, then the visible parts, nozzle walls, cleaning plane,
 * colliders and dust swirl, and ends by merging the static parts and handing the pieces to Wire.
 * That order matters: the merge has to follow the parts it joins, and Wire needs the renderer that
 * comes out of it. All measures are in toy units, because Register enlarges the root only after
 * the build is done.
 */
using System.Numerics;
using App.Content.Materials;
using App.Content.Meshes;
using Engine;
using static App.Content.Models.ModelParts;
using static App.Content.Skins.SkinParts;

namespace App.Content.Skins;

/// <summary>
/// The four cleaner skins, each its own silhouette and colours, built from primitives and registered under the
/// controller's skin paths: an upright (coral and white, with a tall handle that leans in while it runs), a round
/// robot (charcoal with a teal light ring), a handheld (mustard and grey) and a big drum cleaner (navy with a
/// chrome band). The cleaner faces +z; its origin is on the floor.
/// </summary>
internal static class SkinTemplates
{
    private const uint Coral = 0xE8735C;
    private const uint DeepCoral = 0xC8504A;
    private const uint WarmWhite = 0xFFF8EF;
    private const uint Charcoal = 0x3A3B42;
    private const uint Teal = 0x45D6CC;
    private const uint Mustard = 0xE0A93B;
    private const uint Grey = 0x8C9098;
    private const uint DarkGrey = 0x4A4D55;
    private const uint Navy = 0x2E4A7A;
    private const uint Chrome = 0xDCE0E6;

    /// <summary>
    /// The number picks the resource path from the controller's list, so this order must agree with
    /// that list; the string only names the prefab.
    /// </summary>
    public static void RegisterAll()
    {
        Register(0, "SimpleVacuumCleaner", BuildUpright);
        Register(1, "RoombaCleaner", BuildRobot);
        Register(2, "HandleHeldCleaner", BuildHandheld);
        Register(3, "BigVacuumCleaner", BuildDrum);
    }

    /// <summary>Skins are modelled at a toy scale and shown this much larger, so they read well over a carpet.</summary>
    public const float Scale = 1.2f;

    /// <summary>
    /// The path is looked up at registration, but the model is built only when the prefab's builder
    /// runs. Scaling comes last, so Wire sizes the dust trail from the unscaled plane and the trail
    /// then grows with the root: the upright's radius of 0.86 / 2 + 0.22 = 0.65 shows as 0.78.
    /// </summary>
    private static void Register(int index, string name, Action<GameObject> build) =>
        Resources.Register(VacuumCleanerController.NozzleSkinPrefabNames[index], () => new Prefab(name, root =>
        {
            build(root);
            root.Transform.LocalScale = new Vector3(Scale);
        }));

    /// <summary>
    /// The head and handle hang on pivots of their own, which the skin component receives as
    /// NozzleParent and HandlePart. Nozzle, plane and colliders hang on the root instead, so they
    /// must repeat the head's z of 0.12 by hand.
    /// </summary>
    private static void BuildUpright(GameObject root)
    {
        var skin = root.AddComponent<SimpleVacuumCleanerSkin>();
        var head = Pivot(root, "NozzleHead", new Vector3(0f, 0f, 0.12f));
        var white = Plastic(WarmWhite, 0.45f);
        var coral = Plastic(Coral, 0.55f);
        Part(head, "Head", ShapeMeshes.RoundedBox(new Vector3(1.02f, 0.13f, 0.42f), 0.06f), white, new Vector3(0f, 0.105f, 0f));
        Part(head, "HeadCap", ShapeMeshes.RoundedBox(new Vector3(0.86f, 0.05f, 0.3f), 0.025f), coral, new Vector3(0f, 0.18f, -0.02f));
        Part(head, "Bumper", ShapeMeshes.RoundedBox(new Vector3(1.06f, 0.045f, 0.07f), 0.02f), Plastic(DarkGrey, 0.2f), new Vector3(0f, 0.065f, 0.2f));
        Part(head, "Headlight", ShapeMeshes.RoundedBox(new Vector3(0.2f, 0.03f, 0.02f), 0.01f), GameMaterials.Glow(Hex(0xFFF3C8)), new Vector3(0f, 0.12f, 0.212f));
        // The cylinder's axis is y, so a quarter turn about z lays it along x. Radius and height
        // above the floor are both 0.055, so the wheel just touches the ground.
        foreach (var x in new[] { -0.44f, 0.44f })
            Part(head, "Wheel", MeshFactory.Cylinder(0.055f, 0.05f, 16), Plastic(DarkGrey, 0.2f), new Vector3(x, 0.055f, -0.17f), new Vector3(0f, 0f, 90f));
        var nozzle = RectNozzle(root, new Vector2(0.84f, 0.3f), new Vector3(0f, 0f, 0.12f));
        // The plane is 0.02 larger than the opening each way, so it reaches 0.01 under the walls
        // on every side. Change the two sizes together, or the area that cleans no longer matches
        // the mouth.
        var plane = CleanerPlane(root, new Vector2(0.86f, 0.32f), new Vector3(0f, 0f, 0.12f));

        var motor = Part(root, "Motor", ShapeMeshes.RoundedBox(new Vector3(0.44f, 0.42f, 0.3f), 0.12f), coral, new Vector3(0f, 0.33f, -0.16f));
        // Repeats the size of the motor's mesh; the two must change together.
        Box(motor, new Vector3(0.44f, 0.42f, 0.3f), Vector3.Zero, Layers.VacuumCleanerCollider);
        // Spans y 0.13 to 0.19, just above the nozzle walls, which end at 0.125, so this box does
        // not close the opening below it.
        Box(Pivot(root, "HeadBody", new Vector3(0f, 0.16f, 0.12f)), new Vector3(1.02f, 0.06f, 0.42f), Vector3.Zero, Layers.VacuumCleanerCollider);

        // Starts in the skin's own rest pose. The parts below are placed along the handle's y axis
        // from this pivot, so they lean with it.
        var handle = Pivot(root, "Handle", new Vector3(0f, 0.36f, -0.2f), SimpleVacuumCleanerSkin.HandleRestEuler);
        Part(handle, "Stick", MeshFactory.Cylinder(0.032f, 1.2f, 16), white, new Vector3(0f, 0.85f, 0f));
        Part(handle, "Bin", MeshFactory.Capsule(0.14f, 0.5f, 20, 6), GameMaterials.Glass(new Color(0.92f, 0.95f, 1f, 0.22f)), new Vector3(0f, 0.42f, 0f));
        Part(handle, "BinTop", MeshFactory.Cylinder(0.15f, 0.06f, 20), coral, new Vector3(0f, 0.68f, 0f));
        Part(handle, "BinBase", MeshFactory.Cylinder(0.15f, 0.06f, 20), coral, new Vector3(0f, 0.17f, 0f));
        Part(handle, "Grip", MeshFactory.Capsule(0.05f, 0.34f, 12, 4), Plastic(DeepCoral, 0.3f), new Vector3(0f, 1.5f, 0f), new Vector3(0f, 0f, 90f));
        Part(handle, "GripLoop", MeshFactory.Torus(0.13f, 0.025f, 20, 8), white, new Vector3(0f, 1.45f, 0f), new Vector3(90f, 0f, 0f));
        // Hung on the handle so that the dust stays in the bin when it leans. The turn of -90
        // points the system's forward axis along the bin, and the radius of 0.1 stays inside the
        // bin's 0.14. The haze takes the next seed, 102, so seeds of different skins need a gap.
        var dust = DustSwirl(handle, new Vector3(0f, 0.42f, 0f), new Vector3(-90f, 0f, 0f), 0.1f, 101);
        skin.HandlePart = handle;
        skin.NozzleParent = head.Transform;
        // Arguments run from left to right before Wire's body, so the merge sees the finished
        // model, while the dust trail and blob shadow that Wire adds come after it. The entry for
        // root becomes the main material renderer.
        Wire(skin, plane, nozzle, TextAnchor(root, 1.4f), MergeStatic(root, head, handle)[root], dust, 1.3f);
    }

    private static void BuildRobot(GameObject root)
    {
        var skin = root.AddComponent<RoombaVacuumCleanerSkin>();
        var shell = Plastic(Charcoal, 0.7f);
        var body = Part(root, "Body", MeshFactory.Cylinder(0.46f, 0.13f, 40), shell, new Vector3(0f, 0.175f, 0f));
        Part(root, "Rim", MeshFactory.Torus(0.44f, 0.045f, 40, 10), Plastic(0x2B2C31, 0.6f), new Vector3(0f, 0.18f, 0f));
        // The body's top is at 0.175 + 0.065 = 0.24, so the disc floats 0.0015 above it; at equal
        // height the two faces would flicker. The button's glow keeps the same gap over its top at
        // 0.26.
        Part(root, "Top", ShapeMeshes.Disc(0.42f, 40), Plastic(0x4A4C55, 0.8f), new Vector3(0f, 0.2415f, 0f));
        Part(root, "LightRing", MeshFactory.Torus(0.3f, 0.014f, 40, 6), GameMaterials.Glow(Hex(Teal)), new Vector3(0f, 0.243f, 0f));
        Part(root, "Button", MeshFactory.Cylinder(0.06f, 0.02f, 20), Plastic(0xD6D8DC, 0.8f), new Vector3(0f, 0.25f, 0.1f));
        Part(root, "ButtonGlow", ShapeMeshes.Disc(0.035f, 16), GameMaterials.Glow(Hex(Teal)), new Vector3(0f, 0.2615f, 0.1f));
        Part(root, "Bumper", ShapeMeshes.RoundedBox(new Vector3(0.62f, 0.07f, 0.12f), 0.03f), Plastic(0x5C5F68, 0.3f), new Vector3(0f, 0.15f, 0.4f));
        // Squashed to 0.35 of its height, the sphere rises only 0.056 above its centre, a low dome
        // whose lower half sinks into the body. The dust swirl sits inside it.
        Part(root, "Window", MeshFactory.Sphere(0.16f, 20, 10), GameMaterials.Glass(new Color(0.85f, 0.95f, 1f, 0.25f)), new Vector3(0f, 0.24f, -0.17f), null, new Vector3(1f, 0.35f, 1f));
        var brush = Pivot(root, "SideBrush", new Vector3(-0.32f, 0.06f, 0.3f));
        // Three bristles, 120 degrees apart. Each is 0.2 long and its centre is moved 0.09 out
        // along its own direction, so the inner ends overlap slightly at the hub. The offset has
        // to be turned by the same angle as the bristle, hence the position set after the part is
        // made.
        for (var i = 0; i < 3; i++)
            Part(brush, "Bristle", ShapeMeshes.RoundedBox(new Vector3(0.2f, 0.01f, 0.02f), 0.005f), Plastic(0xE9E2D6, 0.1f), Vector3.Zero, new Vector3(0f, i * 120f, 0f)).Transform.LocalPosition = Vector3.Transform(new Vector3(0.09f, 0f, 0f), MathUtil.Euler(0f, i * 120f, 0f));
        // The brush turns by itself, so it stays a pivot of its own and is named to MergeStatic
        // beside the root.
        brush.AddComponent<SpinWithSwirl>().Factor = -2.5f;
        var nozzle = RoundNozzle(root, 0.38f, Vector3.Zero);
        // A round plane uses only the x size, as a diameter: 0.76 gives a radius of 0.38, the
        // nozzle's inner radius.
        var plane = CleanerPlane(root, new Vector2(0.76f, 0.76f), Vector3.Zero, round: true);
        // Same radius and height as the body's mesh, so the collider follows the shell; keep the
        // numbers equal. The layer is set by hand here, where Box takes it as an argument.
        var collider = body.AddComponent<CylinderCollider>();
        collider.Radius = 0.46f;
        collider.Height = 0.13f;
        body.Layer = Layers.VacuumCleanerCollider;
        var dust = DustSwirl(root, new Vector3(0f, 0.225f, -0.17f), new Vector3(-90f, 0f, 0f), 0.1f, 111);
        Wire(skin, plane, nozzle, TextAnchor(root, 0.9f), MergeStatic(root, brush)[root], dust, 1.15f);
    }

    private static void BuildHandheld(GameObject root)
    {
        var skin = root.AddComponent<HandleHeldVacuumCleanerSkin>();
        var mustard = Plastic(Mustard, 0.55f);
        var grey = Plastic(Grey, 0.4f);
        Part(root, "Head", ShapeMeshes.RoundedBox(new Vector3(0.7f, 0.1f, 0.3f), 0.045f), grey, new Vector3(0f, 0.095f, 0.16f));
        Part(root, "HeadLip", ShapeMeshes.RoundedBox(new Vector3(0.72f, 0.03f, 0.05f), 0.012f), Plastic(DarkGrey, 0.2f), new Vector3(0f, 0.06f, 0.3f));
        Part(root, "Neck", ShapeMeshes.RoundedBox(new Vector3(0.16f, 0.34f, 0.14f), 0.06f), grey, new Vector3(0f, 0.26f, 0.05f), new Vector3(-32f, 0f, 0f));
        // Turning by -58 about x tips the top back toward -z, to where the handle sits. The bin
        // and the body's collider use the same angle and must change with it.
        var body = Part(root, "Body", MeshFactory.Capsule(0.17f, 0.78f, 24, 8), mustard, new Vector3(0f, 0.52f, -0.2f), new Vector3(-58f, 0f, 0f));
        Part(root, "Bin", MeshFactory.Cylinder(0.15f, 0.28f, 24), GameMaterials.Glass(new Color(0.95f, 0.93f, 0.85f, 0.24f)), new Vector3(0f, 0.38f, -0.05f), new Vector3(-58f, 0f, 0f));
        Part(root, "Band", MeshFactory.Torus(0.172f, 0.02f, 24, 6), grey, new Vector3(0f, 0.5f, -0.2f), new Vector3(32f, 0f, 0f));
        Part(root, "Handle", MeshFactory.Torus(0.17f, 0.034f, 24, 8), grey, new Vector3(0f, 0.86f, -0.5f), new Vector3(0f, 90f, 90f));
        Part(root, "Trigger", ShapeMeshes.RoundedBox(new Vector3(0.05f, 0.09f, 0.04f), 0.015f), Plastic(DeepCoral, 0.4f), new Vector3(0f, 0.76f, -0.45f));
        var nozzle = RectNozzle(root, new Vector2(0.6f, 0.2f), new Vector3(0f, 0f, 0.16f));
        var plane = CleanerPlane(root, new Vector2(0.62f, 0.22f), new Vector3(0f, 0f, 0.16f));
        // A box round the tilted capsule: 0.34 is twice its radius of 0.17, and 0.8 is a little
        // over its length of 0.78.
        Box(Pivot(root, "BodyCollider", new Vector3(0f, 0.5f, -0.22f), new Vector3(-58f, 0f, 0f)), new Vector3(0.34f, 0.8f, 0.34f), Vector3.Zero, Layers.VacuumCleanerCollider);
        // The bin's tilt of -58 and the usual -90 that points the swirl along an upright bin add
        // up to -148.
        var dust = DustSwirl(root, new Vector3(0f, 0.38f, -0.05f), new Vector3(-148f, 0f, 0f), 0.11f, 121);
        Wire(skin, plane, nozzle, TextAnchor(root, 1.15f), MergeStatic(root)[root], dust, 1.05f);
    }

    /// <summary>
    /// Head, nozzle and plane share z = 0.36, while the drum, lid, dome and wheels share z = -0.34;
    /// move either group as a whole.
    /// </summary>
    private static void BuildDrum(GameObject root)
    {
        var skin = root.AddComponent<BigVacuumCleanerSkin>();
        var navy = Plastic(Navy, 0.6f);
        var chrome = GameMaterials.Soft(Hex(Chrome), 1f, "Chrome");
        var dark = Plastic(DarkGrey, 0.25f);
        Part(root, "Head", ShapeMeshes.RoundedBox(new Vector3(1.3f, 0.12f, 0.46f), 0.05f), Plastic(0x243B62, 0.5f), new Vector3(0f, 0.1f, 0.36f));
        Part(root, "HeadStrip", ShapeMeshes.RoundedBox(new Vector3(1.22f, 0.03f, 0.06f), 0.012f), chrome, new Vector3(0f, 0.165f, 0.44f));
        var nozzle = RectNozzle(root, new Vector2(1.16f, 0.34f), new Vector3(0f, 0f, 0.36f));
        var plane = CleanerPlane(root, new Vector2(1.18f, 0.36f), new Vector3(0f, 0f, 0.36f));
        // The hose arcs from the head up and back into the drum.
        for (var i = 0; i < 5; i++)
        {
            // Dividing by 4 makes the five steps reach both 0 and 1. The sine lifts the middle and
            // the last term raises the far end: y goes from 0.2 through 0.58 to 0.4, while z runs
            // from 0.26 back to -0.16, inside the drum.
            var t = i / 4f;
            var p = new Vector3(0f, 0.2f + MathF.Sin(t * MathF.PI) * 0.28f + t * 0.2f, 0.26f - t * 0.42f);
            Part(root, "Hose", MeshFactory.Sphere(0.07f, 14, 8), Plastic(0x6E7380, 0.3f), p);
        }
        var drum = Part(root, "Drum", MeshFactory.Cylinder(0.42f, 0.55f, 40), navy, new Vector3(0f, 0.43f, -0.34f));
        Part(root, "Band", MeshFactory.Torus(0.425f, 0.04f, 40, 10), chrome, new Vector3(0f, 0.45f, -0.34f));
        // Centred on the drum's top edge, 0.43 + 0.275 = 0.705, with the drum's radius, so the
        // flattened sphere closes it without a step.
        Part(root, "Lid", MeshFactory.Sphere(0.42f, 32, 12), navy, new Vector3(0f, 0.705f, -0.34f), null, new Vector3(1f, 0.28f, 1f));
        Part(root, "Dome", MeshFactory.Sphere(0.2f, 24, 10), GameMaterials.Glass(new Color(0.85f, 0.92f, 1f, 0.25f)), new Vector3(0f, 0.8f, -0.34f), null, new Vector3(1f, 0.6f, 1f));
        Part(root, "CarryHandle", MeshFactory.Torus(0.16f, 0.025f, 24, 8), chrome, new Vector3(0f, 0.86f, -0.5f), new Vector3(0f, 90f, 0f), new Vector3(1f, 1f, 0.6f));
        foreach (var x in new[] { -0.44f, 0.44f })
        {
            Part(root, "Wheel", MeshFactory.Cylinder(0.13f, 0.07f, 24), dark, new Vector3(x, 0.13f, -0.34f), new Vector3(0f, 0f, 90f));
            // Slightly wider than the wheel, 0.08 against 0.07, so the hub stands out 0.005 on
            // each side.
            Part(root, "Hub", MeshFactory.Cylinder(0.05f, 0.08f, 16), chrome, new Vector3(x, 0.13f, -0.34f), new Vector3(0f, 0f, 90f));
        }
        // Repeats the drum mesh's radius and height, which must stay equal to these.
        var collider = drum.AddComponent<CylinderCollider>();
        collider.Radius = 0.42f;
        collider.Height = 0.55f;
        drum.Layer = Layers.VacuumCleanerCollider;
        // Starts at y 0.135, above the nozzle walls' top at 0.125, and so leaves the mouth open.
        Box(Pivot(root, "HeadBody", new Vector3(0f, 0.16f, 0.36f)), new Vector3(1.3f, 0.05f, 0.46f), Vector3.Zero, Layers.VacuumCleanerCollider);
        // Placed at the glass dome's centre, with a radius of 0.14 inside the dome's 0.2.
        var dust = DustSwirl(root, new Vector3(0f, 0.8f, -0.34f), new Vector3(-90f, 0f, 0f), 0.14f, 131);
        Wire(skin, plane, nozzle, TextAnchor(root, 1.3f), MergeStatic(root)[root], dust, 1.5f);
    }
}
