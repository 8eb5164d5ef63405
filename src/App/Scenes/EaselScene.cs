/*
 * Builds the easel mini-game's scene in code and hands back the EaselGame that runs it. Build sets
 * up sounds, storage, audio and shaders, then makes the room, the game object, the easel, the
 * confetti and the HUD. The EaselGame is the hub: it is created before the easel, and the later
 * steps fill its fields with the renderers, sprites, materials and particle systems they make.
 * Distances are world units with the camera on the negative z side, so a smaller z lies nearer the
 * viewer. The sprite layers on the canvas depend on that.
 */
using System.Numerics;
using App.Autoplay;
using App.Content.Sounds;
using App.Content.Textures;
using Engine;
using Kestrel;

namespace App.Scenes;

/// <summary>
/// The easel mini-game on its own (<c>--easel</c>): a wooden easel on a stand in a sunny corner, a picture under a
/// blot to scratch away, and buttons to paint on the picture, wash it and bring the next one.
/// </summary>
public static class EaselScene
{
    /// <summary>
    /// Scale for the pictures and blots: 512 pixels would span 4 units. The other sprites work out
    /// their own scale as pixels divided by wanted width.
    /// </summary>
    public const float PixelsPerUnit = 128f;
    /// <summary>
    /// Used both for the easel's root and for its animation controller, so the two agree on the
    /// resting place. The camera and the contact shadow have their own fixed positions and do not
    /// follow a change here.
    /// </summary>
    public static readonly Vector3 EaselPlace = new(0f, 0f, 0f);

    /// <summary>Builds the scene into the active scene and returns its director; <paramref name="autoplay"/> adds the scripted finger.</summary>
    public static EaselGame Build(bool autoplay = false)
    {
        GameSounds.RegisterAll();
        StorageModule.Initialize();
        AudioController.Initialize();
        // Must come before BuildEasel, which looks up the blot shader by name and takes the result
        // as non-null.
        EaselShaders.EnsureRegistered();

        BuildRoom();
        var game = new GameObject("Easel Game").AddComponent<EaselGame>();
        BuildEasel(game);
        BuildConfetti(game);
        EaselHud.Build(game);
        game._winSound = GameSounds.Win;
        // Added last, when the game already has its easel, confetti and HUD.
        if (autoplay)
            game.GameObject.AddComponent(new EaselAutoplay { Game = game });
        Log.Info("EaselScene: built.");
        return game;
    }

