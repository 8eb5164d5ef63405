using System.Numerics;
using App.Content.Sounds;
using App.Content.Ui;
using Engine;
using Kestrel.UI;
using Kestrel.UI.Core;

namespace App.Scenes;

/// <summary>
/// Builds the game's UI on one canvas over the room (540 × 960 reference, scaled to the game view): the HUD groups,
/// the finish screen's groups, the windows and the rating panel, every editor-set field wired. Windows register
/// themselves as they are created (the lose window is left to the lose state). Drawn in order: HUD, windows, rating.
/// </summary>
internal static partial class GameUiBuilder
{
    public static readonly Vector2 ReferenceResolution = new(540f, 960f);

    private const float HudShowDuration = 0.35f;
    private const float HudHideDuration = 0.25f;
    private const float WindowShowDuration = 0.3f;
    private const float WindowHideDuration = 0.2f;

    public static GameUi Build(Transform? parent = null) => BuildInSteps(parent).Last()!;

    /// <summary>As <see cref="Build"/>, a few groups a step; each step yields null but the last, which yields the UI.</summary>
    public static IEnumerable<GameUi?> BuildInSteps(Transform? parent = null)
    {
        SkinBarTemplates.RegisterAll();
        GameSounds.RegisterAll();
        var root = new GameObject("Game UI", parent);
        root.GetOrAddRectTransform();
        root.AddComponent(new CanvasScaler { ReferenceResolution = ReferenceResolution, MatchWidthOrHeight = 0.5f });
        var canvas = root.AddComponent(new Canvas { SortOrder = 10 });
        var hud = UiKit.Stretch(root.Transform, "HUD").Transform;
        var windows = UiKit.Stretch(root.Transform, "Windows").Transform;
        var rating = UiKit.Stretch(root.Transform, "Rating").Transform;

        var levelProgress = BuildLevelHeader(hud, canvas);
        yield return null;
        var settingsButton = BuildSettingsButton(hud, canvas);
        var startScreen = BuildStartPrompt(hud);
        yield return null;
        var rollHud = BuildRollHud(hud);
        var gestureHint = BuildGestureHint(hud);
        yield return null;
        var finishInfo = BuildFinishInfo(hud);
        var finishRV = BuildFinishOffers(hud, canvas);
        yield return null;
        var loseWindow = BuildLoseWindow(windows);
        var stageCompleteWindow = BuildStageCompleteWindow(windows);
        yield return null;
        var settingsWindow = BuildSettingsWindow(windows);
        yield return null;
        var consentWindow = BuildConsentWindow(windows);
        var rateMe = BuildRateMe(rating);
        var ui = new GameUi
        {
            Canvas = canvas,
            LevelProgress = levelProgress,
            SettingsButton = settingsButton,
            StartScreen = startScreen,
            RollHud = rollHud,
            GestureHint = gestureHint,
            FinishInfo = finishInfo,
            FinishRV = finishRV,
            LoseWindow = loseWindow,
            StageCompleteWindow = stageCompleteWindow,
            SettingsWindow = settingsWindow,
            ConsentWindow = consentWindow,
            RateMe = rateMe,
        };
        // No state shows the rolling HUD yet: it waits hidden until a screen that holds it is shown.
        ui.RollHud.Initialize(false);
        root.AddComponent(new DesktopShortcuts { Settings = ui.SettingsWindow, RateMe = ui.RateMe });
        BuildFocusRing(root.Transform);
        Log.Info("GameUiBuilder: game UI built.");
        yield return ui;
    }

    /// <summary>The keyboard focus ring, over every other part of the UI: gold, with a cocoa edge so it shows on any panel.</summary>
    private static void BuildFocusRing(Transform root)
    {
        var layer = UiKit.Stretch(root, "Focus");
        var ring = UiKit.Image(UiKit.Rect(layer.Transform, "Focus Ring", Vector2.Zero, new Vector2(100f, 100f)), UiSprites.RoundedOutline(UiKit.PanelRadius, 5f), UiPalette.Gold);
        ring.GameObject.AddComponent(new Shadow { EffectColor = UiPalette.Cocoa.WithAlpha(0.6f), EffectDistance = new Vector2(1.5f, -1.5f) });
        ring.GameObject.SetActive(false);
        layer.GameObject.AddComponent(new FocusRing { Ring = ring });
    }

    /// <summary>Creates a group's object from a template so the group sees all its fields set when it wakes.</summary>
    private static T Group<T>(Transform parent, string name, Action<GameObject, T> build, float show = HudShowDuration, float hide = HudHideDuration)
        where T : Behaviour, IUIGroup, new()
    {
        T? made = null;
        new Prefab(name, go =>
        {
            go.GetOrAddRectTransform().StretchToParent();
            var group = new T();
            build(go, group);
            if (group is UIGroup<EmptyHudProperties> hudGroup)
                (hudGroup.ShowTransitionDuration, hudGroup.HideTransitionDuration) = (show, hide);
            made = go.AddComponent(group);
        }).Instantiate(parent);
        return made!;
    }

    private static UIMoveOutTransition SlideOut(GameObject go, Canvas canvas, MoveOutDirection direction) =>
        go.AddComponent(new UIMoveOutTransition { MoveOutDirection = direction, ParentCanvas = canvas });

    /// <summary>The frame every window shares: a dim over the game that fades and a panel that pops.</summary>
    private static T Window<T>(Transform parent, string name, Vector2 panelSize, Action<GameObject, RectTransform, T> build, bool registerAutomatically = true)
        where T : Behaviour, IWindow, new()
    {
        T? made = null;
        new Prefab(name, go =>
        {
            go.GetOrAddRectTransform().StretchToParent();
            UiKit.Image(UiKit.Stretch(go.Transform, "Dim"), null, UiPalette.Dim, raycast: true);
            var panel = UiKit.Panel(go.Transform, "Panel", new Vector2(0f, -10f), panelSize);
            panel.GameObject.AddComponent(new PopTransition { OverrideDuration = true, CustomShowDuration = WindowShowDuration, CustomHideDuration = WindowHideDuration });
            go.AddComponent<UIFadeTransition>();
            var window = new T();
            if (window is WindowBase<EmptyWindowProperties> plain)
                plain.RegisterAutomatically = registerAutomatically;
            build(go, panel, window);
            SetDurations(window, WindowShowDuration, WindowHideDuration * 0.9f);
            made = go.AddComponent(window);
        }).Instantiate(parent);
        return made!;
    }

    private static void SetDurations(IUIGroup group, float show, float hide)
    {
        switch (group)
        {
            case UIGroup<EmptyWindowProperties> plain:
                (plain.ShowTransitionDuration, plain.HideTransitionDuration) = (show, hide);
                break;
            case UIGroup<StageCompleteWindowProperties> stage:
                (stage.ShowTransitionDuration, stage.HideTransitionDuration) = (show, hide);
                break;
        }
    }
}
