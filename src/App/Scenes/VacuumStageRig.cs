using System.Numerics;
using App.Content.Dirt;
using App.Content.Shaders;
using App.Content.Sounds;
using Engine;

namespace App.Scenes;

/// <summary>
/// The scene pieces of the vacuuming stage, built into the active scene around a room's main camera:
/// <list type="bullet">
/// <item>the cleaning camera (orthographic, looking straight down on the dirt plane's square, seeing only cleaner
/// planes) carrying <see cref="DirtRenderTextureHelper"/>, and the mask camera with the same view carrying
/// <see cref="PrepareDirtMaskCamera"/>;</item>
/// <item>the dirt plane and the stains plane over the play area (their materials get their textures from the
/// helper);</item>
/// <item>the vacuum cleaner with its kinematic body, its small-item volume and its running-loop audio source;</item>
/// <item>a ground collider under the play area for press rays, the carpet's play and entry positions, the cleaner's
/// working and parking positions, the container of the objects on the carpet, the small dirt items, the
/// <see cref="InputController"/>, and <see cref="CameraCallbacks"/> on the main camera.</item>
/// </list>
/// Build it with <see cref="Build"/> after the room; every piece is exposed with its component wired.
/// </summary>
public sealed class VacuumStageRig
{
    /// <summary>Side of the square (world units, around the origin) that the dirt textures cover: 80 texels per unit.</summary>
    public const float PlayAreaSize = 6.4f;

    /// <summary>Heights above the floor: the carpet's pile lies at 0.035, stains and dirt just above it.</summary>
    public const float StainsPlaneHeight = 0.038f;
    public const float DirtPlaneHeight = 0.04f;

    /// <summary>The dirt's designed opacity: the preparation fades "_Alpha" from 0 to this.</summary>
    public const float DirtAlpha = 0.5f;

    public const int SmallItemCount = 15;

    /// <summary>Where a carpet waits before it slides in along x, and where the objects come from.</summary>
    public static readonly Vector3 CarpetEntryPosition = new(-12f, 0f, 0f);

    /// <summary>Where the cleaner parks between carpets (its x is used) and its working height.</summary>
    public static readonly Vector3 CleanerParkPosition = new(14f, 0f, -1.2f);

    /// <summary>
    /// The room the cleaner may move in: wide enough that every cleaner's nozzle reaches every edge of every carpet,
    /// and narrow enough that the whole cleaner stays on the screen. The camera looks down from the near side and
    /// sees less ground there, so the x range (given at the far edge) narrows toward the near edge.
    /// </summary>
    public static readonly Vector2 CleanerXRange = new(-2.55f, 2.55f);
    public static readonly Vector2 CleanerZRange = new(-2.6f, 2.7f);
    public const float CleanerNearXInset = 0.6f;

    /// <summary>Finger movement over the ground to cleaner movement.</summary>
    public const float CleanerMoveSpeed = 1.15f;

    private VacuumStageRig()
    {
    }

    public Camera MainCamera { get; private set; } = null!;

    public CameraCallbacks MainCameraCallbacks { get; private set; } = null!;

    public Camera CleaningCamera { get; private set; } = null!;

    public DirtRenderTextureHelper DirtHelper { get; private set; } = null!;

    public Camera MaskCamera { get; private set; } = null!;

    public PrepareDirtMaskCamera MaskRenderer { get; private set; } = null!;

    public GameObject DirtPlane { get; private set; } = null!;

    public GameObject StainsPlane { get; private set; } = null!;

    public VacuumCleanerController Cleaner { get; private set; } = null!;

    /// <summary>The cleaner's height and orientation while it cleans.</summary>
    public Transform CleanerTargetPosition { get; private set; } = null!;

    /// <summary>Where the cleaner parks after a carpet (its x).</summary>
    public Transform CleanerParkTransform { get; private set; } = null!;

    public Transform CarpetPlayPosition { get; private set; } = null!;

    public Transform CarpetEntryTransform { get; private set; } = null!;

    public GameObject Ground { get; private set; } = null!;

    /// <summary>Container of the objects standing on the carpet.</summary>
    public Transform ObjectsParent { get; private set; } = null!;

    public GameObject SmallItemsParent { get; private set; } = null!;

    public SpriteRenderer[] SmallItems { get; private set; } = System.Array.Empty<SpriteRenderer>();

    public InputController Input { get; private set; } = null!;

    /// <summary>Builds the rig around the main camera of the active scene (which must exist).</summary>
    public static VacuumStageRig Build(Camera mainCamera) => BuildInSteps(mainCamera).Last();

