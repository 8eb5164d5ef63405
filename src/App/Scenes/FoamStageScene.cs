using System.Collections;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

namespace App.Scenes;

/// <summary>
/// "--stage foam --level N": level N straight in its foam stages, in the room with the game's UI. The level's carpet
/// is laid at its play position with its silhouette in the dirt mask and its stains painted, as the preparation
/// does, then foam shooting and foam cleaning run as in the game. When they are done the next level with foam
/// stages follows, with a fresh carpet.
/// </summary>
public static class FoamStageScene
{
    public static FoamStageDirector Build(int level, bool autoplay = false)
    {
        // Like the main controller: frame rate, sound and vibration switches as stored; the level is stored too.
        Time.TargetFrameRate = 60;
        AudioController.Initialize();
        AudioControllerBase.EnableSounds(PlayerData.SoundEnabled, false);
        Haptics.Enabled = PlayerData.VibrationEnabled;
        StorageModule.SetValue(PlayerData.CurrentLevelKey, FoamStageDirector.FirstFoamLevel(level));
        var camera = RoomBuilder.BuildRoom();
        var vacuum = VacuumStageRig.Build(camera);
        vacuum.Cleaner.GameObject.SetActive(false);
        var ui = GameUiBuilder.Build();
        // Every screen and window is registered, so each starts hidden; only the gameplay screen shows.
        var screens = HUDScreenManager.Instance;
        screens.RegisterHUDScreen(ui.CreateHomeScreen());
        screens.RegisterHUDScreen(ui.CreateGameplayScreen());
        screens.RegisterHUDScreen(ui.CreateFinishLevelScreen());
        screens.RegisterHUDScreen(ui.CreateRollCarpetScreen());
        WindowsManager.Instance.RegisterWindow(ui.LoseWindow);
        var foam = FoamStageRig.Build(vacuum, ui.LevelProgress, ui.SettingsButton);
        var director = new GameObject("Foam Stage", active: false).AddComponent(new FoamStageDirector(vacuum, foam, ui, level));
        if (autoplay)
            director.GameObject.AddComponent(new FoamAutoplay(foam, director));
        director.GameObject.SetActive(true);
        screens.ShowScreen<GameplayScreen>();
        Log.Info($"FoamStageScene: level {director.Level} in its foam stages.");
        return director;
    }
}

/// <summary>Lays each level's carpet and runs the foam states one after the other, level after level.</summary>
public sealed class FoamStageDirector : Behaviour
{
    private readonly VacuumStageRig _vacuum;
    private readonly FoamStageRig _foam;
    private readonly GameUi _ui;
    private Carpet? _carpet;

    public FoamStageDirector(VacuumStageRig vacuum, FoamStageRig foam, GameUi ui, int level)
    {
        _vacuum = vacuum;
        _foam = foam;
        _ui = ui;
        Level = FirstFoamLevel(level);
    }

    public VacuumStageRig VacuumRig => _vacuum;

    public FoamStageRig FoamRig => _foam;

    /// <summary>The level being played.</summary>
    public int Level { get; private set; }

    public LevelData? LevelData { get; private set; }

    public Carpet? Carpet => _carpet;

    /// <summary>Levels whose foam stages have been played to the end.</summary>
    public int LevelsDone { get; private set; }

    /// <summary>The state running now (shooting or cleaning), null between levels.</summary>
    public GameState? CurrentState { get; private set; }

    /// <summary>Level 1 has no foam stages: the first level with them is played instead.</summary>
    public static int FirstFoamLevel(int level)
    {
        if (GameStatesController.StagesForLevel(level).Contains(LevelConfigInfo.LevelStage.FoamShooting))
            return level;
        Log.Warning($"FoamStageScene: level {level} has no foam stages; playing level 2.");
        return 2;
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (true)
        {
            yield return LayCarpet();
            foreach (var state in new GameState[] { _foam.Shooting, _foam.Cleaning })
            {
                CurrentState = state;
                Log.Info($"FoamStageScene: level {Level}: {state.StateType} from frame {Engine.Time.FrameCount}.");
                state.Activate(LevelData!);
                while (!state.StateFinished)
                    yield return null;
            }
            CurrentState = null;
            LevelsDone++;
            Log.Info($"FoamStageScene: level {Level} done at frame {Engine.Time.FrameCount}.");
            if (_carpet is not null)
                Destroy(_carpet.GameObject);
            Level = FirstFoamLevel(Level + 1);
            StorageModule.SetValue(PlayerData.CurrentLevelKey, Level);
        }
    }

    /// <summary>The level's carpet at its play position, masked, with its stains painted and shown.</summary>
    private IEnumerator LayCarpet()
    {
        var configured = ConfigLoader.GetLevelsConfig().LevelsData;
        var config = Level <= configured.Length
            ? configured[Level - 1]
            : new GameStatesController(Array.Empty<GameState>()).CreateRandomLevelData();
        LevelData = new LevelData(config) { Stages = GameStatesController.StagesForLevel(Level) };
        _ui.LevelProgress.ShowStages(LevelData.Stages);
        _ui.LevelProgress.SetProgress(0f);
        _carpet = CarpetPrefabHelper.InstantiateCarpetObject(config.CarpetsInLevel[0].CarpetType);
        if (_carpet is null)
            yield break;
        LevelData.InstantiatedCarpets.Add(_carpet);
        _carpet.Transform.Position = _vacuum.CarpetPlayPosition.Position;
        var mainCamera = Camera.Main;
        if (mainCamera is not null)
            mainCamera.BackgroundColor = _carpet.BackgroundColor;
        _vacuum.DirtHelper.EnableDirtLayerCleaning();
        _vacuum.DirtHelper.ResetDirtCleaningTextures();
        _vacuum.DirtHelper.Enabled = false;
        _carpet.PrepareCarpetForRenderingMask(_vacuum.MaskRenderer.BlackMaterial!);
        _vacuum.DirtHelper.RenderStains(3);
        yield return _vacuum.MaskRenderer.RenderCarpetMask(_carpet);
        _carpet.RestoreMaterials();
        _vacuum.DirtPlane.SetActive(false);
        _carpet.SetRolloutState();
        yield return _carpet.WaitRollOutAnimation(2f);
        yield return _carpet.WaitDustAnimation();
        _vacuum.StainsPlane.SetActive(true);
    }
}
