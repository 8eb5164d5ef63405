using System.Numerics;
using App.Content.Foam;
using App.Content.Sounds;
using Engine;

namespace App.Scenes;

/// <summary>
/// The scene pieces of the two foam stages, built beside the vacuum stage's rig (whose cleaning camera, dirt helper,
/// stains plane and input they share):
/// <list type="bullet">
/// <item>the foam thrower parked below the view, with its controller, and the foam particle system on its nozzle
/// carrying the <see cref="ParticlesHandler"/> both stages share, fed to the popping droplets and rings;</item>
/// <item>the foam cleaner parked beside the view, with its destroy volume and its cleaner plane (on the layer the
/// cleaning camera sees);</item>
/// <item>the object the two states, <see cref="BubbleShootingGameState"/> and <see cref="FoamCleaningGameState"/>, are
/// wired onto.</item>
/// </list>
/// </summary>
public sealed class FoamStageRig
{
    /// <summary>Where the thrower waits, out of view below the carpet; it slides in along +z by <see cref="ThrowerSlide"/>.</summary>
    public static readonly Vector3 ThrowerParkPosition = new(0f, 0f, -9.6f);

    public const float ThrowerSlide = 5.3f;

    /// <summary>The thrower is built a size up from its model, to read well next to the large carpets.</summary>
    public const float ThrowerScale = 1.5f;

    public const float CleanerScale = 1.45f;

    /// <summary>Where the cleaner waits, out of view to the left, at its working height.</summary>
    public static readonly Vector3 CleanerParkPosition = new(-16f, VacuumStageRig.DirtPlaneHeight, 0f);

    /// <summary>The cleaner may reach every edge of the largest carpet with its sponge.</summary>
    public static readonly Vector2 CleanerXRange = new(-3f, 3f);
    public static readonly Vector2 CleanerZRange = new(-3.2f, 3.2f);

    public const float CleanerMoveSpeed = 1.15f;

    /// <summary>
    /// Turn and tilt limits of the nozzle (degrees): wide enough that the foam can land on every part of every
    /// carpet, the near corners (well to the side of the thrower) and the far edge included.
    /// </summary>
    public static readonly Vector2 NozzleMin = new(-80f, -FoamAim.NearElevation - 5f);
    public static readonly Vector2 NozzleMax = new(80f, 10f);

    /// <summary>Width of the soft mark where the foam will land (world units).</summary>
    public const float AimMarkSize = 0.8f;

    /// <summary>The top of the volume that catches the bubbles that miss the carpet, below the floor.</summary>
    public const float FallenVolumeTop = -1.1f;

    /// <summary>Degrees of turn per pixel of drag.</summary>
    public const float NozzleSpeed = 0.16f;

    private FoamStageRig()
    {
    }

    public FoamThrowerController Thrower { get; private set; } = null!;

    public ParticleSystem Foam { get; private set; } = null!;

    public ParticlesHandler Handler { get; private set; } = null!;

    public ParticleSystem PopDroplets { get; private set; } = null!;

    public FoamCleanerController Cleaner { get; private set; } = null!;

    public BubbleShootingGameState Shooting { get; internal set; } = null!;

    public FoamCleaningGameState Cleaning { get; internal set; } = null!;

    /// <summary>The object the two foam states live on, built inactive, with the volume for the bubbles that miss.</summary>
    public GameObject StatesObject { get; private set; } = null!;

    public Collider FallenBubblesVolume { get; private set; } = null!;

    /// <summary>Builds the foam stages' pieces; the states are wired onto <see cref="StatesObject"/> afterwards.</summary>
    public static FoamStageRig Build()
    {
        var rig = new FoamStageRig();
        var floor = VacuumStageRig.DirtPlaneHeight;
        rig.BuildThrower(floor);
        rig.BuildCleaner(floor);
        rig.StatesObject = new GameObject("Foam States", active: false);
        rig.FallenBubblesVolume = BuildFallenVolume(rig.StatesObject.Transform);
        return rig;
    }

    private void BuildThrower(float floor)
    {
        var model = FoamThrowerModel.Build();
        var root = model.Root;
        root.Transform.Position = ThrowerParkPosition;
        root.Transform.LocalScale = new Vector3(ThrowerScale);
        Foam = FoamParticles.CreateSpray(model.NozzleTip, Layers.Mask(Layers.CarpetCollider), floor);
        var fx = new GameObject("Foam Pops").Transform;
        PopDroplets = FoamParticles.CreatePopDroplets(fx, floor);
        FoamParticles.ConnectPops(Foam, PopDroplets, FoamParticles.CreatePopRings(fx));

        Handler = Foam.GameObject.AddComponent<ParticlesHandler>();
        Handler.BubbleParticleSystem = Foam;
        Handler.PoppingParticleSystem = PopDroplets;
        Handler.PoppingSounds = GameSounds.FoamPops.Select(n => Resources.Load<AudioClip>(GameSounds.PathOf(n))).OfType<AudioClip>().ToArray();

        Thrower = root.AddComponent<FoamThrowerController>();
        Thrower.BubblesParticleSystem = Foam;
        Thrower.RotationTransform = model.Rotation;
        Thrower.MinRotationMovement = NozzleMin;
        Thrower.MaxRotationMovement = NozzleMax;
        Thrower.RotationSpeed = NozzleSpeed;
        Thrower.AimsAtPointer = true;
        Thrower.AimTarget = BuildAimMark();
        Thrower.FoamShootSound = Resources.Load<AudioClip>(GameSounds.PathOf(GameSounds.FoamSpray));
        root.SetActive(true);
    }

    /// <summary>The soft landing mark, lying just over the carpet (hidden until the thrower is enabled).</summary>
    private static Transform BuildAimMark()
    {
        var material = new Material(Shader.Find(Shader.UnlitTransparentName)!) { Name = "Foam Aim Mark", MainTexture = FoamTextures.AimMark() };
        var root = new GameObject("Foam Aim Mark");
        App.Content.Models.ModelParts.Part(root, "Mark", MeshFactory.Plane(AimMarkSize, AimMarkSize), material, new Vector3(0f, 0.02f, 0f));
        root.SetActive(false);
        return root.Transform;
    }

    /// <summary>A wide trigger box under the whole room: bubbles that miss the carpet fall into it and die.</summary>
    private static Collider BuildFallenVolume(Transform parent)
    {
        var go = new GameObject("Fallen Foam Volume");
        go.Transform.SetParent(parent, false);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(80f, 40f, 80f);
        box.Center = new Vector3(0f, FallenVolumeTop - 20f, 0f);
        return box;
    }

    private void BuildCleaner(float floor)
    {
        var marks = new Material(Shader.Find(Shader.UnlitColorName)!) { Name = "Foam Cleaner Marks", Color = Color.Green };
        var model = FoamCleanerModel.Build(Layers.CleaningMarks, marks);
        var root = model.Root;
        root.Transform.Position = CleanerParkPosition with { Y = floor };
        root.Transform.LocalScale = new Vector3(CleanerScale);
        Cleaner = root.AddComponent<FoamCleanerController>();
        Cleaner.FoamDestroyCollider = model.DestroyVolume;
        Cleaner.XRange = CleanerXRange;
        Cleaner.ZRange = CleanerZRange;
        Cleaner.MoveSpeed = CleanerMoveSpeed;
        root.SetActive(true);
        root.SetActive(false); // woken once (the controller switches its volume off), then hidden until cleaning
    }
}
