/*
 * Builds a small foam scene for tests and gives them handles to its parts. The constructor wires
 * the objects in dependency order: the carpet comes first, then the foam with its handler, which
 * the thrower and both game states refer to, then the cleaner and the window. A test then lays
 * bubbles through the handler or drives the states, and moves time on with RunSeconds or RunUntil.
 * Everything shares one engine loop and one carpet, so a test works on live objects, not copies.
 */
using System.Numerics;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

namespace Game.Tests.Foam;

/// <summary>
/// A fresh 60 Hz world with the foam stages' pieces and nothing else: a camera looking down on a 3 x 2 carpet at the
/// origin (its collider on "CarpetCollider", its foam volume over it), the pointer input, the foam with its handler,
/// the thrower with a turning part, the cleaner with its destroy volume, both states, and a registered stage-complete
/// window on a canvas.
/// </summary>
internal sealed class FoamWorld : TempDataWorld
{
    public const float CarpetHeight = 0f;

    public FoamWorld()
        : base("game-foam")
    {
        Begin();
        Time.FixedDeltaTime = 1f / 60f;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        // The camera stands 10 units above the origin and is pitched 90 degrees, so it looks
        // straight down at the carpet's middle.
        cameraObject.Transform.Position = new Vector3(0f, 10f, 0f);
        cameraObject.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        Input = new GameObject("Input").AddComponent<InputController>();
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        // The box is 0.2 thick and centred at -0.1, so its top lies at y = 0, level with
        // CarpetHeight.
        ground.Size = new Vector3(30f, 0.2f, 30f);
        ground.Center = new Vector3(0f, -0.1f, 0f);

        // The object stays inactive until its collider, trigger volume and ghost time are
        // assigned, so its components are first activated with those references in place. The
        // foam, thrower, cleaner and states below are built the same way.
        var carpetObject = new GameObject("Carpet", active: false);
        Carpet = carpetObject.AddComponent<Carpet>();
        var colliderObject = carpetObject.CreateChild("Collider");
        colliderObject.Layer = Layers.CarpetCollider;
        var body = colliderObject.AddComponent<BoxCollider>();
        // With the centre at -0.02 the top face is at y = 0, and the box reaches from -1.5 to 1.5
        // in x and from -1 to 1 in z.
        body.Size = new Vector3(3f, 0.04f, 2f);
        body.Center = new Vector3(0f, -0.02f, 0f);
        Carpet.Collider = body;
        var volume = carpetObject.CreateChild("BubblesTrigger").AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Centred at 0.15, this volume fills y = 0 to 0.3 right above the carpet, which is where
        // resting bubbles lie.
        volume.Size = new Vector3(3f, 0.3f, 2f);
        volume.Center = new Vector3(0f, 0.15f, 0f);
        Carpet.BubblesTrigger = volume;
        Carpet.GhostTime = 0.1f;
        carpetObject.SetActive(true);

        var foamObject = new GameObject("Foam", active: false);
        Foam = foamObject.AddComponent<ParticleSystem>();
        Foam.SimulationSpace = ParticleSimulationSpace.World;
        Foam.MaxParticles = 5000;
        // The lifetime far exceeds the minute that RunUntil allows, so bubbles do not vanish from
        // age in the middle of a wait.
        Foam.StartLifetime = 10000f;
        Foam.StartSpeed = 0f;
        Foam.StartSize = 0.2f;
        Foam.GravityModifier = 1f;
        Foam.Shape.ShapeType = ParticleShapeType.Box;
        // The box is 0.1 smaller than the carpet on each side, so bubbles start above the carpet
        // and not over its edge.
        Foam.Shape.BoxSize = new Vector3(2.8f, 0.05f, 1.8f);
        Foam.Emission.Enabled = false;
        Foam.Collision.Enabled = true;
        // Bubbles collide with the carpet's layer alone, so one that misses the carpet keeps
        // falling.
        Foam.Collision.CollidesWith = Layers.Mask(Layers.CarpetCollider);
        Foam.Trigger.Enabled = true;
        Foam.Trigger.Exit = ParticleTriggerAction.Callback;
        // A fixed seed keeps the particles' random choices the same from run to run.
        Foam.RandomSeed = 5;
        Handler = foamObject.AddComponent<ParticlesHandler>();
        Handler.BubbleParticleSystem = Foam;
        foamObject.Transform.Position = new Vector3(0f, 0.6f, 0f);
        foamObject.SetActive(true);

        var throwerObject = new GameObject("Thrower", active: false);
        throwerObject.Transform.Position = new Vector3(0f, 0f, -4f);
        Rotation = throwerObject.CreateChild("Rotation").Transform;
        Thrower = throwerObject.AddComponent<FoamThrowerController>();
        Thrower.RotationTransform = Rotation;
        Thrower.BubblesParticleSystem = Foam;
        Thrower.MinRotationMovement = new Vector2(-30f, -20f);
        Thrower.MaxRotationMovement = new Vector2(30f, 10f);
        Thrower.RotationSpeed = 0.5f;
        Thrower.FoamShootSound = AudioClip.Create("Foam Spray", new float[4000], 1, 1000);
        throwerObject.SetActive(true);

        var cleanerObject = new GameObject("Cleaner", active: false);
        cleanerObject.Transform.Position = new Vector3(-6f, 0f, 0f);
        DestroyVolume = cleanerObject.CreateChild("Destroy").AddComponent<BoxCollider>();
        DestroyVolume.IsTrigger = true;
        // Centred at 0.3 and 1 high, the volume spans y = -0.2 to 0.8 in the cleaner's space and
        // so covers the whole height of the foam volume.
        DestroyVolume.Size = new Vector3(1f, 1f, 0.5f);
        DestroyVolume.Center = new Vector3(0f, 0.3f, 0f);
        Cleaner = cleanerObject.AddComponent<FoamCleanerController>();
        Cleaner.FoamDestroyCollider = DestroyVolume;
        // Both ranges go 0.5 past the carpet's edges: 2 against 1.5 in x, and 1.5 against 1 in z.
        Cleaner.XRange = new Vector2(-2f, 2f);
        Cleaner.ZRange = new Vector2(-1.5f, 1.5f);
        cleanerObject.SetActive(true);
        // The cleaner is activated once with its references set and then switched off, so a test
        // begins with it inactive.
        cleanerObject.SetActive(false);

        var states = new GameObject("States", active: false);
        Shooting = states.AddComponent<BubbleShootingGameState>();
        Shooting.BubbleParticlesHandler = Handler;
        Shooting.FoamThrower = Thrower;
        Shooting.FoamThrowerOffset = 1f;
        Cleaning = states.AddComponent<FoamCleaningGameState>();
        Cleaning.BubbleParticlesHandler = Handler;
        Cleaning.FoamCleaner = Cleaner;
        Cleaning.FoamCleanerTargetPosition = new Vector3(0f, 0f, 0f);
        Cleaning.FoamCleanerInstantiatePosition = new Vector3(-6f, 0f, 0f);
        states.SetActive(true);

        var canvas = new GameObject("Canvas");
        canvas.GetOrAddRectTransform();
        canvas.AddComponent<Canvas>();
        var windowObject = canvas.CreateUiChild("Stage Complete", active: false).GameObject;
        Window = windowObject.AddComponent(new StageCompleteWindow { ResultTexts = new[] { "Great!" } });
        windowObject.SetActive(true);
        WindowsManager.Instance.RegisterWindow(Window);
        // One frame passes before the constructor returns, so a test starts from a scene that has
        // already been stepped.
        Loop.RunFrame();
    }