    /// <summary>As <see cref="Build"/>, a few pieces a step; each step yields the rig, complete after the last.</summary>
    public static IEnumerable<VacuumStageRig> BuildInSteps(Camera mainCamera)
    {
        var rig = new VacuumStageRig { MainCamera = mainCamera };
        // One physics step per frame at 60 fps: pushes follow the finger smoothly, and a run plays the same
        // whatever frame the stage started on.
        Time.FixedDeltaTime = 1f / 60f;
        // The stage's contact handlers read their reports at once; sharing one keeps bumps free of garbage.
        // (The physics world is made on this first use: a step of its own.)
        Physics.World.ReuseCollisionCallbacks = true;
        ConfigurePhysicsLayers();
        yield return rig;
        mainCamera.CullingMask &= ~Layers.Mask(Layers.CleaningMarks);
        rig.MainCameraCallbacks = mainCamera.GameObject.GetComponent<CameraCallbacks>() ?? mainCamera.GameObject.AddComponent<CameraCallbacks>();

        rig.CarpetPlayPosition = new GameObject("CarpetPlayPosition").Transform;
        rig.CarpetEntryTransform = new GameObject("CarpetEntryPosition").Transform;
        rig.CarpetEntryTransform.Position = CarpetEntryPosition;

        rig.BuildGround();
        rig.BuildStainsPlane();
        yield return rig;
        rig.BuildDirtPlane();
        yield return rig;
        rig.BuildCameras();
        yield return rig;
        rig.BuildCleaner();
        yield return rig;
        rig.BuildObjectsAndItems();

        var input = new GameObject("InputController");
        rig.Input = input.AddComponent<InputController>();
        yield return rig;
    }

    /// <summary>
    /// Small dirt items are sensed only by the cleaner's item volume: they pass through everything else, and the
    /// nozzle's walls ignore them so that only the volume reports them.
    /// </summary>
    public static void ConfigurePhysicsLayers()
    {
        foreach (var layer in new[] { Layers.VacuumCleanerCollider, Layers.ObjectsOnCarpet, Layers.FailObjects, Layers.FailObjectsFallTrigger, Layers.CarpetCollider, Layers.SmallStuffCollider })
            Physics.IgnoreLayerCollision(Layers.SmallStuffCollider, layer);
    }

