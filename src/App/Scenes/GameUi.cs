using Engine;
using Kestrel.UI.Core;

namespace App.Scenes;

/// <summary>
/// The game's screens, groups and windows as built by <see cref="GameUiBuilder"/>. The states build and register
/// their HUD screens over these groups (the Create methods make them the way the states do); the windows have
/// registered themselves with the window manager, except the lose window, which the lose state registers.
/// </summary>
public sealed class GameUi
{
    public required Canvas Canvas { get; init; }

    public required StartScreenUIGroup StartScreen { get; init; }

    public required SettingsButtonUIGroup SettingsButton { get; init; }

    public required LevelProgressIconsGroup LevelProgress { get; init; }

    public required RollScreenHudUIGroup RollHud { get; init; }

    /// <summary>The hand and caption that teach each stage's gesture, and the marks of what is left.</summary>
    public required GestureHintView GestureHint { get; init; }

    public required FinishLevelRVUIGroup FinishRV { get; init; }

    public required FinishedLevelInfoUIGroup FinishInfo { get; init; }

    public required LoseWindow LoseWindow { get; init; }

    public required StageCompleteWindow StageCompleteWindow { get; init; }

    public required SettingsScreenWindow SettingsWindow { get; init; }

    public required GdprConsentWindow ConsentWindow { get; init; }

    public required RateMe RateMe { get; init; }

    public HomeScreen CreateHomeScreen() => new(new List<IHUDUIGroup> { StartScreen, SettingsButton, LevelProgress });

    public GameplayScreen CreateGameplayScreen() => new(SettingsButton, LevelProgress);

    public FinishLevelScreen CreateFinishLevelScreen() => new(FinishRV, FinishInfo);

    public RollCarpetScreen CreateRollCarpetScreen() => new(RollHud);
}
