using App.Content.Sounds;

namespace App.Scenes.States;

/// <summary>The rolling state over the shelf room, its places and stub rolls, the level header and its sounds.</summary>
internal static class RollCarpetWiring
{
    /// <summary>The state under the states' root, built inactive: the flow wakes it in its turn.</summary>
    public static RollCarpetGameState Wire(MainSceneParts parts) =>
        parts.StatesRoot.CreateChild("RollCarpet", active: false).AddComponent(new RollCarpetGameState
        {
            StateType = GameStateType.RollCarpet,
            ShelfRoomObject = parts.Shelf.Root,
            ShelfPositionPlaceholder = parts.Shelf.ShownPlaceholder,
            CarpetStartRollPositionPlaceholder = parts.Shelf.RollSpotPlaceholder,
            CarpetShelfPositionTargets = parts.Shelf.Slots,
            StubCarpets = parts.Shelf.StubCarpets,
            CarpetShelveAnimationParent = parts.Shelf.ShelvePivot,
            LevelInfoUIGroup = parts.Ui.LevelProgress,
            CarpetShelvedSound = MainSceneParts.Sound(GameSounds.CarpetShelved),
            CarpetRollPrepareSound = MainSceneParts.Sound(GameSounds.CarpetRollPrepare),
            RollSound = MainSceneParts.Sound(GameSounds.CarpetRoll),
            FlashSound = MainSceneParts.Sound(GameSounds.CarpetFlash),
            GameCamera = parts.Camera,
        });
}
