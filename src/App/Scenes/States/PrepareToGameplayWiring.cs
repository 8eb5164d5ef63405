using App.Content.Sounds;

namespace App.Scenes.States;

/// <summary>The preparation's state over the carpet's places, the dirt and stains planes, the small items and its sounds.</summary>
internal static class PrepareToGameplayWiring
{
    /// <summary>The state under the states' root, built inactive: the flow wakes it in its turn.</summary>
    public static PrepareToGameplayGameState Wire(MainSceneParts parts) =>
        parts.StatesRoot.CreateChild("PrepareToGameplay", active: false).AddComponent(new PrepareToGameplayGameState
        {
            StateType = GameStateType.PrepareToGameplay,
            GameCamera = parts.Camera,
            CarpetInstantiatePosition = parts.Rig.CarpetEntryTransform,
            LevelInfoUIGroup = parts.Ui.LevelProgress,
            DirtPlane = parts.Rig.DirtPlane,
            RenderDirtTextureHelper = parts.Rig.DirtHelper,
            CarpetTargetPosition = parts.Rig.CarpetPlayPosition,
            PrepareDirtMaskCamera = parts.Rig.MaskRenderer,
            SmallItemsParent = parts.Rig.SmallItemsParent,
            DustSound = MainSceneParts.Sound(GameSounds.CarpetDust),
            StainsPlane = parts.Rig.StainsPlane,
            CarpetMoveInSound = MainSceneParts.Sound(GameSounds.CarpetMoveIn),
            SmallItems = parts.Rig.SmallItems,
            VacuumCleaner = parts.Rig.Cleaner,
        });
}
