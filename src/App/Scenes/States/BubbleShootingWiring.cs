namespace App.Scenes.States;

/// <summary>The foam shooting state over the thrower, the foam it sprays, the fallen-foam volume and the header.</summary>
internal static class BubbleShootingWiring
{
    /// <summary>The state on the foam rig's inactive states object: the flow wakes it in its turn.</summary>
    public static BubbleShootingGameState Wire(MainSceneParts parts)
    {
        var foam = parts.Foam;
        var state = foam.StatesObject.AddComponent<BubbleShootingGameState>();
        state.BubbleParticlesHandler = foam.Handler;
        state.FoamThrower = foam.Thrower;
        state.FoamThrowerOffset = FoamStageRig.ThrowerSlide;
        state.FallenBubblesVolume = foam.FallenBubblesVolume;
        state.LevelInfoUIGroup = parts.Ui.LevelProgress;
        state.SettingsButtonUIGroup = parts.Ui.SettingsButton;
        return state;
    }
}
