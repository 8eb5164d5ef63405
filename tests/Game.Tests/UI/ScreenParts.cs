/*
 * Builds cut-down screens and windows in code so UI tests need no scene. Each builder goes through
 * Make, which instantiates a one-off prefab under the test canvas and returns the component its
 * callback created. Builders fill a component's fields on a plain object and add it to its
 * GameObject last, so it never wakes half wired. Sizes, durations and colours are round numbers
 * that tests can calculate with.
 */
using System.Numerics;
using Engine;
using Kestrel.UI;
using Kestrel.UI.Core;
using Stage = LevelConfigInfo.LevelStage;

namespace Game.Tests.UI;

/// <summary>Small versions of the game's screens and windows, wired as the scene builder wires them, for tests.</summary>
internal static class ScreenParts
{
    /// <summary>
    /// LevelHeader adds its icons in this order, so an index here is also an index into
    /// LevelProgressIcons.
    /// </summary>
    public static readonly Stage[] AllStages = { Stage.Vacuuming, Stage.FoamShooting, Stage.FoamCleaning, Stage.Rolling };

    /// <summary>A component of a template built under the canvas, its fields set before it wakes.</summary>
    public static T Make<T>(UiTestWorld world, string name, Func<GameObject, T> build)
        where T : Component
    {
        // Filled in by the callback while Instantiate runs; the null-forgiving return depends on
        // that.
        T? made = null;
        new Prefab(name, go =>
        {
            go.GetOrAddRectTransform().StretchToParent();
            made = build(go);
        }).Instantiate(world.Canvas.Transform);
        return made!;
    }

    /// <summary>
    /// Labels ignore raycasts, so text lying over a button or the skip area does not take the tap.
    /// </summary>
    public static Text Label(GameObject parent, string name) =>
        parent.CreateUiChild(name).GameObject.AddComponent(new Text { RaycastTarget = false });

    /// <summary>A level header with one 50 × 50 icon per stage kind, each with both lines, a tick and two tinted images.</summary>
    public static LevelProgressIconsGroup LevelHeader(UiTestWorld world) => Make(world, "header", go =>
    {
        var group = new LevelProgressIconsGroup { BlackoutColor = new Color(0.5f, 0.4f, 0.3f, 1f) };
        foreach (var stage in AllStages)
        {
            var icon = go.CreateUiChild(stage.ToString());
            icon.SizeDelta = new Vector2(50, 50);
            // The first blackout image sits on the icon itself and the second on a child, so
            // tinting has to reach both objects.
            group.LevelProgressIcons.Add(new LevelProgressIconsGroup.LevelProgressIcon
            {
                IconParent = icon,
                ConnectionLineLeft = icon.GameObject.CreateChild("left"),
                ConnectionLineRight = icon.GameObject.CreateChild("right"),
                CheckBoxImage = icon.GameObject.CreateUiChild("tick").GameObject.AddComponent<Image>(),
                BlackoutImages = new[] { icon.GameObject.AddComponent<Image>(), icon.GameObject.CreateUiChild("glyph").GameObject.AddComponent<Image>() },
                LevelStage = stage,
            });
        }
        group.LevelText = Label(go, "level");
        group.ProgressBarImage = go.CreateUiChild("bar").GameObject.AddComponent(new Image { Type = ImageType.Filled, FillMethod = FillMethod.Horizontal });
        group.ProgressText = Label(go, "percent");
        go.AddComponent<UIFadeTransition>();
        // 0.2 s is 12 frames at 60 Hz, so a test passes a whole show or hide by running a little
        // longer than that.
        group.ShowTransitionDuration = 0.2f;
        group.HideTransitionDuration = 0.2f;
        return go.AddComponent(group);
    });

