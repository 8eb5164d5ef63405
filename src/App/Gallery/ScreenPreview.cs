using System.Collections;
using System.Numerics;
using App.Scenes;
using Engine;
using Kestrel;
using Kestrel.UI.Core;
using Stage = LevelConfigInfo.LevelStage;

namespace App.Gallery;

/// <summary>
/// Shows one of the game's screens or windows over the room with sample data, driven the way the game states drive
/// it (so what is seen is what a player sees): "--screen NAME", or "all" to go through every one in turn.
/// </summary>
public static class ScreenPreview
{
    public static readonly string[] Names = { "home", "gameplay", "finish", "lose", "stage-complete", "settings", "consent", "rating", "roll" };

    /// <summary>Seconds each screen stays up when going through all of them.</summary>
    public const float SecondsPerScreen = 4f;

    public static bool IsKnown(string name) => name == "all" || Array.IndexOf(Names, name) >= 0;

    public static ScreenPreviewDirector Build(string name)
    {
        if (!StorageModule.IsInitialized)
            StorageModule.Initialize();
        SampleProgress();
        RoomBuilder.BuildRoom();
        LayCarpet();
        var ui = GameUiBuilder.Build();
        var screens = HUDScreenManager.Instance;
        screens.RegisterHUDScreen(ui.CreateHomeScreen(), true);
        screens.RegisterHUDScreen(ui.CreateGameplayScreen());
        screens.RegisterHUDScreen(ui.CreateFinishLevelScreen());
        screens.RegisterHUDScreen(ui.CreateRollCarpetScreen());
        WindowsManager.Instance.RegisterWindow(ui.LoseWindow);
        ui.LevelProgress.ShowStages(new[] { Stage.Vacuuming, Stage.FoamShooting, Stage.FoamCleaning });
        var director = new GameObject("Screen Preview").AddComponent(new ScreenPreviewDirector(ui, name));
        Log.Info($"ScreenPreview: showing \"{name}\".");
        return director;
    }

    /// <summary>A carpet lying where the game plays it, under the screens.</summary>
    private static void LayCarpet()
    {
        App.Content.VacuumContent.RegisterAll();
        if (CarpetPrefabHelper.InstantiateCarpetObject(CarpetConfigInfo.CarpetShape.Circle) is { } carpet)
            carpet.Transform.Position = Vector3.Zero;
    }

    /// <summary>A player on level 3 with a skin bar at 40 % toward the robot cleaner.</summary>
    private static void SampleProgress()
    {
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 3);
        StorageModule.SetValue(PlayerData.CurrentSkinProgressKey, 0.4f);
        StorageModule.SetValue(PlayerData.NextSkinOpenIndexKey, 1);
    }
}

/// <summary>Puts the chosen screen up the way its state would, and for "all" moves on to the next after a while.</summary>
public sealed class ScreenPreviewDirector : Behaviour
{
    private readonly GameUi _ui;
    private readonly string _name;

    public ScreenPreviewDirector(GameUi ui, string name)
    {
        _ui = ui;
        _name = name;
    }

    /// <summary>The game UI the preview drives.</summary>
    public GameUi Ui => _ui;

    /// <summary>The screen on show now.</summary>
    public string Current { get; private set; } = "";

    protected override void Start() => StartCoroutine(_name == "all" ? Cycle() : Show(_name));

    private IEnumerator Cycle()
    {
        while (true)
        {
            foreach (var name in ScreenPreview.Names)
            {
                Reset();
                var shown = StartCoroutine(Show(name));
                yield return new WaitForSeconds(ScreenPreview.SecondsPerScreen);
                StopCoroutine(shown);
            }
        }
    }

    private void Reset()
    {
        WindowsManager.Instance.HideAllVisibleWindows();
        if (_ui.RateMe.Blocker is { ActiveSelf: true })
            _ui.RateMe.ShowOffer(false);
        StorageModule.SetValue(PlayerData.CurrentLevelKey, 3);
    }

    private IEnumerator Show(string name)
    {
        Current = name;
        var screens = HUDScreenManager.Instance;
        var windows = WindowsManager.Instance;
        switch (name)
        {
            case "home":
                screens.ShowScreen<HomeScreen>();
                break;
            case "gameplay":
                screens.ShowScreen<GameplayScreen>();
                _ui.LevelProgress.ShowNextActiveIcon();
                yield return new WaitForSeconds(0.4f);
                _ui.LevelProgress.ShowNextActiveIcon();
                _ui.LevelProgress.SetProgress(0.62f);
                break;
            case "finish":
                // The level number has advanced when the finish screen shows.
                StorageModule.SetValue(PlayerData.CurrentLevelKey, 4);
                _ui.FinishRV.ShowRVButton(false);
                _ui.FinishRV.ShowGetCleanerRVButton(false);
                var finish = screens.ShowScreen<FinishLevelScreen>();
                yield return new WaitForSeconds(0.5f);
                _ui.FinishInfo.ShowVacuumCleanerIcon();
                if (finish is not null)
                    yield return finish.FillSkinProgress(0.65f, 0.4f);
                _ui.FinishRV.ShowRVButton(true);
                (_ui.FinishRV.RVButton as ButtonKestrel)?.OnAvailabilityChanged(true);
                break;
            case "lose":
                screens.ShowScreen<GameplayScreen>();
                windows.ShowWindow<LoseWindow>();
                break;
            case "stage-complete":
                screens.ShowScreen<GameplayScreen>();
                windows.ShowWindow<StageCompleteWindow>(new StageCompleteWindowProperties(() => Log.Info("ScreenPreview: the stage-complete window closed.")));
                break;
            case "settings":
                screens.ShowScreen<HomeScreen>();
                windows.ShowWindow<SettingsScreenWindow>();
                break;
            case "consent":
                screens.ShowScreen<HomeScreen>();
                windows.ShowWindow<GdprConsentWindow>();
                break;
            case "rating":
                screens.ShowScreen<HomeScreen>();
                // The panel shows only with a store page; the preview's sample one stays on this machine.
                if (string.IsNullOrWhiteSpace(_ui.RateMe.StorePageUrl))
                    _ui.RateMe.StorePageUrl = "https://127.0.0.1/store";
                _ui.RateMe.ShowOffer(true);
                yield return new WaitForSeconds(1.2f);
                _ui.RateMe.RateMeStars?.SetActiveStars(3);
                break;
            case "roll":
                screens.ShowScreen<RollCarpetScreen>();
                _ui.RollHud.ShowSwipeHint(true);
                break;
        }
    }
}
