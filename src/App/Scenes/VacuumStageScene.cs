using System.Numerics;
using App.Content.Sounds;
using App.Content.Ui;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

namespace App.Scenes;

/// <summary>
/// The main scene of a "--stage vacuum" run: the room, the game UI, the vacuum stage rig, the vacuuming state
/// wired to them, and a director that lays the level out and plays it; optionally a scripted pointer.
/// </summary>
public static class VacuumStageScene
{
    /// <summary>The stage built last (for the host's end-of-run report and for tests).</summary>
    public static VacuumStageDirector? Current { get; private set; }

    public static VacuumStageDirector Build(int level, int? skin, string? autoplay)
    {
        // Like the main controller: frame rate, sound and vibration switches as stored.
        Time.TargetFrameRate = 60;
        AudioController.Initialize();
        AudioControllerBase.EnableSounds(PlayerData.SoundEnabled, false);
        Haptics.Enabled = PlayerData.VibrationEnabled;
        StorageModule.SetValue(PlayerData.CurrentLevelKey, level);
        // The same level always plays out the same way (items, placeholders, stains), headless or in a window.
        SharedRandom.InitState(level * 7919 + 17);
        if (skin is { } s)
            StorageModule.SetValue(PlayerData.CurrentSkinIndexKey, s);

        var camera = RoomBuilder.BuildRoom();
        var ui = GameUiBuilder.Build();
        // Every HUD group and window waits hidden: the vacuuming state shows its screen; nothing else is on.
        HUDScreenManager.Instance.RegisterHUDScreen(ui.CreateHomeScreen(), false);
        HUDScreenManager.Instance.RegisterHUDScreen(ui.CreateFinishLevelScreen(), false);
        WindowsManager.Instance.RegisterWindow(ui.LoseWindow);
        var rig = VacuumStageRig.Build(camera);
        var gameplay = BuildGameplayState(rig, ui, camera);

        var director = new GameObject("VacuumStageDirector", active: false).AddComponent<VacuumStageDirector>();
        director.Rig = rig;
        director.Gameplay = gameplay;
        director.LevelHeader = ui.LevelProgress;
        director.GameObject.SetActive(true);
        if (autoplay is not null)
        {
            var bot = new GameObject("VacuumAutoplay", active: false).AddComponent<VacuumAutoplay>();
            bot.Director = director;
            bot.Mode = autoplay == "push" ? VacuumAutoplay.Strategy.Push : VacuumAutoplay.Strategy.Sweep;
            bot.GameObject.SetActive(true);
        }
        Current = director;
        Log.Info($"VacuumStageScene: level {level} built{(autoplay is null ? string.Empty : $" with autoplay {autoplay}")}.");
        return director;
    }

    /// <summary>The vacuuming state with every scene reference set, built inactive and then switched on.</summary>
    public static GameplayGameState BuildGameplayState(VacuumStageRig rig, GameUi ui, Camera camera)
    {
        var go = new GameObject("GameplayGameState", active: false);
        var state = go.AddComponent<GameplayGameState>();
        state.StateType = GameStateType.Gameplay;
        state.RenderDirtTextureHelper = rig.DirtHelper;
        state.VacuumCleaner = rig.Cleaner;
        state.VacuumCleanerTargetPosition = rig.CleanerTargetPosition;
        state.VacuumCleanerInstantiatePosition = rig.CleanerParkTransform;
        state.PrepareDirtMaskCamera = rig.MaskRenderer;
        state.StainsPlane = rig.StainsPlane;
        state.DirtPlane = rig.DirtPlane.Transform;
        state.Carpet3dObjectsParent = rig.ObjectsParent;
        state.SmallItems = rig.SmallItems;
        state.GameCamera = camera;
        state.MainUICanvas = ui.Canvas;
        state.MainCameraCallbacks = rig.MainCameraCallbacks;
        state.SettingsButtonUIGroup = ui.SettingsButton;
        state.LevelInfoUIGroup = ui.LevelProgress;
        state.PoppingProgressText = FloatingText(ui.Canvas.Transform, "PoppingProgressText", 46f, UiPalette.WarmWhite);
        state.PoppingPraiseText = FloatingText(ui.Canvas.Transform, "PoppingPraiseText", 58f, UiPalette.WarmWhite);
        state.LoseLiquidSounds = GameSounds.LoseLiquidSpills.Select(n => Resources.Load<AudioClip>(GameSounds.PathOf(n))).ToArray();
        go.SetActive(true);
        return state;
    }

    /// <summary>An inactive bold label with a cocoa outline, the template of a floating text.</summary>
    private static Text FloatingText(Transform canvas, string name, float size, Color colour)
    {
        var label = UiKit.Title(canvas, name, Vector2.Zero, new Vector2(420f, 90f), "100%", size, colour, shadowAlpha: 0.85f);
        label.GameObject.AddComponent(new Engine.Shadow { EffectColor = UiPalette.Cocoa.WithAlpha(0.9f), EffectDistance = new Vector2(2f, 2f) });
        label.GameObject.SetActive(false);
        return label;
    }
}
