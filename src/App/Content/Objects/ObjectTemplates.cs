using System.Numerics;
using App.Content.Effects;
using App.Content.Materials;
using App.Content.Meshes;
using App.Content.Models;
using App.Content.Sounds;
using App.Content.Stains;
using Engine;
using static App.Content.Models.ModelParts;

namespace App.Content.Objects;

/// <summary>
/// The objects that stand on the carpet, built from primitives and registered under their template paths: a puffy
/// pillow with piping, a striped ball, a lettered play cube, a skateboard on four wheels, a wooden stool, a green
/// bottle and a taped cardboard box, alone or stacked. Each template's bodies start kinematic (the vacuuming state
/// lets them feel physics); objects are on "ObjectsOnCarpet", the parts whose fall loses the level on
/// "FailObjects" with a <see cref="LoseObject"/> and a spill, and the invisible stands that hold a lone bottle or
/// box just off the carpet on "FailObjectsFallTrigger". Origins lie on the carpet's top.
/// </summary>
internal static class ObjectTemplates
{
    /// <summary>Objects never move or spin faster than this, however hard the cleaner hits them.</summary>
    public const float MaxSpeed = 4.5f;
    public const float MaxSpin = 14f;

    /// <summary>Height of the invisible stand under a lone bottle or box.</summary>
    public const float StandHeight = 0.012f;

    /// <summary>
    /// Prefix of the ball and cube designs. Register also tests for it, so a path under this folder
    /// keeps scale 1.
    /// </summary>
    private const string PartsFolder = "Carpet3dObjects/Parts/";

    /// <summary>
    /// Each call hands Resources a factory for its path. The BallDesign and Cube paths must match
    /// the strings listed in BuildBall and BuildPlayCube, which refer to the designs by name.
    /// </summary>
    public static void RegisterAll()
    {
        Register(GameplayGameState.PillowPrefabPath, "Pillow", BuildPillow);
        Register(GameplayGameState.BallPrefabPath, "Ball", BuildBall);
        Register(GameplayGameState.PlayCubePrefabPath, "PlayCube", BuildPlayCube);
        Register(GameplayGameState.SkateboardPrefabPath, "Skateboard", root => BuildSkateboard(root));
        Register(GameplayGameState.StoolPrefabPath, "Stool", root => BuildStool(root));
        // Arguments run left to right: the empty Bottle child is created, then the stool is built
        // on the root, and its seat height goes to AddBottle. The bottle has its own rigid body,
        // so MergeStatic bakes it apart from the stool and the two can separate.
        Register(GameplayGameState.StoolWithBottlePrefabPath, "StoolWithBottle", root => AddBottle(root.CreateChild("Bottle"), StoolSeatTop(BuildStool(root))));
        Register(GameplayGameState.StoolWithCardboardPrefabPath, "StoolWithCardboard", root => AddCardboard(root.CreateChild("Cardboard"), StoolSeatTop(BuildStool(root))));
        Register(GameplayGameState.SkateboardWithBottlePrefabPath, "SkateboardWithBottle", root => AddBottle(root.CreateChild("Bottle"), BuildSkateboard(root)));
        Register(GameplayGameState.SkateboardWithCardboardPrefabPath, "SkateboardWithCardboard", root => AddCardboard(root.CreateChild("Cardboard"), BuildSkateboard(root)));
        // With no carrier, the box starts on the plate of an invisible stand, at 0.012. Its half
        // sides of 0.25 and 0.22 lie within the plate's 0.3 radius; its corners, about 0.333 out,
        // reach past it.
        Register(GameplayGameState.CardboardPrefabPath, "Cardboard", root => AddCardboard(Stand(root, 0.3f), StandHeight));
        Register(GameplayGameState.BottlePrefabPath, "Bottle", root => AddBottle(Stand(root, 0.16f), StandHeight));
        for (var i = 0; i < 3; i++)
        {
            // The lambda captures this copy because a for loop has a single i for its whole run.
            // Captured directly, i would read 3 after the loop, and BallStripes(3) would take
            // palette 3 % 3 = 0 for each design.
            var variant = i;
            Register(PartsFolder + "BallDesign" + i, "BallDesign", go => BallDesign(go, variant));
        }
        Register(PartsFolder + "CubeA", "CubeA", go => CubeDesign(go, 'A', 0xE8735C, 0xFFF8EF));
        Register(PartsFolder + "CubeB", "CubeB", go => CubeDesign(go, 'B', 0x2F8F8A, 0xFFF8EF));
        // C is the default case in LetterDistance, so a further letter needs strokes there or it
        // shows as a C.
        Register(PartsFolder + "CubeC", "CubeC", go => CubeDesign(go, 'C', 0xFFD35A, 0x5A4538));
    }

