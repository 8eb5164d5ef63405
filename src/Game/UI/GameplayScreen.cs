using Kestrel.UI.Core;

/// <summary>
/// The HUD screen of the stages: the settings button and the level header. It shares both groups with the home
/// screen, so switching between the two leaves them on the screen.
/// </summary>
public sealed class GameplayScreen : HUDScreenBase
{
    private readonly LevelProgressIconsGroup _levelInfoUIGroup;

    public GameplayScreen(SettingsButtonUIGroup settingsButtonUIGroup, LevelProgressIconsGroup levelInfoUIGroup)
        : base(new List<IHUDUIGroup> { settingsButtonUIGroup, levelInfoUIGroup })
    {
        _levelInfoUIGroup = levelInfoUIGroup;
    }

    /// <summary>The level header this screen drives.</summary>
    public LevelProgressIconsGroup LevelInfoUIGroup => _levelInfoUIGroup;

    /// <summary>Fill of the level header's progress bar, 0 to 1.</summary>
    public float Progress => _levelInfoUIGroup.Progress;

    public void UpdateProgress(float progress) => _levelInfoUIGroup.SetProgress(progress);
}