    private static void BuildRoom()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 46f;
        camera.BackgroundColor = EaselArt.Cream;
        // The camera drops only 0.45 over 12.5 units, about 2 degrees, so the canvas is seen
        // almost straight on.
        cameraObject.Transform.Position = new Vector3(0f, 3.9f, -12.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 3.45f, 0f));
        // Lets pointer events reach colliders in the scene, such as the box on the paint layer.
        cameraObject.AddComponent<PhysicsRaycaster>();

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.86f, 1f);
        sun.Intensity = 0.8f;
        sun.Transform.Rotation = MathUtil.Euler(40f, 35f, 0f);
        RenderSettings.AmbientLight = new Color(0.56f, 0.52f, 0.5f, 1f);

        var wall = new GameObject("Wall");
        var wallMaterial = Material.Create(Shader.StandardName);
        wallMaterial.MainTexture = EaselArt.Wallpaper();
        // Needed for the 6 by 4 tiling below, which reads past the texture's edge. On a 30 by 20
        // wall each tile comes out 5 by 5 units, so the pattern stays square.
        wallMaterial.MainTexture.WrapMode = TextureWrapMode.Repeat;
        wallMaterial.MainTextureScale = new Vector2(6f, 4f);
        MeshRenderer.AddTo(wall, MeshFactory.Quad(30f, 20f), wallMaterial);
        wall.Transform.Position = new Vector3(0f, 9f, 2.5f);

        var skirting = new GameObject("Skirting");
        MeshRenderer.AddTo(skirting, MeshFactory.Box(new Vector3(30f, 0.5f, 0.2f)), new Material(Shader.Find(Shader.StandardName)!) { Color = EaselArt.WarmWhite });
        skirting.Transform.Position = new Vector3(0f, 0.25f, 2.4f);

        var floor = new GameObject("Floor");
        var floorMaterial = Material.Create(Shader.StandardName);
        floorMaterial.MainTexture = ProceduralTextures.WoodFloor();
        floorMaterial.MainTextureScale = new Vector2(3f, 3f);
        MeshRenderer.AddTo(floor, MeshFactory.Plane(30f, 30f), floorMaterial);
        // Centred at z -10, the floor runs from -25 to 5: under the camera and on past the wall at
        // 2.5.
        floor.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    private static void BuildEasel(EaselGame game)
    {
        // Kept inactive while parts and components are added, so nothing on it runs half wired; it
        // is switched on once the controller has its references.
        var root = new GameObject("Easel", active: false);
        root.Transform.Position = EaselPlace;
        var wood = new Material(Shader.Find(Shader.StandardName)!) { Color = EaselArt.Oak, Name = "Oak" };
        var darkWood = new Material(Shader.Find(Shader.StandardName)!) { Color = EaselArt.Shade(EaselArt.Oak, 0.78f), Name = "Dark oak" };

        // The 9 degree tilts lean the front legs towards each other at the top. The back leg tilts
        // 20 degrees, bringing its top to about z 0.1, level with the front legs, and its foot to
        // about 2.3, just short of the skirting.
        Part(root, "Left leg", MeshFactory.Box(new Vector3(0.2f, 6.6f, 0.2f)), wood, new Vector3(-1.75f, 3.2f, 0.1f), new Vector3(0, 0, -9f));
        Part(root, "Right leg", MeshFactory.Box(new Vector3(0.2f, 6.6f, 0.2f)), wood, new Vector3(1.75f, 3.2f, 0.1f), new Vector3(0, 0, 9f));
        Part(root, "Back leg", MeshFactory.Box(new Vector3(0.18f, 6.4f, 0.18f)), darkWood, new Vector3(0f, 3.1f, 1.2f), new Vector3(-20f, 0, 0));
        Part(root, "Ledge", MeshFactory.Box(new Vector3(4.9f, 0.18f, 0.55f)), wood, new Vector3(0f, 1.45f, -0.12f), Vector3.Zero);
        Part(root, "Ledge lip", MeshFactory.Box(new Vector3(4.9f, 0.12f, 0.08f)), darkWood, new Vector3(0f, 1.52f, -0.38f), Vector3.Zero);
        Part(root, "Top bar", MeshFactory.Box(new Vector3(1.1f, 0.22f, 0.3f)), wood, new Vector3(0f, 5.85f, 0.02f), Vector3.Zero);
        Part(root, "Frame", MeshFactory.Box(new Vector3(4.36f, 4.36f, 0.16f)), darkWood, new Vector3(0f, 3.72f, 0.05f), Vector3.Zero);
        Part(root, "Canvas", MeshFactory.Box(new Vector3(4.2f, 4.2f, 0.1f)), new Material(Shader.Find(Shader.StandardName)!) { Color = EaselArt.WarmWhite }, new Vector3(0f, 3.72f, -0.02f), Vector3.Zero);
        // The tubes lie on their sides 0.42 apart, from x -1.55 to -0.71. PaintColors must hold at
        // least three entries.
        for (var i = 0; i < 3; i++)
            Part(root, "Tube " + i, MeshFactory.Capsule(0.08f, 0.5f), new Material(Shader.Find(Shader.StandardName)!) { Color = EaselArt.PaintColors[i] }, new Vector3(-1.55f + i * 0.42f, 1.66f, -0.2f), new Vector3(0, 0, 90f));

        // The canvas front is at -0.02 - 0.05 = -0.07, so this sits 0.01 in front of it. Each
        // further layer steps another 0.01 nearer and one sorting order higher: picture, paint,
        // blot, mask.
        var face = new Vector3(0f, 3.72f, -0.08f);
        // Made into a list at once because the same sprites go to the game later. There must be at
        // least one, as the first is shown from the start.
        var pictures = EaselArt.Pictures().Select(t => Sprite.Create(t, PixelsPerUnit)).ToList();
        var dummy = SpriteChild(root, "Picture", face, pictures[0], 0);
        var paintLayer = SpriteChild(root, "Paint layer", face + new Vector3(0, 0, -0.01f), Sprite.Create(EaselArt.PaintSheet(), 256f / 4f), 1);
        // Matches the paint sprite, where 256 pixels at 64 per unit span 4 units, so the touchable
        // area covers the painted one.
        paintLayer.GameObject.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 0.02f) });
        var painting = paintLayer.GameObject.AddComponent(new PaintingTexture { _radius = 7, _paintColor = EaselArt.PaintColors[0], _timeFade = 0.4f });

        var blotMaterial = new Material(Shader.Find(EaselShaders.ScratchBlot)!) { Name = "Blot" };
        var blotSprites = EaselArt.Blots().Select(t => Sprite.Create(t, PixelsPerUnit)).ToList();
        var blot = SpriteChild(root, "Blot", face + new Vector3(0, 0, -0.02f), blotSprites[0], 2);
        blot.SharedMaterial = blotMaterial;

        var maskMaterial = new Material(Shader.Find(Shader.SpritesDefaultName)!) { Name = "Picture mask" };
        var sheen = Sprite.Create(EaselArt.WashingSheen(), 256f / 4f);
        var mask = SpriteChild(root, "Picture mask", face + new Vector3(0, 0, -0.03f), sheen, 3);
        mask.SharedMaterial = maskMaterial;
        // The mask starts with no image; the sheen was passed only because SpriteChild takes a
        // sprite. The controller receives the drawing and washing masks separately.
        mask.Sprite = null;

        var holder = root.CreateChild("Paint object");
        // Starts hidden. The controller gets this object and the game gets its renderer, so both
        // act on the same held picture.
        holder.SetActive(false);
        var held = holder.AddComponent<SpriteRenderer>();
        held.FlipX = true; // the easel shows the held picture mirrored back to its own side

        // Not a child of the easel, so it stays on the floor when the root moves. It is raised
        // 0.02 to avoid flickering against the floor, and 128 pixels span 6 units in width,
        // squashed to 2.7 in depth.
        var shadow = new GameObject("Easel shadow");
        shadow.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(EaselArt.ContactShadow(), 128f / 6f);
        shadow.Transform.Position = new Vector3(0f, 0.02f, 0.4f);
        shadow.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        shadow.Transform.LocalScale = new Vector3(1f, 0.45f, 1f);

        var animator = root.AddComponent(new Animator { Controller = MolbertAnimation.Create(EaselPlace) });
        var easel = root.AddComponent(new MolbertController
        {
            _animator = animator,
            _brush = EaselArt.Brush(),
            _pictureDummy = dummy,
            _pictureMask = mask,
            _darwingMask = Sprite.Create(EaselArt.DrawingMask(), 128f / 4f),
            _washingMask = sheen,
            _blots = new List<SpriteRenderer> { blot },
            _paintObject = holder,
        });
        root.SetActive(true);

        game._easel = easel;
        game._blot = blot;
        game._paintLayer = painting;
        game._pictureHolder = held;
        game._pictures = pictures;
        game._blotSprites = blotSprites;
        game._paintSheet = Sprite.Create(EaselArt.PaintSheet(), 256f / 4f);
        game._pictureMaskMaterial = maskMaterial;
    }

    private static void BuildConfetti(EaselGame game)
    {
        var colours = new[] { EaselArt.Coral, EaselArt.Gold, EaselArt.Leaf, EaselArt.Teal, EaselArt.Rose };
        for (var i = 0; i < colours.Length; i++)
        {
            // One burst per colour, idle until something plays it. The fixed seeds, 17 to 21,
            // differ between bursts but repeat from run to run. Pieces stay opaque for 80 percent
            // of their life, then fade: one living 1.5 seconds starts fading at 1.2.
            var burst = new GameObject("Confetti " + i).AddComponent(new ParticleSystem
            {
                PlayOnAwake = false,
                Looping = false,
                RandomSeed = (uint)(17 + i),
                StartLifetime = new ParticleRange(1.1f, 1.6f),
                StartSpeed = new ParticleRange(3f, 7.5f),
                StartSize = new ParticleRange(0.1f, 0.18f),
                StartColor = colours[i],
                GravityModifier = 0.9f,
                SimulationSpace = ParticleSimulationSpace.World,
                ColorOverLifetime = new ParticleGradient((0f, Color.White), (0.8f, Color.White), (1f, Color.White.WithAlpha(0f))),
            });
            burst.Shape.Radius = 0.5f;
            burst.Shape.Angle = 60f;
            // Turns the emitter's forward axis upwards, so the confetti shoots up and gravity
            // brings it down.
            burst.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f);
            game._confetti.Add(burst);
        }
    }

    /// <summary>
    /// Position and angles (in degrees) are relative to the root, so the part moves with it. The
    /// material is passed in, which lets several parts share one.
    /// </summary>
    private static void Part(GameObject root, string name, Mesh mesh, Material material, Vector3 at, Vector3 euler)
    {
        var part = root.CreateChild(name);
        MeshRenderer.AddTo(part, mesh, material);
        part.Transform.LocalPosition = at;
        part.Transform.LocalRotation = MathUtil.Euler(euler);
    }

    /// <summary>
    /// Returns the renderer so the caller can change its material or add components to the same
    /// object.
    /// </summary>
    private static SpriteRenderer SpriteChild(GameObject root, string name, Vector3 at, Sprite sprite, int order)
    {
        var child = root.CreateChild(name);
        child.Transform.LocalPosition = at;
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }
}
