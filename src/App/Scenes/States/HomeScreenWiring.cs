namespace App.Scenes.States;

/// <summary>The home screen's state over the home carpet's places, the mask camera, the home UI and the cleaner.</summary>
internal static class HomeScreenWiring
{
    /// <summary>The state under the states' root, built inactive: the flow wakes it in its turn.</summary>
    public static HomeScreenGameState Wire(MainSceneParts parts) =>
        parts.StatesRoot.CreateChild("HomeScreen", active: false).AddComponent(new HomeScreenGameState
        {
            StateType = GameStateType.HomeScreen,
            CarpetInstantiatePosition = parts.HomeCarpetPosition,
            StartScreenCarpetPositionPlaceholder = parts.HomeRestPosition,
            PrepareDirtMaskCamera = parts.Rig.MaskRenderer,
            StartScreenUIGroup = parts.Ui.StartScreen,
            SettingsButtonUIGroup = parts.Ui.SettingsButton,
            LevelInfoUIGroup = parts.Ui.LevelProgress,
            GameCamera = parts.Camera,
            DirtRenderTextureHelper = parts.Rig.DirtHelper,
            VacuumCleaner = parts.Rig.Cleaner,
        });
}
