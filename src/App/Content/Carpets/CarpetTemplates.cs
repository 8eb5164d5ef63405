using System.Numerics;
using App.Content.Effects;
using App.Content.Shaders;
using Engine;
using static App.Content.Carpets.RugPalette;

namespace App.Content.Carpets;

/// <summary>
/// The four carpet templates, registered under their resource paths. Each instance gets its own deformable mesh
/// (the roll curls it in place), a cloth material, an outline collider on "CarpetCollider", the foam volume, five
/// placeholders for objects, its bottom point, a dust puff, win sparkles, a shine, and a state machine with the
/// roll clips ("RollOut" unrolls, "RollIn" rolls up and is scrubbed with the speed multiplier at 0).
/// </summary>
internal static class CarpetTemplates
{
    /// <summary>Carpet thickness: the pile lies this high above the floor, just under the dirt overlay.</summary>
    public const float Thickness = 0.035f;

    /// <summary>Seconds of the unroll at speed 1 (the preparation plays it at double speed in 0.4 s).</summary>
    public const float RollOutLength = Carpet.RollOutLength;

    /// <summary>Seconds of the roll-up at speed 1, as long as its wait.</summary>
    public const float RollInLength = 1.1f;

    /// <summary>How far the outline collider reaches below the floor, so level line casts at the carpet's height meet it.</summary>
    public const float ColliderDepth = 0.12f;

    /// <summary>Height of the foam volume over the carpet: a landed bubble's centre, not its flight above.</summary>
    public const float FoamVolumeHeight = 0.3f;

    public static readonly CarpetOutline Round = new CircleOutline(2.5f);
    public static readonly CarpetOutline Square = new RectOutline(4.6f, 4.6f);
    public static readonly CarpetOutline Rect = new RectOutline(4.1f, 5.7f);
    public static readonly CarpetOutline Oval = new StadiumOutline(4.0f, 1.8f);

    private static readonly Dictionary<CarpetOutline, Lazy<Carpet.CarpetTextureParameters[]>> _textures = new()
    {
        [Round] = Textures(Round, "Round",
            (RugTextures.Pattern.Medallion, new RugPalette("Terracotta", Terracotta, Navy, Cream, Mustard, Cocoa, new[] { Cream, Pale(Terracotta), Sand })),
            (RugTextures.Pattern.Lattice, new RugPalette("Teal", Teal, Shade(Teal, 0.72f), Ivory, Mustard, Shade(Navy, 0.8f), new[] { Pale(Teal), Cream })),
            (RugTextures.Pattern.Medallion, new RugPalette("Rose", Rose, Plum, Ivory, Sage, Shade(Plum, 0.8f), new[] { Pale(Rose), Ivory }))),
        [Square] = Textures(Square, "Square",
            (RugTextures.Pattern.Checks, new RugPalette("Navy", Navy, Teal, Cream, Mustard, Shade(Navy, 0.6f), new[] { Pale(Navy), Sand })),
            (RugTextures.Pattern.Medallion, new RugPalette("Sage", Sage, Shade(Sage, 0.7f), Ivory, Terracotta, Cocoa, new[] { Pale(Sage), Cream }))),
        [Rect] = Textures(Rect, "Rect",
            (RugTextures.Pattern.Medallion, new RugPalette("Plum", Plum, Navy, Cream, Rose, Shade(Plum, 0.6f), new[] { Pale(Plum), Cream })),
            (RugTextures.Pattern.Stripes, new RugPalette("Mustard", Mustard, Terracotta, Cream, Teal, Cocoa, new[] { Pale(Mustard), Sand }))),
        [Oval] = Textures(Oval, "Oval",
            (RugTextures.Pattern.Medallion, new RugPalette("Teal", Teal, Navy, Ivory, Terracotta, Shade(Navy, 0.7f), new[] { Pale(Teal), Cream })),
            (RugTextures.Pattern.Lattice, new RugPalette("Rose", Rose, Terracotta, Ivory, Navy, Shade(Terracotta, 0.7f), new[] { Pale(Rose), Sand }))),
    };

    private static readonly Dictionary<CarpetOutline, Mesh> _bodies = new();
    private static readonly Dictionary<CarpetOutline, Mesh> _fringes = new();
    private static readonly object _lock = new();
    private static Texture2D? _fringeTexture;
    private static AnimatorController? _controller;

