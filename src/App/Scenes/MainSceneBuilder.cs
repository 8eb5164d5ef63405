using System.Numerics;
using App.Autoplay;
using App.Content.Sounds;
using Engine;
using Kestrel;

namespace App.Scenes;

/// <summary>
/// Composes the main scene: the room and its camera, the vacuum and foam stages' rigs, the game's UI, the shelf room, one
/// component per game state with every scene reference wired, and the main controller that starts the flow.
/// The carpet is played around the origin; it waits left of the view (−x) before it slides in, and the dirt layer
/// and the small items' parent face world −x so that the lose state's move back along their own x undoes its slide.
/// </summary>
public static class MainSceneBuilder
{
    /// <summary>
    /// Where the first carpet rests, rolled, under the home screen, and turned how: a little askew, as if just put
    /// down. The roll lies at the carpet's far edge, so the carpet stands back and a little right of the middle.
    /// </summary>
    public static readonly Vector3 HomeCarpetPosition = new(0.25f, 0f, -2.4f);
    public static readonly Vector3 HomeCarpetEuler = new(0f, -6f, 0f);

    public static MainScene Build(MainSceneOptions? options = null)
    {
        options ??= new MainSceneOptions();
        // Stored before anything reads them: the cleaner picks its skin when it is created.
        if (options.Level is { } level)
            PlayerData.StartAtLevel(level);
        if (options.Skin is { } skin)
            StorageModule.SetValue(PlayerData.CurrentSkinIndexKey, skin);
        Camera camera;
        using (StartupTimeline.Measure("room"))
            camera = RoomBuilder.BuildRoom();
        VacuumStageRig rig;
        using (StartupTimeline.Measure("vacuum rig"))
            rig = VacuumStageRig.Build(camera);
        FaceAlongMinusX(rig.DirtPlane, mirrorPicture: true);
        FaceAlongMinusX(rig.SmallItemsParent, mirrorPicture: false);
        GameUi ui;
        using (StartupTimeline.Measure("UI"))
            ui = GameUiBuilder.Build();
        ShelfRoom shelf;
        using (StartupTimeline.Measure("shelf"))
            shelf = ShelfRoom.Build();
        FoamStageRig foam;
        using (StartupTimeline.Measure("foam rig"))
            foam = FoamStageRig.Build(rig, ui.LevelProgress, ui.SettingsButton);

        var homeCarpet = new GameObject("HomeCarpetPosition");
        homeCarpet.Transform.SetPositionAndRotation(rig.CarpetEntryTransform.Position, MathUtil.Euler(HomeCarpetEuler));
        var homeRest = new GameObject("StartScreenCarpetPosition");
        homeRest.Transform.Position = HomeCarpetPosition;

        var statesRoot = new GameObject("Game States", active: false);
        // The gameplay state wakes after the home state: the home screen must be the first to set up the header
        // and the settings button it shares with the gameplay screen, so that they start shown.
        var gameplay = VacuumStageScene.BuildGameplayState(rig, ui, camera, awake: false);
        var scene = new MainScene
        {
            Camera = camera,
            Rig = rig,
            Ui = ui,
            Shelf = shelf,
            Home = statesRoot.CreateChild("HomeScreen").AddComponent(new HomeScreenGameState
            {
                StateType = GameStateType.HomeScreen,
                CarpetInstantiatePosition = homeCarpet.Transform,
                StartScreenCarpetPositionPlaceholder = homeRest.Transform,
                PrepareDirtMaskCamera = rig.MaskRenderer,
                StartScreenUIGroup = ui.StartScreen,
                SettingsButtonUIGroup = ui.SettingsButton,
                LevelInfoUIGroup = ui.LevelProgress,
                GameCamera = camera,
                DirtRenderTextureHelper = rig.DirtHelper,
                VacuumCleaner = rig.Cleaner,
            }),
            Prepare = statesRoot.CreateChild("PrepareToGameplay").AddComponent(new PrepareToGameplayGameState
            {
                StateType = GameStateType.PrepareToGameplay,
                GameCamera = camera,
                CarpetInstantiatePosition = rig.CarpetEntryTransform,
                LevelInfoUIGroup = ui.LevelProgress,
                DirtPlane = rig.DirtPlane,
                RenderDirtTextureHelper = rig.DirtHelper,
                CarpetTargetPosition = rig.CarpetPlayPosition,
                PrepareDirtMaskCamera = rig.MaskRenderer,
                SmallItemsParent = rig.SmallItemsParent,
                DustSound = Sound(GameSounds.CarpetDust),
                StainsPlane = rig.StainsPlane,
                CarpetMoveInSound = Sound(GameSounds.CarpetMoveIn),
                SmallItems = rig.SmallItems,
                VacuumCleaner = rig.Cleaner,
            }),
            Gameplay = gameplay,
            Foam = foam,
            Roll = statesRoot.CreateChild("RollCarpet").AddComponent(new RollCarpetGameState
            {
                StateType = GameStateType.RollCarpet,
                ShelfRoomObject = shelf.Root,
                ShelfPositionPlaceholder = shelf.ShownPlaceholder,
                CarpetStartRollPositionPlaceholder = shelf.RollSpotPlaceholder,
                CarpetShelfPositionTargets = shelf.Slots,
                StubCarpets = shelf.StubCarpets,
                CarpetShelveAnimationParent = shelf.ShelvePivot,
                LevelInfoUIGroup = ui.LevelProgress,
                CarpetShelvedSound = Sound(GameSounds.CarpetShelved),
                CarpetRollPrepareSound = Sound(GameSounds.CarpetRollPrepare),
                RollSound = Sound(GameSounds.CarpetRoll),
                FlashSound = Sound(GameSounds.CarpetFlash),
                GameCamera = camera,
            }),
            Finish = statesRoot.CreateChild("FinishLevelScreen").AddComponent(new FinishScreenGameState
            {
                StateType = GameStateType.FinishLevelScreen,
                FinishLevelRVUIGroup = ui.FinishRV,
                FinishedLevelInfoUIGroup = ui.FinishInfo,
                ShelfObject = shelf.Root,
                VacuumCleanerIconParent = ui.FinishInfo.VacuumCleanerIconParent,
                RvButton = ui.FinishRV.RVButton?.GameObject,
                WinSound = Sound(GameSounds.Win),
            }),
            Lose = statesRoot.CreateChild("Lose").AddComponent(new LoseGameState
            {
                StateType = GameStateType.Lose,
                LoseWindow = ui.LoseWindow,
                SmallItemsParent = rig.SmallItemsParent,
                DirtPlane = rig.DirtPlane,
                CarpetTargetPosition = rig.CarpetPlayPosition,
            }),
        };
        statesRoot.SetActive(true);
        gameplay.GameObject.SetActive(true);

        // Built inactive so its state list is in place before it starts the game on activation.
        var main = new GameObject("MainController", active: false);
        scene.Controller = main.AddComponent(new MainController { StateObjects = scene.States, StartStage = options.StartStage });
        MainScene.Current = scene;
        // Music is heard only in a window: headless runs (tests, benches, replays) skip making it.
        if (!Application.IsHeadless)
            new GameObject("Music").AddComponent(new BackgroundMusic { Vacuum = rig.Cleaner });
        scene.Hints = new GameObject("Gesture Hints").AddComponent(new GestureHintDirector
        {
            Controller = scene.Controller,
            Gameplay = gameplay,
            Vacuum = rig.Cleaner,
            Thrower = foam.Thrower,
            FoamCleaner = foam.Cleaner,
            Foam = foam.Handler,
            Roll = scene.Roll,
            Header = ui.LevelProgress,
            GameCamera = camera,
            View = ui.GestureHint,
        });
        if (options.Autoplay is { } mode)
            AddAutoplay(scene, mode);
        if (options.Autoplay is not null || options.Levels is not null)
            LevelLog.Attach(scene, options.Levels);
        StageWatch.Attach(scene, options.ShotsFolder);
        var clock = new GameObject("StagePlayClock", active: false).AddComponent<StagePlayClock>();
        clock.Scene = scene;
        clock.QuitAfterPlayFrames = options.QuitAfterPlayFrames;
        clock.GameObject.SetActive(true);
        main.SetActive(true);
        Log.Info($"MainSceneBuilder: level {PlayerData.CurrentLevel}{(options.StartStage is { } stage ? $" from its {stage} stage" : string.Empty)}{(options.Autoplay is null ? string.Empty : $", autoplay {options.Autoplay}")}.");
        return scene;
    }