    /// <summary>A skin bar 100 units tall at most, with its label, tinted halo and sounds.</summary>
    public static FinishedLevelInfoUIGroup FinishInfo(UiTestWorld world, string templatePath) => Make(world, "finish info", go =>
    {
        // The group finds its bar by resource path, not by reference, so the template must be
        // registered under the path of the skin the test selects. For example, skin index 1 uses
        // the path ending in VacuumCleanerIcon2.
        Resources.Register(templatePath, () => new Prefab("bar", root =>
        {
            root.GetOrAddRectTransform();
            var fill = root.CreateUiChild("fill");
            // With MaxHeight at 100 the fill height reads as a percentage: progress 0.65 gives 65
            // units.
            root.AddComponent(new SkinProgressBar
            {
                FillImage = fill,
                MaxHeight = 100f,
                ProgressText = Label(root, "percent"),
                ProgressBarFillImage = root.AddComponent<Image>(),
                ProgressBarNotFilledColor = Color.White,
                ProgressBarFilledColor = new Color(1f, 0.8f, 0.3f, 1f),
            });
        }));
        // The confetti and icon parent start inactive, so a test that finds the confetti active
        // knows that showing the group did it.
        var group = new FinishedLevelInfoUIGroup
        {
            SkinProgressBarIconParent = go.CreateUiChild("bar parent"),
            ConfettParticles = go.CreateChild("confetti", active: false),
            VacuumCleanerIconParent = go.CreateChild("icon parent", active: false),
            ProgressBarFillSound = UiTestWorld.Clip("fill"),
            ProgressBarFullSound = UiTestWorld.Clip("full"),
            LevelNumberText = Label(go, "title"),
        };
        return go.AddComponent(group);
    });

    /// <summary>The offers group: a full-screen skip area and two buttons of 100 × 60 in the top left.</summary>
    public static FinishLevelRVUIGroup FinishOffers(UiTestWorld world) => Make(world, "offers", go =>
    {
        var skip = go.CreateUiChild("skip");
        skip.StretchToParent();
        // The image is invisible but still gives the event trigger a surface for the pointer to
        // hit.
        skip.GameObject.AddComponent(new Image { Color = Color.Clear });
        // The holder and each button start inactive, so both levels must be switched on before a
        // button can be tapped.
        var holder = go.CreateChild("holder", active: false);
        Button MakeButton(string name)
        {
            var rt = holder.CreateUiChild(name);
            rt.SizeDelta = new Vector2(100, 60);
            // Measured from the centre of the 540 × 960 screen, where the edges are at -270 and
            // 480: the button covers x -250 to -150 and y 370 to 430. Both buttons share this spot
            // and overlap if shown together.
            rt.AnchoredPosition = new Vector2(-200, 400);
            rt.GameObject.AddComponent<Image>();
            rt.GameObject.SetActive(false);
            return rt.GameObject.AddComponent<Button>();
        }
        return go.AddComponent(new FinishLevelRVUIGroup
        {
            SkipRVEventTrigger = skip.GameObject.AddComponent<EventTrigger>(),
            RVParent = holder,
            RVButton = MakeButton("progress"),
            GetCleanerRVButton = MakeButton("collect"),
            ContinueText = go.CreateChild("continue", active: false),
        });
    });

    /// <summary>A window that fades in and out over 0.2 s, with a close button, registered with the manager.</summary>
    public static T Window<T>(UiTestWorld world, Action<GameObject, T>? configure = null)
        where T : Behaviour, IWindow, new()
    {
        var window = Make(world, typeof(T).Name, go =>
        {
            go.AddComponent<UIFadeTransition>();
            var w = new T();
            var close = go.CreateUiChild("close").GameObject.AddComponent<Button>();
            // The plain and generic bases need a case each to reach the same three members. A
            // window matching neither keeps its own durations and gets no close button here, so
            // its test must set them in configure.
            switch (w)
            {
                case WindowBase plain:
                    (plain.ShowTransitionDuration, plain.HideTransitionDuration, plain.CloseButton) = (0.2f, 0.2f, close);
                    break;
                case WindowBase<StageCompleteWindowProperties> stage:
                    (stage.ShowTransitionDuration, stage.HideTransitionDuration, stage.CloseButton) = (0.2f, 0.2f, close);
                    break;
            }
            // Runs after the defaults and before the window is added, so a test can override any
            // of them and still have its values in place on waking.
            configure?.Invoke(go, w);
            return go.AddComponent(w);
        });
        return window;
    }
}