    public static void RegisterAll()
    {
        Register(CarpetPrefabHelper.CircleCarpetPrefabPath, "CarpetRound", Round, root =>
            root.AddComponent<RoundSquareCalculationHelper>().Radius = ((CircleOutline)Round).Radius);
        Register(CarpetPrefabHelper.SquareCarpetPrefabPath, "CarpetSquare", Square, root => AddRectArea(root, Square));
        Register(CarpetPrefabHelper.RectCarpetPrefabPath, "CarpetRect", Rect, root => AddRectArea(root, Rect));
        Register(CarpetPrefabHelper.OvalCarpetPrefabPath, "CarpetOval", Oval, root =>
        {
            var area = root.AddComponent<OvalSquareCalculationHelper>();
            area.Width = Oval.Width;
            area.RectHeight = ((StadiumOutline)Oval).StraightLength;
        });
    }

    /// <summary>
    /// Generates every template's rug textures now (any thread), so that the first carpet of each shape arrives
    /// without a pause; the main scene calls it while the preloader shows.
    /// </summary>
    public static void PrepareTextures()
    {
        foreach (var textures in _textures.Values)
            _ = textures.Value;
    }

    /// <summary>
    /// Builds every template's body and fringe meshes, its fringe picture and the roll's animation now (any thread):
    /// the first carpet of a new shape otherwise makes them in the frame it is laid out.
    /// </summary>
    public static void PrepareMeshes()
    {
        foreach (var outline in _textures.Keys)
        {
            Cached(_bodies, outline, () => CarpetMeshes.Body(outline, Thickness));
            if (outline.HasFringe)
                Cached(_fringes, outline, () => CarpetMeshes.Fringe(outline, Thickness));
        }
        _ = FringeTexture;
        _ = Controller;
    }

    /// <summary>The outline of a carpet template by shape.</summary>
    public static CarpetOutline OutlineOf(CarpetConfigInfo.CarpetShape shape) => shape switch
    {
        CarpetConfigInfo.CarpetShape.Square => Square,
        CarpetConfigInfo.CarpetShape.Rectangular => Rect,
        CarpetConfigInfo.CarpetShape.Oval => Oval,
        _ => Round,
    };

    private static void AddRectArea(GameObject root, CarpetOutline outline)
    {
        var area = root.AddComponent<RectSquareCalculationHelper>();
        area.Width = outline.Width;
        area.Height = outline.Depth;
    }

    private static void Register(string path, string name, CarpetOutline outline, Action<GameObject> addArea) =>
        Resources.Register(path, () => new Prefab(name, root => Build(root, outline, addArea)));

    private static Lazy<Carpet.CarpetTextureParameters[]> Textures(CarpetOutline outline, string shape, params (RugTextures.Pattern Pattern, RugPalette Palette)[] designs) =>
        new(() => designs
            .Select(d => new Carpet.CarpetTextureParameters(RugTextures.Create($"{shape} {d.Palette.Name} {d.Pattern}", outline, d.Pattern, d.Palette), d.Palette.Backdrops))
            .ToArray());