    /// <summary>Objects are modelled at a toy scale and shown this much larger beside the carpet and the cleaner.</summary>
    public const float Scale = 1.25f;

    /// <summary>Registers a template whose plain parts are merged into a few meshes once it is built.</summary>
    private static readonly List<string> _paths = new();

    /// <summary>
    /// Builds every object template once, thrown away, so the first object placed on a carpet finds its meshes
    /// made (start-up work rather than a hitch when a level first shows the object).
    /// </summary>
    public static void PrepareAll()
    {
        using var phase = StartupTimeline.Measure("object templates");
        foreach (var path in _paths)
            Resources.Load<Prefab>(path)?.Prepare();
    }

    /// <summary>Copies after the first share its meshes (see <see cref="TemplateMeshes"/>).</summary>
    private static void Register(string path, string name, Action<GameObject> build)
    {
        if (!_paths.Contains(path))
            _paths.Add(path);
        Resources.Register(path, () =>
        {
            var meshes = new TemplateMeshes();
            return new Prefab(name, root =>
            {
                var outer = _building;
                _building = meshes;
                meshes.BeginBuild();
                try
                {
                    build(root);
                    MergeStatic(root, meshes);
                }
                finally
                {
                    _building = outer;
                }
                if (!path.StartsWith(PartsFolder, StringComparison.Ordinal))
                    root.Transform.LocalScale = new Vector3(Scale);
            });
        });
    }

    // The meshes of the template being built; a template built inside another (a stacked part) brings its own.
    private static TemplateMeshes? _building;

    private static Mesh Shared(Func<Mesh> make) => _building is { } meshes ? meshes.Part(make) : make();

    /// <summary>A rigid body that starts kinematic, damped like things on a carpet, capped in speed.</summary>
    private static Rigidbody Body(GameObject go, float mass, int layer, float drag = 1f, float angularDrag = 2f)
    {
        go.Layer = layer;
        var body = go.AddComponent<Rigidbody>();
        // A kinematic body is not moved by forces or contacts, so a stack keeps its modelled pose
        // until this is cleared.
        body.IsKinematic = true;
        body.Mass = mass;
        body.Drag = drag;
        body.AngularDrag = angularDrag;
        body.MaxLinearVelocity = MaxSpeed;
        body.MaxAngularVelocity = MaxSpin;
        return body;
    }

    /// <summary>
    /// Loads the clip while the object is being built, by the path GameSounds gives for the name.
    /// CollisionSounds takes an array; here it holds one clip.
    /// </summary>
    private static void Thud(GameObject go, string sound, float volume = 1f)
    {
        var thud = go.AddComponent<ObjectOnCarpet>();
        thud.CollisionSounds = new[] { Resources.Load<AudioClip>(GameSounds.PathOf(sound)) };
        thud.CollisionSoundVolume = volume;
    }

    /// <summary>
    /// Puts the collider on a child of its own at the given centre, so one body can carry several
    /// shapes, such as four wheels and a deck. The result still needs its dimensions: callers set
    /// Size, or Radius and Height, straight away.
    /// </summary>
    private static T Collider<T>(GameObject go, string name, Vector3 centre, float friction = 0.7f, float bounciness = 0f)
        where T : Collider, new()
    {
        var child = Pivot(go, name, centre);
        var collider = child.AddComponent<T>();
        collider.Friction = friction;
        collider.Bounciness = bounciness;
        return collider;
    }