    /// <summary>Scripted hands: the whole game by the one scripted player, or random bursts between its stretches.</summary>
    private static void AddAutoplay(MainScene scene, string mode)
    {
        if (mode == AppOptions.MonkeyMode)
            MonkeyPlayer.Attach(scene);
        else
            Autoplayer.Attach(scene, mode);
    }

    private static AudioClip? Sound(string name) => Resources.Load<AudioClip>(GameSounds.PathOf(name));

    /// <summary>
    /// Turns an object half round about y so its own x axis points along world −x. A picture drawn on it (the dirt
    /// layer, which samples the cleaning textures by its texture coordinates) is mirrored both ways to stay put.
    /// </summary>
    private static void FaceAlongMinusX(GameObject go, bool mirrorPicture)
    {
        go.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f) * go.Transform.Rotation;
        if (!mirrorPicture || go.GetComponent<MeshFilter>() is not { Mesh: { } mesh } filter)
            return;
        var uv = (Vector2[])mesh.Uv.Clone();
        for (var i = 0; i < uv.Length; i++)
            uv[i] = new Vector2(1f - uv[i].X, 1f - uv[i].Y);
        var turned = new Mesh(mesh.Name)
        {
            Vertices = mesh.Vertices,
            Normals = mesh.Normals,
            Uv = uv,
        };
        turned.Triangles = mesh.Triangles;
        filter.Mesh = turned;
    }
}