    private void BuildGround()
    {
        Ground = new GameObject("Ground");
        var box = Ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 0.2f, 40f);
        box.Center = new Vector3(0f, -0.1f, 0f);
    }

    private void BuildStainsPlane()
    {
        StainsPlane = new GameObject("StainsPlane");
        StainsPlane.Transform.Position = new Vector3(0f, StainsPlaneHeight, 0f);
        var stains = new Material(Shader.Find(GameShaders.StainsPlane)!) { Name = "StainsPlane" };
        stains.SetFloat(DirtRenderTextureHelper.EraseProperty, 0f);
        MeshRenderer.AddTo(StainsPlane, MeshFactory.Plane(PlayAreaSize, PlayAreaSize), stains);
        StainsPlane.SetActive(false);
    }

    private void BuildDirtPlane()
    {
        DirtPlane = new GameObject("DirtPlane");
        DirtPlane.Transform.Position = new Vector3(0f, DirtPlaneHeight, 0f);
        var dirt = new Material(Shader.Find(GameShaders.DirtPlane)!) { Name = "DirtPlane" };
        dirt.SetTexture(GameShaders.DirtPatternProperty, DirtTextures.Pattern);
        dirt.SetFloat(DirtRenderTextureHelper.AlphaProperty, DirtAlpha);
        MeshRenderer.AddTo(DirtPlane, MeshFactory.Plane(PlayAreaSize, PlayAreaSize), dirt);
        DirtPlane.SetActive(false);
    }

    private void BuildCameras()
    {
        var mask = new GameObject("DirtMaskCamera", active: false);
        MaskCamera = TopDownCamera(mask, new Color(0f, 0f, 1f, 1f), Layers.Mask(Layers.Carpet));
        MaskRenderer = mask.AddComponent<PrepareDirtMaskCamera>();
        MaskRenderer.BlackMaterial = new Material(Shader.Find(GameShaders.CarpetSilhouette)!) { Color = Color.Black, Name = "CarpetSilhouette" };
        MaskRenderer.CarpetPlayPosition = CarpetPlayPosition;
        mask.SetActive(true);

        var cleaning = new GameObject("DirtCleaningCamera", active: false);
        CleaningCamera = TopDownCamera(cleaning, Color.Clear, Layers.Mask(Layers.CleaningMarks));
        DirtHelper = cleaning.AddComponent<DirtRenderTextureHelper>();
        DirtHelper.DirtCleaningCamera = CleaningCamera;
        DirtHelper.DirtPrepareCamera = MaskCamera;
        DirtHelper.DirtCleaningPlane = DirtPlane.GetComponent<MeshRenderer>();
        DirtHelper.StainsCleaningPlane = StainsPlane.GetComponent<MeshRenderer>();
        // Cleaning runs only while a stage enables the helper (which switches its camera with it).
        DirtHelper.Enabled = false;
        CleaningCamera.Enabled = false;
        cleaning.SetActive(true);
    }

    /// <summary>An orthographic camera that sees exactly the play area's square from above, texel rows along +z.</summary>
    private static Camera TopDownCamera(GameObject go, Color background, int cullingMask)
    {
        go.Transform.Position = new Vector3(0f, 10f, 0f);
        go.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = PlayAreaSize * 0.5f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 20f;
        camera.BackgroundColor = background;
        camera.CullingMask = cullingMask;
        camera.Depth = -10f;
        return camera;
    }

    private void BuildCleaner()
    {
        CleanerTargetPosition = new GameObject("CleanerTargetPosition").Transform;
        CleanerTargetPosition.Position = new Vector3(0f, 0f, 0f);
        CleanerParkTransform = new GameObject("CleanerParkPosition").Transform;
        CleanerParkTransform.Position = CleanerParkPosition;

        var go = new GameObject("VacuumCleaner", active: false);
        go.Transform.Position = CleanerParkPosition;
        go.Layer = Layers.VacuumCleanerCollider;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // A fast drag sweeps the cleaner along its path, pushing what it meets, instead of jumping through it.
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        var volumeObject = go.CreateChild("SmallStuffVolume");
        volumeObject.Layer = Layers.Default; // not the cleaner's layer: the items pass through that one
        var volume = volumeObject.AddComponent<CylinderCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.8f;
        volume.Height = 0.3f;
        volume.Center = new Vector3(0f, 0.08f, 0.1f);
        var loop = go.AddComponent<AudioSource>();
        loop.PlayOnAwake = false;
        loop.Loop = true;
        loop.Volume = SoundLevels.VacuumLoop;
        loop.Clip = Resources.Load<AudioClip>(GameSounds.PathOf(GameSounds.VacuumLoop));
        Cleaner = go.AddComponent<VacuumCleanerController>();
        Cleaner.MoveSpeed = CleanerMoveSpeed;
        Cleaner.XRange = CleanerXRange;
        Cleaner.ZRange = CleanerZRange;
        Cleaner.NearXInset = CleanerNearXInset;
        Cleaner.SmallStuffTrigger = volume;
        Cleaner.ProgressAudioSource = loop;
        Cleaner.StartSound = Resources.Load<AudioClip>(GameSounds.PathOf(GameSounds.VacuumStart));
        Cleaner.EndSound = Resources.Load<AudioClip>(GameSounds.PathOf(GameSounds.VacuumEnd));
        Cleaner.ProgressSound = loop.Clip;
        go.SetActive(true);
    }

    private void BuildObjectsAndItems()
    {
        ObjectsParent = new GameObject("Carpet3dObjects").Transform;
        SmallItemsParent = new GameObject("SmallItems");
        var items = new SpriteRenderer[SmallItemCount];
        for (var i = 0; i < items.Length; i++)
        {
            var kind = DirtTextures.AllItems[i % DirtTextures.AllItems.Length];
            var go = SmallItemsParent.CreateChild($"Small {kind} {i}", active: false);
            go.Layer = Layers.SmallStuffCollider;
            go.Transform.Rotation = MathUtil.Euler(90f, i * 47f, 0f);
            var sprite = go.AddComponent<SpriteRenderer>();
            var texture = DirtTextures.ItemTexture(kind, i / DirtTextures.AllItems.Length);
            sprite.Sprite = Sprite.Create(texture, kind == DirtTextures.Item.Leaf ? 200f : 260f);
            var collider = go.AddComponent<BoxCollider>();
            collider.IsTrigger = true;
            var size = sprite.Sprite.Size;
            collider.Size = new Vector3(size.X * 0.55f, size.Y * 0.55f, 0.04f);
            items[i] = sprite;
        }
        SmallItems = items;
    }
}