    private static void BuildPillow(GameObject root)
    {
        Body(root, 0.4f, Layers.ObjectsOnCarpet, drag: 2f, angularDrag: 3f);
        var cloth = GameMaterials.Textured(ObjectTextures.Cloth(0xE49AA0, 0xFFF8EF), 0.15f, "Pillow");
        Part(root, "Cushion", Shared(() => ShapeMeshes.RoundedBox(new Vector3(0.92f, 0.26f, 0.92f), 0.12f, 6, puff: 0.05f)), cloth, new Vector3(0f, 0.14f, 0f));
        Part(root, "Piping", Shared(() => ShapeMeshes.RoundedBox(new Vector3(0.95f, 0.03f, 0.95f), 0.015f, 4)), GameMaterials.Soft(Hex(0xFFF8EF), 0.2f), new Vector3(0f, 0.14f, 0f));
        Part(root, "Button", Shared(() => MeshFactory.Sphere(0.035f, 12, 8)), GameMaterials.Soft(Hex(0xC8504A), 0.5f), new Vector3(0f, 0.3f, 0f), null, new Vector3(1f, 0.5f, 1f));
        Collider<BoxCollider>(root, "Collider", new Vector3(0f, 0.13f, 0f), friction: 0.9f).Size = new Vector3(0.9f, 0.25f, 0.9f);
        Thud(root, GameSounds.CollisionPillow);
        BlobShadow.Add(root, 1.25f, 0.35f);
    }

    /// <summary>
    /// The centre height equals the radius, 0.28, so the ball touches y = 0. The collider, the
    /// Design pivot and the sphere in BallDesign share these numbers; change them together or the
    /// picture and the physics drift apart.
    /// </summary>
    private static void BuildBall(GameObject root)
    {
        Body(root, 0.25f, Layers.ObjectsOnCarpet, drag: 0.6f, angularDrag: 1.2f);
        var sphere = Collider<SphereCollider>(root, "Collider", new Vector3(0f, 0.28f, 0f), friction: 0.5f, bounciness: 0.35f);
        sphere.Radius = 0.28f;
        // The tilt turns the picture alone; the sphere collider hangs on the root and would be the
        // same from any side.
        var design = Pivot(root, "Design", new Vector3(0f, 0.28f, 0f), new Vector3(20f, 30f, 10f));
        design.AddComponent<LoadRandomPrefab>().PrefabNames = new[] { PartsFolder + "BallDesign0", PartsFolder + "BallDesign1", PartsFolder + "BallDesign2" };
        Thud(root, GameSounds.CollisionBall);
        BlobShadow.Add(root, 0.7f, 0.4f);
    }

    private static void BallDesign(GameObject go, int variant) =>
        Part(go, "Sphere", Shared(() => MeshFactory.Sphere(0.28f, 28, 16)), GameMaterials.Textured(ObjectTextures.BallStripes(variant), 0.8f, "Ball"), Vector3.Zero);

    private static void BuildPlayCube(GameObject root)
    {
        Body(root, 0.35f, Layers.ObjectsOnCarpet, drag: 1.5f, angularDrag: 2.5f);
        // Half of 0.52 is 0.26, so the cube stands on y = 0. CubeDesign repeats the 0.52 for its
        // mesh and must keep to it.
        Collider<BoxCollider>(root, "Collider", new Vector3(0f, 0.26f, 0f)).Size = new Vector3(0.52f, 0.52f, 0.52f);
        var design = Pivot(root, "Design", new Vector3(0f, 0.26f, 0f), new Vector3(0f, 25f, 0f));
        design.AddComponent<LoadRandomPrefab>().PrefabNames = new[] { PartsFolder + "CubeA", PartsFolder + "CubeB", PartsFolder + "CubeC" };
        Thud(root, GameSounds.CollisionCube);
        BlobShadow.Add(root, 0.8f, 0.4f);
    }