    private static void Build(GameObject root, CarpetOutline outline, Action<GameObject> addArea)
    {
        var carpet = root.AddComponent<Carpet>();
        carpet.CarpetTextures = _textures[outline].Value;

        var model = root.CreateChild("Model");
        var body = CopyOf(Cached(_bodies, outline, () => CarpetMeshes.Body(outline, Thickness)));
        var renderer = MeshRenderer.AddTo(model, body, new Material(Shader.Find(GameShaders.Carpet)!) { Name = "Carpet" });
        var deformer = model.AddComponent<CarpetRollDeformer>();
        deformer.StartZ = -outline.Depth * 0.5f;
        deformer.Length = outline.Depth;
        deformer.Add(body);
        if (outline.HasFringe)
        {
            var fringeObject = model.CreateChild("Fringe");
            var fringe = CopyOf(Cached(_fringes, outline, () => CarpetMeshes.Fringe(outline, Thickness)));
            MeshRenderer.AddTo(fringeObject, fringe, new Material(Shader.Find(GameShaders.LitCutout)!) { MainTexture = FringeTexture, Name = "Fringe" });
            deformer.Add(fringe);
        }
        model.AddComponent<Animator>().Controller = Controller;
        carpet.CarpetRenderer = renderer;

        var colliderObject = root.CreateChild("Collider");
        colliderObject.Layer = Layers.CarpetCollider;
        carpet.Collider = AddOutlineCollider(colliderObject, outline);

        var foam = root.CreateChild("BubblesTrigger");
        var foamVolume = foam.AddComponent<BoxCollider>();
        foamVolume.IsTrigger = true;
        // Low, so a bubble enters it where it lands on the carpet (its coverage is painted where it enters).
        foamVolume.Size = new Vector3(outline.Width, FoamVolumeHeight, outline.Depth);
        foamVolume.Center = new Vector3(0f, FoamVolumeHeight * 0.5f, 0f);
        carpet.BubblesTrigger = foamVolume;

        carpet.ObjectPlaceholders = Placeholders(root, outline);
        var bottom = root.CreateChild("CarpetBottom");
        bottom.Transform.LocalPosition = new Vector3(0f, 0f, outline.Depth * 0.5f);
        carpet.CarpetBottom = bottom.Transform;

        // Dirt items on rings: the outermost ring reaches the rim and is checked against the outline.
        var reach = MathF.Min(outline.Width, outline.Depth) * 0.5f;
        carpet.ElementsPlacementRadiusStep = 0.55f;
        carpet.ElementsPlacementMaxRadius = MathF.Min(reach + 0.5f, 2.75f) - 0.3f;
        carpet.MinRadiusToTestIfObjectInside = reach - 0.75f;
        carpet.ElementsNumberPerRadiusStep = 3;
        carpet.MinDirtPosition = new Vector2(-outline.Width * 0.5f, -outline.Depth * 0.5f);
        carpet.MaxDirtPosition = new Vector2(outline.Width * 0.5f, outline.Depth * 0.5f);

        var size = new Vector3(outline.Width, 0.2f, outline.Depth);
        carpet.DustParticles = ParticleEffects.DustPuff(root, "Dust", size, 60, 11);
        carpet.WinSparkles = ParticleEffects.Sparkles(root, "WinSparkles", size with { Y = 0.4f }, 36f, 21, activeAtStart: false);
        var shine = ParticleEffects.Sparkles(root, "Shine", size with { Y = 0.1f }, 14f, 31, activeAtStart: false);
        carpet.ShineParticles = shine.GameObject;
        carpet.GhostTime = 0.22f;
        carpet.GhostEase = Ease.InOutSine;
        addArea(root);
        carpet.SquareCalculationHelper = root.GetComponent<CarpetSquareCalculationHelper>();
    }

    private static Collider AddOutlineCollider(GameObject go, CarpetOutline outline)
    {
        var height = Thickness + ColliderDepth;
        var centreY = (Thickness - ColliderDepth) * 0.5f;
        switch (outline)
        {
            case RectOutline:
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(outline.Width, height, outline.Depth);
                box.Center = new Vector3(0f, centreY, 0f);
                return box;
            case CircleOutline circle:
                var cylinder = go.AddComponent<CylinderCollider>();
                cylinder.Radius = circle.Radius;
                cylinder.Height = height;
                cylinder.Center = new Vector3(0f, centreY, 0f);
                return cylinder;
            default:
                var polygon = outline.Polygon(48);
                var vertices = new Vector3[polygon.Length * 2];
                for (var i = 0; i < polygon.Length; i++)
                {
                    vertices[i] = new Vector3(polygon[i].X, -ColliderDepth, polygon[i].Y);
                    vertices[i + polygon.Length] = new Vector3(polygon[i].X, Thickness, polygon[i].Y);
                }
                var hull = go.AddComponent<MeshCollider>();
                hull.Convex = true;
                hull.SetMesh(vertices, System.Array.Empty<int>());
                return hull;
        }
    }

