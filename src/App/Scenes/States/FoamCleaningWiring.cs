using System.Numerics;
using App.Content.Sounds;

namespace App.Scenes.States;

/// <summary>The foam cleaning state over the foam cleaner, the foam, the vacuum rig's cleaning pieces and the header.</summary>
internal static class FoamCleaningWiring
{
    /// <summary>The state on the foam rig's inactive states object: the flow wakes it in its turn.</summary>
    public static FoamCleaningGameState Wire(MainSceneParts parts)
    {
        var foam = parts.Foam;
        var state = foam.StatesObject.AddComponent<FoamCleaningGameState>();
        state.BubbleParticlesHandler = foam.Handler;
        state.FoamCleaner = foam.Cleaner;
        state.DirtRenderTextureHelper = parts.Rig.DirtHelper;
        state.StainsPlane = parts.Rig.StainsPlane;
        state.LevelInfoUIGroup = parts.Ui.LevelProgress;
        state.FoamCleanerTargetPosition = new Vector3(0f, VacuumStageRig.DirtPlaneHeight, 0f);
        state.FoamCleanerInstantiatePosition = FoamStageRig.CleanerParkPosition;
        state.CarpetCompleteSound = MainSceneParts.Sound(GameSounds.CarpetComplete);
        return state;
    }
}
