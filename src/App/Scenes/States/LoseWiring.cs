namespace App.Scenes.States;

/// <summary>The lose state over the lose window, the pieces it slides back and the carpet's play position.</summary>
internal static class LoseWiring
{
    /// <summary>The state under the states' root, built inactive: the flow wakes it in its turn.</summary>
    public static LoseGameState Wire(MainSceneParts parts) =>
        parts.StatesRoot.CreateChild("Lose", active: false).AddComponent(new LoseGameState
        {
            StateType = GameStateType.Lose,
            LoseWindow = parts.Ui.LoseWindow,
            SmallItemsParent = parts.Rig.SmallItemsParent,
            DirtPlane = parts.Rig.DirtPlane,
            CarpetTargetPosition = parts.Rig.CarpetPlayPosition,
        });
}
