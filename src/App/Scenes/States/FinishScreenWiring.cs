using App.Content.Sounds;

namespace App.Scenes.States;

/// <summary>The finish screen's state over the finish UI groups, the shelf room and the win sound.</summary>
internal static class FinishScreenWiring
{
    /// <summary>The state under the states' root, built inactive: the flow wakes it in its turn.</summary>
    public static FinishScreenGameState Wire(MainSceneParts parts) =>
        parts.StatesRoot.CreateChild("FinishLevelScreen", active: false).AddComponent(new FinishScreenGameState
        {
            StateType = GameStateType.FinishLevelScreen,
            FinishLevelRVUIGroup = parts.Ui.FinishRV,
            FinishedLevelInfoUIGroup = parts.Ui.FinishInfo,
            ShelfObject = parts.Shelf.Root,
            VacuumCleanerIconParent = parts.Ui.FinishInfo.VacuumCleanerIconParent,
            RvButton = parts.Ui.FinishRV.RVButton?.GameObject,
            WinSound = MainSceneParts.Sound(GameSounds.Win),
        });
}