    /// <summary>
    /// Five spots for objects on a ring around the middle, clear of each other and of the rim. The middle stays
    /// free: the cleaner arrives there.
    /// </summary>
    private static Transform[] Placeholders(GameObject root, CarpetOutline outline)
    {
        var parent = root.CreateChild("Placeholders");
        var spots = new Vector2[] { new(-0.5f, 0.5f), new(0.52f, 0.42f), new(0.55f, -0.45f), new(-0.46f, -0.52f), new(0.02f, 0.72f) };
        var result = new Transform[spots.Length];
        for (var i = 0; i < spots.Length; i++)
        {
            var go = parent.CreateChild("Placeholder " + i);
            var hw = outline.Width * 0.5f - 0.55f;
            var hd = outline.Depth * 0.5f - 0.55f;
            var scale = outline is RectOutline ? 1f : 0.78f;
            go.Transform.LocalPosition = new Vector3(spots[i].X * hw * scale * 1.45f, Thickness, spots[i].Y * hd * scale * 1.45f);
            result[i] = go.Transform;
        }
        return result;
    }

    private static AnimatorController Controller
    {
        get
        {
            lock (_lock)
                return _controller ??= BuildController();
        }
    }

    private static AnimatorController BuildController()
    {
        static void Roll(GameObject go, float amount)
        {
            var deformer = go.GetComponent<CarpetRollDeformer>();
            if (deformer is null)
                return;
            deformer.Amount = amount;
            deformer.Apply();
        }

        var controller = new AnimatorController("Carpet")
            .AddFloat(Carpet.AnimationSpeedMultiplierParam, 1f)
            .AddTrigger(Carpet.RollOutTrigger)
            .AddTrigger(Carpet.RollInTrigger);
        var layer = controller.AddLayer();
        layer.AddState("Flat", new AnimationClip("Flat", 1f, static (go, _) => Roll(go, 0f)));
        // Unrolling starts briskly and settles as the last of the carpet flops down.
        layer.AddState("RollOut", new AnimationClip("RollOut", RollOutLength, static (go, t) => Roll(go, (1f - t) * (1f - t))), 1f, Carpet.AnimationSpeedMultiplierParam);
        layer.AddState(Carpet.RollInState, new AnimationClip("RollIn", RollInLength, static (go, t) => Roll(go, t)), 1f, Carpet.AnimationSpeedMultiplierParam);
        layer.DefaultState = "Flat";
        layer.AddAnyStateTransition("RollOut").OnTrigger(Carpet.RollOutTrigger);
        layer.AddAnyStateTransition(Carpet.RollInState).OnTrigger(Carpet.RollInTrigger);
        return controller;
    }

    private static Texture2D FringeTexture
    {
        get
        {
            lock (_lock)
                return _fringeTexture is { IsDestroyed: false } t ? t : _fringeTexture = MakeFringeTexture();
        }
    }

    /// <summary>One tassel across the width of the texture (it repeats along the carpet's end), knotted near the root.</summary>
    private static Texture2D MakeFringeTexture()
    {
        const int w = 16, h = 64;
        var texture = new Texture2D(w, h) { Name = "Fringe", WrapMode = TextureWrapMode.Repeat };
        var texels = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            var v = (y + 0.5f) / h;
            for (var x = 0; x < w; x++)
            {
                var u = (x + 0.5f) / w - 0.5f;
                var knot = v < 0.22f ? 0.34f : 0.22f - 0.05f * v;
                var inside = MathF.Abs(u) < knot && v < 0.97f - 0.08f * MathF.Abs(MathF.Sin(x * 3.1f));
                var shade = 0.84f + 0.16f * MathF.Cos(u * 9f) - (v < 0.22f && v > 0.16f ? 0.12f : 0f);
                var ivory = Ivory;
                texels[y * w + x] = inside ? new Color(ivory.R * shade, ivory.G * shade * 0.98f, ivory.B * shade * 0.94f, 1f) : new Color(1f, 1f, 1f, 0f);
            }
        }
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    private static Mesh Cached(Dictionary<CarpetOutline, Mesh> cache, CarpetOutline outline, Func<Mesh> build)
    {
        lock (_lock)
        {
            if (!cache.TryGetValue(outline, out var mesh))
                cache[outline] = mesh = build();
            return mesh;
        }
    }

    /// <summary>A mesh of its own for one carpet: the roll writes into its vertex arrays.</summary>
    private static Mesh CopyOf(Mesh source)
    {
        var copy = new Mesh(source.Name)
        {
            Vertices = (Vector3[])source.Vertices.Clone(),
            Normals = (Vector3[])source.Normals.Clone(),
            Uv = source.Uv,
            Colors = source.Colors,
        };
        copy.Triangles = source.Triangles;
        return copy;
    }
}