    private static void CubeDesign(GameObject go, char letter, uint background, uint ink) =>
        Part(go, "Cube", Shared(() => ShapeMeshes.RoundedBox(new Vector3(0.52f, 0.52f, 0.52f), 0.06f, 4)), GameMaterials.Textured(ObjectTextures.CubeFace(letter, background, ink), 0.5f, "PlayCube"), Vector3.Zero);

    /// <summary>The skateboard; returns the height of its deck's top.</summary>
    private static float BuildSkateboard(GameObject root)
    {
        Body(root, 0.5f, Layers.ObjectsOnCarpet, drag: 0.8f, angularDrag: 2f);
        Part(root, "Deck", Shared(() => MeshFactory.Capsule(0.17f, 1.08f, 28, 6)), GameMaterials.Soft(Hex(0x2F8F8A), 0.4f, "Deck"), new Vector3(0f, 0.14f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0.2f, 1f, 1f));
        Part(root, "Stripe", Shared(() => ShapeMeshes.RoundedBox(new Vector3(0.7f, 0.01f, 0.08f), 0.004f, 2)), GameMaterials.Soft(Hex(0xE8735C), 0.3f), new Vector3(0f, 0.175f, 0f));
        var metal = GameMaterials.Soft(Hex(0xB9BEC6), 0.9f, "Truck");
        var wheel = GameMaterials.Soft(Hex(0xFFD35A), 0.5f, "Wheel");
        foreach (var x in new[] { -0.33f, 0.33f })
        {
            Part(root, "Truck", Shared(() => ShapeMeshes.RoundedBox(new Vector3(0.08f, 0.05f, 0.26f), 0.015f, 2)), metal, new Vector3(x, 0.09f, 0f));
            foreach (var z in new[] { -0.15f, 0.15f })
            {
                Part(root, "Wheel", Shared(() => MeshFactory.Cylinder(0.055f, 0.05f, 16)), wheel, new Vector3(x, 0.055f, z), new Vector3(90f, 0f, 0f));
                Collider<SphereCollider>(root, "WheelCollider", new Vector3(x, 0.055f, z), friction: 0.25f).Radius = 0.055f;
            }
        }
        Collider<BoxCollider>(root, "DeckCollider", new Vector3(0f, 0.14f, 0f), friction: 0.25f).Size = new Vector3(1.12f, 0.04f, 0.34f);
        Thud(root, GameSounds.CollisionSkateboard);
        BlobShadow.Add(root, 1.25f, 0.38f);
        return 0.16f;
    }

