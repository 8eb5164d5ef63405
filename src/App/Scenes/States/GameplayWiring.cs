using System.Numerics;
using App.Content.Sounds;
using App.Content.Ui;
using Engine;

namespace App.Scenes.States;

/// <summary>The vacuuming state over the vacuum rig and the game UI, with its floating texts.</summary>
internal static class GameplayWiring
{
    /// <summary>The state on an object of its own, built inactive: the flow wakes it in its turn.</summary>
    public static GameplayGameState Wire(MainSceneParts parts)
    {
        var (rig, ui) = (parts.Rig, parts.Ui);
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
        state.GameCamera = parts.Camera;
        state.MainUICanvas = ui.Canvas;
        state.MainCameraCallbacks = rig.MainCameraCallbacks;
        state.SettingsButtonUIGroup = ui.SettingsButton;
        state.LevelInfoUIGroup = ui.LevelProgress;
        state.PoppingProgressText = FloatingText(ui.Canvas.Transform, "PoppingProgressText", 46f, UiPalette.WarmWhite);
        state.PoppingPraiseText = FloatingText(ui.Canvas.Transform, "PoppingPraiseText", 58f, UiPalette.WarmWhite);
        state.LoseLiquidSounds = GameSounds.LoseLiquidSpills.Select(n => MainSceneParts.Sound(n)).ToArray();
        return state;
    }

    /// <summary>An inactive bold label with a cocoa outline all round, the template of a floating text.</summary>
    private static Text FloatingText(Transform canvas, string name, float size, Color colour)
    {
        var label = UiKit.Label(canvas, name, Vector2.Zero, new Vector2(420f, 90f), "100%", size, colour, bold: true);
        label.GameObject.AddComponent(new Engine.Shadow { EffectColor = UiPalette.Cocoa.WithAlpha(0.95f), EffectDistance = new Vector2(2.5f, 0f), Outline = true });
        label.GameObject.SetActive(false);
        return label;
    }
}