    public Camera Camera { get; }

    public InputController Input { get; }

    public Carpet Carpet { get; }

    public ParticleSystem Foam { get; }

    public ParticlesHandler Handler { get; }

    public Transform Rotation { get; }

    public FoamThrowerController Thrower { get; }

    public FoamCleanerController Cleaner { get; }

    public BoxCollider DestroyVolume { get; }

    public BubbleShootingGameState Shooting { get; }

    public FoamCleaningGameState Cleaning { get; }

    public StageCompleteWindow Window { get; }

    public PointerSource Pointer => PointerInput.Instance.Source;

    /// <summary>
    /// With the camera straight above the origin, this point looks at the middle of the carpet.
    /// </summary>
    public static Vector2 ScreenCentre => new(Screen.Width / 2f, Screen.Height / 2f);

    public LevelData Level(int number)
    {
        // The stages are those the game picks for that level number, but the carpet is this
        // world's own, so each call refers to the same one.
        var data = new LevelData(new LevelConfigInfo()) { Stages = GameStatesController.StagesForLevel(number) };
        data.InstantiatedCarpets.Add(Carpet);
        return data;
    }

    /// <summary>Resting bubbles spread over the carpet, and some far below it.</summary>
    public void LayBubbles(int onCarpet, int below = 0)
    {
        var bubbles = new Particle[onCarpet + below];
        for (var i = 0; i < bubbles.Length; i++)
        {
            // Bubbles fill rows of 40 along x and 20 rows along z, and positions repeat after 800.
            // For i = 41 the column and row are both 1, giving x of about -1.33 and z of about
            // -0.81.
            var x = -1.4f + 2.8f * (i % 40) / 39f;
            var z = -0.9f + 1.8f * (i / 40 % 20) / 19f;
            // The first onCarpet bubbles sit at 0.1, half their size of 0.2, so they touch the
            // carpet; the rest go 3 units below it, outside the foam volume.
            bubbles[i] = new Particle
            {
                Position = new Vector3(x, i < onCarpet ? 0.1f : CarpetHeight - 3f, z),
                StartLifetime = 10000f,
                RemainingLifetime = 10000f,
                StartSize = 0.2f,
                StartColor = Color.White,
            };
        }
        Handler.SetSpawnedParticles(bubbles);
    }

    /// <summary>
    /// Converts at 60 frames a second and rounds to whole frames, so 0.25 seconds is 15 frames.
    /// </summary>
    public void RunSeconds(double seconds) => Loop.RunFrames((int)Math.Round(seconds * 60));

    /// <summary>Runs frames until the condition holds (at most a minute of game time); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition)
    {
        // The condition is evaluated once more after the loop, so it should have no side effects.
        Loop.RunUntil(condition, 3600);
        return condition();
    }

    /// <summary>Taps the stage-complete window's continue button once it has settled, and runs until it is gone.</summary>
    public void CloseWindow()
    {
        Assert.True(RunUntil(() => Window.Visible && !Window.TransitionsActive));
        // The hide goes straight to the window manager without a pointer press; the half second
        // after it gives the hide time to finish.
        WindowsManager.Instance.HideWindow(Window);
        RunSeconds(0.5);
    }

    protected override void ResetForRun(EngineLoop loop)
    {
        StorageModule.Initialize();
    }
}
