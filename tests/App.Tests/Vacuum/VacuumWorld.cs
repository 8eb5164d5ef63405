using System.Numerics;
using App.Content;
using App.Content.Sounds;
using App.Scenes;
using Engine;
using Kestrel;

namespace App.Tests.Vacuum;

/// <summary>
/// The vacuum stage in-process, without a window or services: the store, the room, the rig and the vacuuming state
/// over the real generated content, with a director that lays levels out. Scripted fingers press the pointer.
/// </summary>
internal sealed class VacuumWorld : TempDataWorld
{
    public VacuumWorld()
        : base("vacuum-app-tests")
    {
        Begin();
        Application.IsHeadless = true;
        Camera = RoomBuilder.BuildRoom();
        Rig = VacuumStageRig.Build(Camera);
        var go = new GameObject("GameplayGameState", active: false);
        Gameplay = go.AddComponent<GameplayGameState>();
        Gameplay.RenderDirtTextureHelper = Rig.DirtHelper;
        Gameplay.VacuumCleaner = Rig.Cleaner;
        Gameplay.VacuumCleanerTargetPosition = Rig.CleanerTargetPosition;
        Gameplay.VacuumCleanerInstantiatePosition = Rig.CleanerParkTransform;
        Gameplay.StainsPlane = Rig.StainsPlane;
        Gameplay.DirtPlane = Rig.DirtPlane.Transform;
        Gameplay.Carpet3dObjectsParent = Rig.ObjectsParent;
        Gameplay.SmallItems = Rig.SmallItems;
        Gameplay.GameCamera = Camera;
        Gameplay.MainCameraCallbacks = Rig.MainCameraCallbacks;
        go.SetActive(true);
    }

    public Camera Camera { get; }

    public VacuumStageRig Rig { get; }

    public GameplayGameState Gameplay { get; }

    public VacuumCleanerController Cleaner => Rig.Cleaner;

    public PointerSource Pointer => PointerInput.Instance.Source;

    protected override void ResetForRun(EngineLoop loop)
    {
        StorageModule.Initialize();
        SharedRandom.InitState(77);
        GameResources.RegisterAll();
        GameSounds.RegisterAll();
        VacuumContent.RegisterAll();
    }

    protected override void TearDown() => Resources.Clear();

    /// <summary>Lays level <paramref name="level"/> out and starts its vacuuming; returns once the cleaner is on the carpet.</summary>
    public VacuumStageDirector Play(int level, VacuumAutoplay.Strategy? autoplay = null, LevelConfigInfo? config = null)
    {
        StorageModule.SetValue(PlayerData.CurrentLevelKey, level);
        var director = new GameObject("Director", active: false).AddComponent<VacuumStageDirector>();
        director.Rig = Rig;
        director.Gameplay = Gameplay;
        director.ConfigOverride = config;
        director.GameObject.SetActive(true);
        if (autoplay is { } mode)
        {
            var bot = new GameObject("Bot", active: false).AddComponent<VacuumAutoplay>();
            bot.Director = director;
            bot.Mode = mode;
            bot.GameObject.SetActive(true);
        }
        Loop.RunUntil(() => director.Playing && Cleaner.Enabled, 600);
        Assert.True(Cleaner.Enabled, "the cleaner reached the carpet");
        return director;
    }

    /// <summary>A round carpet with nothing on it, vacuuming only.</summary>
    public VacuumStageDirector PlayBareCarpet() =>
        Play(1, config: new LevelConfigInfo { CarpetsInLevel = new[] { new CarpetConfigInfo { CarpetType = CarpetConfigInfo.CarpetShape.Circle } } });

    /// <summary>The screen point over a ground point.</summary>
    public Vector2 Screen(Vector3 ground)
    {
        var p = Camera.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Carpet texels marked clean in the result texture, counted directly (the last row and column excluded).</summary>
    public int MarkedCarpetTexels()
    {
        var mask = Rig.DirtHelper.DirtMaskRenderTexture!;
        var marks = Rig.DirtHelper.DirtCleaningRenderTexture!;
        var n = 0;
        for (var y = 0; y < DirtRenderTextureHelper.TextureSize - 1; y++)
        {
            for (var x = 0; x < DirtRenderTextureHelper.TextureSize - 1; x++)
            {
                if (mask.GetTexel(x, y).B == 0 && marks.GetTexel(x, y).G >= GameplayGameState.CleanedGreen)
                    n++;
            }
        }
        return n;
    }
}