    /// <summary>The wooden stool; returns its root object.</summary>
    private static GameObject BuildStool(GameObject root)
    {
        Body(root, 1f, Layers.ObjectsOnCarpet, drag: 1f, angularDrag: 1.5f);
        var wood = GameMaterials.Textured(ObjectTextures.Wood, 0.35f, "Wood");
        Part(root, "Seat", Shared(() => MeshFactory.Cylinder(0.3f, 0.07f, 32)), wood, new Vector3(0f, 0.595f, 0f));
        Part(root, "SeatRim", Shared(() => MeshFactory.Torus(0.3f, 0.035f, 32, 8)), wood, new Vector3(0f, 0.595f, 0f));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            var tilt = new Vector3(-z * 5f, 0f, x * 5f);
            Part(root, "Leg", Shared(() => MeshFactory.Cylinder(0.028f, 0.58f, 12)), wood, new Vector3(x * 0.2f, 0.29f, z * 0.2f), tilt);
            var leg = Collider<CapsuleCollider>(root, "LegCollider", new Vector3(x * 0.2f, 0.29f, z * 0.2f), friction: 0.6f);
            leg.Radius = 0.03f;
            leg.Height = 0.58f;
        }
        Part(root, "Stretcher", Shared(() => MeshFactory.Torus(0.2f, 0.014f, 24, 6)), wood, new Vector3(0f, 0.22f, 0f));
        var seat = Collider<CylinderCollider>(root, "SeatCollider", new Vector3(0f, 0.595f, 0f), friction: 0.8f);
        seat.Radius = 0.3f;
        seat.Height = 0.07f;
        var centre = Pivot(root, "CenterOfMass", new Vector3(0f, 0.4f, 0f));
        root.AddComponent<CustomCenterOfMass>().CenterOfMassTransform = centre.Transform;
        Thud(root, GameSounds.CollisionStool);
        BlobShadow.Add(root, 0.95f, 0.3f);
        return root;
    }

    /// <summary>
    /// 0.595 + 0.07 / 2 = 0.63, the top of the seat mesh and of its collider. The number is fixed,
    /// so it must change with BuildStool; the stool is not read, but passing it in makes the call
    /// build it first.
    /// </summary>
    private static float StoolSeatTop(GameObject stool) => 0.63f;

    /// <summary>An invisible kinematic stand that holds a lone lose part just off the carpet; returns the object to build the part in.</summary>
    private static GameObject Stand(GameObject root, float radius)
    {
        // The stand has its own body, apart from the part's, so it stays put when the part is
        // knocked over. It gets no renderer, so nothing of it draws.
        var stand = root.CreateChild("Stand");
        stand.Layer = Layers.FailObjectsFallTrigger;
        var body = stand.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // Centred at half its height, the plate fills 0 to StandHeight, and its top is the base
        // height the callers pass on.
        var plate = Collider<CylinderCollider>(stand, "Plate", new Vector3(0f, StandHeight * 0.5f, 0f), friction: 0.5f);
        plate.Radius = radius;
        plate.Height = StandHeight;
        // A sibling of the stand, not its child, so the part can move without it.
        return root.CreateChild("Part");
    }

    /// <summary>A green glass bottle standing at <paramref name="baseHeight"/>: a lose part with a wine spill.</summary>
    private static void AddBottle(GameObject go, float baseHeight)
    {
        go.Transform.LocalPosition = new Vector3(0f, baseHeight, 0f);
        Body(go, 0.3f, Layers.FailObjects, drag: 0.4f, angularDrag: 0.8f);
        var glass = GameMaterials.Soft(Hex(0x2F7A4A), 1f, "Bottle Glass");
        Part(go, "Body", Shared(() => MeshFactory.Cylinder(0.1f, 0.34f, 24)), glass, new Vector3(0f, 0.17f, 0f));
        Part(go, "Shoulder", Shared(() => MeshFactory.Sphere(0.1f, 24, 10)), glass, new Vector3(0f, 0.34f, 0f), null, new Vector3(1f, 0.75f, 1f));
        Part(go, "Neck", Shared(() => MeshFactory.Cylinder(0.036f, 0.17f, 16)), glass, new Vector3(0f, 0.46f, 0f));
        Part(go, "Lip", Shared(() => MeshFactory.Torus(0.036f, 0.012f, 16, 6)), glass, new Vector3(0f, 0.545f, 0f));
        Part(go, "Cork", Shared(() => MeshFactory.Cylinder(0.03f, 0.05f, 12)), GameMaterials.Soft(Hex(0xC99A66), 0.1f), new Vector3(0f, 0.565f, 0f));
        Part(go, "Label", Shared(() => MeshFactory.Cylinder(0.102f, 0.12f, 24)), GameMaterials.Soft(Hex(0xFBEEDD), 0.2f, "Label"), new Vector3(0f, 0.16f, 0f));
        Part(go, "LabelMark", Shared(() => MeshFactory.Cylinder(0.103f, 0.03f, 24)), GameMaterials.Soft(Hex(0xC8504A), 0.2f), new Vector3(0f, 0.16f, 0f));
        var body = Collider<CylinderCollider>(go, "BodyCollider", new Vector3(0f, 0.2f, 0f), friction: 0.5f);
        body.Radius = 0.1f;
        body.Height = 0.4f;
        var neck = Collider<CapsuleCollider>(go, "NeckCollider", new Vector3(0f, 0.47f, 0f), friction: 0.5f);
        neck.Radius = 0.04f;
        neck.Height = 0.2f;
        var centre = Pivot(go, "CenterOfMass", new Vector3(0f, 0.14f, 0f));
        go.AddComponent<CustomCenterOfMass>().CenterOfMassTransform = centre.Transform;
        Thud(go, GameSounds.CollisionBottle, 0.8f);
        go.AddComponent<LoseObject>().StainObject = Spill(go, 1, new Color(0.55f, 0.08f, 0.16f, 1f));
        BlobShadow.Add(go, 0.4f, 0.35f);
    }

    /// <summary>A taped cardboard box at <paramref name="baseHeight"/>: a lose part with a juice spill.</summary>
    private static void AddCardboard(GameObject go, float baseHeight)
    {
        go.Transform.LocalPosition = new Vector3(0f, baseHeight, 0f);
        Body(go, 0.45f, Layers.FailObjects, drag: 1f, angularDrag: 1.5f);
        var card = GameMaterials.Textured(ObjectTextures.Cardboard, 0.1f, "Cardboard");
        Part(go, "Box", Shared(() => ShapeMeshes.RoundedBox(new Vector3(0.5f, 0.4f, 0.44f), 0.02f, 2)), card, new Vector3(0f, 0.2f, 0f));
        Part(go, "Tape", Shared(() => ShapeMeshes.RoundedBox(new Vector3(0.09f, 0.405f, 0.445f), 0.005f, 2)), GameMaterials.Soft(Hex(0xE8C98F), 0.6f, "Tape"), new Vector3(0f, 0.2f, 0f));
        Part(go, "Seam", Shared(() => ShapeMeshes.RoundedBox(new Vector3(0.505f, 0.006f, 0.012f), 0.002f, 1)), GameMaterials.Soft(Hex(0x8A6A45), 0.1f), new Vector3(0f, 0.402f, 0f));
        Collider<BoxCollider>(go, "Collider", new Vector3(0f, 0.2f, 0f), friction: 0.7f).Size = new Vector3(0.5f, 0.4f, 0.44f);
        Thud(go, GameSounds.CollisionBox);
        go.AddComponent<LoseObject>().StainObject = Spill(go, 5, new Color(0.93f, 0.52f, 0.1f, 1f));
        BlobShadow.Add(go, 0.8f, 0.35f);
    }

    /// <summary>The spill a lose part lays where it lands: a stain decal that spreads, and a splash of drops.</summary>
    private static GameObject Spill(GameObject part, int stainSet, Color liquid)
    {
        var spill = part.CreateChild("Spill", active: false);
        spill.Layer = Layers.Default;
        spill.AddComponent<StainDecal>();
        var decal = Pivot(spill, "Decal", new Vector3(0f, -0.095f, 0f));
        var material = new Material(Shader.Find(Shader.UnlitTransparentName)!) { MainTexture = StainTextures.Create(stainSet, 0), Name = "Spill" };
        MeshRenderer.AddTo(decal, Shared(() => MeshFactory.Plane(0.95f, 0.95f)), material);
        var splash = decal.CreateChild("Splash");
        splash.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        var ps = splash.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.4f;
        ps.RandomSeed = (uint)(stainSet * 31 + 7);
        ps.StartLifetime = new ParticleRange(0.35f, 0.7f);
        ps.StartSpeed = new ParticleRange(1.2f, 2.4f);
        ps.StartSize = new ParticleRange(0.05f, 0.11f);
        ps.StartColor = liquid;
        ps.GravityModifier = 0.9f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, 26));
        ps.Shape.ShapeType = ParticleShapeType.Cone;
        ps.Shape.Angle = 55f;
        ps.Shape.Radius = 0.08f;
        ps.SizeOverLifetime = new ParticleCurve((0f, 1f), (1f, 0.4f));
        ps.Texture = Textures.EffectTextures.SoftDot;
        return spill;
    }
}
