/*
 * Composes the demo scene in code under a single root that carries the canvas, then leaves
 * GalleryDirector to animate it. Build makes the director before the tiles and buttons, because
 * those steps fill its Tiles list and Rewarded property, which its coroutines read. HUD screens
 * are registered with the shared HUDScreenManager, and the director later picks screens and
 * windows by their type. Group and PressableButton do the repeated construction inside a Prefab
 * builder and hand back the component they captured there.
 */
using System.Numerics;
using App.Content;
using Engine;
using Kestrel.UI;
using Kestrel.UI.Core;
using Marlow.UI;

namespace App.Gallery;

/// <summary>
/// A scene that shows the UI framework at work on a 540 x 960 canvas: HUD screens switching around a shared group,
/// windows queued and stacked, each transition kind, and the pressable button in its states. Everything runs by
/// itself from a script (<see cref="GalleryDirector"/>), headless or in a window.
/// </summary>
internal static class UiGallery
{
    /// <summary>
    /// The bar, left, right and tile colours also decide the caption colour through the brightness
    /// test in Group, so changing one can flip its text between white and dark.
    /// </summary>
    private static readonly Color _background = new(0.13f, 0.15f, 0.2f, 1f);
    private static readonly Color _bar = new(0.25f, 0.55f, 0.85f, 1f);
    private static readonly Color _left = new(0.95f, 0.55f, 0.25f, 1f);
    private static readonly Color _right = new(0.45f, 0.8f, 0.4f, 1f);
    private static readonly Color _tile = new(0.85f, 0.85f, 0.95f, 1f);
    private static readonly Color _buttonFace = new(1f, 0.8f, 0.2f, 1f);

    /// <summary>
    /// The scene argument is read only for the log line. Positions are offsets from the centre of
    /// the root with y pointing up, so a 960-unit height runs from -480 to 480 and the title,
    /// centred at 440 and 50 high, covers 415 to 465.
    /// </summary>
    public static GalleryDirector Build(Scene scene)
    {
        var root = new GameObject("UI Gallery");
        root.GetOrAddRectTransform();
        root.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(540, 960), MatchWidthOrHeight = 0.5f });
        var canvas = root.AddComponent<Canvas>();
        var backdrop = Panel(root.Transform, "backdrop", Vector2.Zero, Vector2.Zero, _background);
        backdrop.StretchToParent();
        Label(root.Transform, "title", new Vector2(0, 440), new Vector2(520, 50), "UI gallery", 30);

        var director = root.AddComponent<GalleryDirector>();
        // Starts empty; the director overwrites it with the description of each script step.
        director.Status = Label(root.Transform, "status", new Vector2(0, -440), new Vector2(520, 50), "", 18);

        BuildHud(root.Transform, canvas);
        BuildWindows(root.Transform, canvas);
        BuildTiles(root.Transform, canvas, director);
        BuildButtons(root.Transform, director);
        Log.Info($"UiGallery: built in scene '{scene.Name}'.");
        return director;
    }

    private static void BuildHud(Transform parent, Canvas canvas)
    {
        // One bar instance goes into both screens' lists below, which is what lets the script
        // switch screens while the bar stays. A separate bar per screen would be two unrelated
        // groups.
        var bar = Group<GalleryPanel>(parent, "top bar", new Vector2(0, 375), new Vector2(520, 60), _bar, "shared top bar");
        bar.GameObject.AddComponent(new UIMoveOutTransition { MoveOutDirection = MoveOutDirection.top, ParentCanvas = canvas });
        var left = Group<GalleryPanel>(parent, "left panel", new Vector2(-130, 270), new Vector2(250, 110), _left, "screen one");
        left.GameObject.AddComponent(new UIMoveOutTransition { MoveOutDirection = MoveOutDirection.left, ParentCanvas = canvas });
        var right = Group<GalleryPanel>(parent, "right panel", new Vector2(130, 270), new Vector2(250, 110), _right, "screen two");
        right.GameObject.AddComponent(new UIMoveOutTransition { MoveOutDirection = MoveOutDirection.right, ParentCanvas = canvas });
        var screens = HUDScreenManager.Instance;
        screens.RegisterHUDScreen(new GalleryScreenOne(new List<IHUDUIGroup> { bar, left }));
        screens.RegisterHUDScreen(new GalleryScreenTwo(new List<IHUDUIGroup> { bar, right }));
    }

    /// <summary>
    /// Each window needs its own type, since the director shows and hides them by type argument.
    /// Fade and slide share a place and size because the script shows one after the other; scale is
    /// smaller and shifted by (40, -40), so the slide window stays partly visible beneath it.
    /// </summary>
    private static void BuildWindows(Transform parent, Canvas canvas)
    {
        var fade = Group<GalleryFadeWindow>(parent, "fade window", new Vector2(0, 40), new Vector2(360, 240), new Color(0.55f, 0.35f, 0.75f, 1f), "window: fade");
        fade.GameObject.AddComponent<UIFadeTransition>();
        var slide = Group<GallerySlideWindow>(parent, "slide window", new Vector2(0, 40), new Vector2(360, 240), new Color(0.3f, 0.6f, 0.65f, 1f), "window: slide (bottom)");
        slide.GameObject.AddComponent(new UIMoveOutTransition { MoveOutDirection = MoveOutDirection.bottom, ParentCanvas = canvas });
        var scale = Group<GalleryScaleWindow>(parent, "scale window", new Vector2(40, 0), new Vector2(300, 200), new Color(0.75f, 0.35f, 0.4f, 1f), "window: scale, stacked");
        scale.GameObject.AddComponent(new UIScaleTransition { StartScale = new Vector3(0.2f, 0.2f, 1f) });
        // No click handler is added here; the window only receives the button through its
        // CloseButton property.
        foreach (var window in new GalleryWindow[] { fade, slide, scale })
            window.CloseButton = CloseButton(window.Transform);
    }

    private static void BuildTiles(Transform parent, Canvas canvas, GalleryDirector director)
    {
        var kinds = new[] { "fade", "slide", "scale", "instant" };
        for (var i = 0; i < kinds.Length; i++)
        {
            // Centres fall at -195, -65, 65 and 195; with a width of 120 that leaves gaps of 10
            // and fills -255 to 255.
            var tile = Group<GalleryPanel>(parent, "tile " + kinds[i], new Vector2(-195 + 130 * i, -190), new Vector2(120, 100), _tile, kinds[i]);
            switch (kinds[i])
            {
                case "fade":
                    tile.GameObject.AddComponent<UIFadeTransition>();
                    break;
                case "slide":
                    tile.GameObject.AddComponent(new UIMoveOutTransition { MoveOutDirection = MoveOutDirection.left, ParentCanvas = canvas });
                    break;
                case "scale":
                    tile.GameObject.AddComponent(new UIScaleTransition { StartScale = new Vector3(0f, 0f, 1f) });
                    break;
                // Reached by "instant", and by any kind added to the array without a case of its
                // own. Child 0 is the face, which Group creates first.
                default:
                    // On a child, so the tile's own object stays on while its face switches.
                    tile.Transform.GetChild(0).GameObject.AddComponent<InstantAppearanceTransition>();
                    break;
            }
            // Tiles belong to no HUD screen, so they are initialized here, once their transition
            // is attached, and the director calls Show and Hide on them directly.
            tile.Initialize(true);
            director.Tiles.Add(tile);
        }
    }

    private static void BuildButtons(Transform parent, GalleryDirector director)
    {
        PressableButton(parent, "button normal", new Vector2(-175, -340), "press me", b => b.EnableScaleOnPress = true);
        var disabled = PressableButton(parent, "button disabled", new Vector2(0, -340), "disabled", b => b.UseChildrenForTransition = true);
        disabled.Interactable = false;
        // The director reports availability to this button, starting with ready and flipping every
        // 5 seconds.
        director.Rewarded = PressableButton(parent, "button rewarded", new Vector2(175, -340), "rewarded", b =>
        {
            b.EnableShine = true;
            b.ScaleOffset = 0.15f;
            b.GameObject.AddComponent<UIShine>();
        });
    }

    /// <summary>
    /// The configure callback runs inside the builder, after the caption and button are set up, so
    /// it can override settings or add components beside the button.
    /// </summary>
    private static ButtonKestrel PressableButton(Transform parent, string name, Vector2 at, string caption, Action<ButtonKestrel> configure)
    {
        ButtonKestrel? made = null;
        new Prefab(name, root =>
        {
            var rt = root.GetOrAddRectTransform();
            rt.AnchoredPosition = at;
            rt.SizeDelta = new Vector2(150, 70);
            root.AddComponent(new Image { Color = _buttonFace });
            var face = Label(root.Transform, "label", Vector2.Zero, new Vector2(150, 70), caption, 20);
            face.Color = new Color(0.1f, 0.1f, 0.15f, 1f);
            var button = root.AddComponent<ButtonKestrel>();
            button.TransitionAffectedObjects = new[] { face.GameObject };
            button.OffsetObjects = new[] { new RectOffsetObject { Object = face.RectTransform, Offset = new Vector2(0, -4) } };
            configure(button);
            made = button;
        }).Instantiate(parent);
        return made!;
    }

    /// <summary>
    /// The root holds the T component while a stretched child holds the image and caption, so a
    /// transition can act on the face alone. The result is captured from the builder, which must
    /// therefore have run by the time Instantiate returns.
    /// </summary>
    private static T Group<T>(Transform parent, string name, Vector2 at, Vector2 size, Color color, string caption)
        where T : Behaviour, IUIGroup, new()
    {
        T? made = null;
        new Prefab(name, root =>
        {
            var rt = root.GetOrAddRectTransform();
            rt.AnchoredPosition = at;
            rt.SizeDelta = size;
            var face = root.CreateUiChild("face");
            face.StretchToParent();
            face.GameObject.AddComponent(new Image { Color = color });
            var text = Label(face.Transform, "caption", Vector2.Zero, size, caption, 18);
            // Weighted brightness, with green counting most. The left panel gives 0.285 + 0.3245 +
            // 0.0275 = 0.637 and gets dark text; the top bar gives 0.493 and keeps the white that
            // Label sets.
            if (0.3f * color.R + 0.59f * color.G + 0.11f * color.B > 0.6f)
                text.Color = new Color(0.1f, 0.1f, 0.15f, 1f); // dark text on light faces
            made = root.AddComponent<T>();
            // The constraint on T does not expose durations, so the concrete group kind is tested
            // at run time. A group matching neither kind keeps its own durations.
            if (made is UIGroup<EmptyHudProperties> hud)
                (hud.ShowTransitionDuration, hud.HideTransitionDuration) = (0.4f, 0.3f);
            else if (made is UIGroup<EmptyWindowProperties> window)
                (window.ShowTransitionDuration, window.HideTransitionDuration) = (0.35f, 0.3f);
        }).Instantiate(parent);
        return made!;
    }

    private static Button CloseButton(Transform window)
    {
        var rt = window.GameObject.CreateUiChild("close");
        // Both anchors sit on the window's top right corner, so the button follows it at any
        // window size. An offset of -24 with a size of 36 spans 6 to 42 units in from each edge.
        rt.AnchorMin = rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = new Vector2(-24, -24);
        rt.SizeDelta = new Vector2(36, 36);
        rt.GameObject.AddComponent(new Image { Color = new Color(0.9f, 0.9f, 0.9f, 1f) });
        Label(rt.Transform, "x", Vector2.Zero, rt.SizeDelta, "x", 20).Color = Color.Black;
        return rt.GameObject.AddComponent<Button>();
    }

    private static RectTransform Panel(Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var rt = UiParts.Rect(parent.GameObject, name, at, size);
        rt.GameObject.AddComponent(new Image { Color = color });
        return rt;
    }

    /// <summary>
    /// Text starts white; callers that place it on a light face recolour the returned component.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize) =>
        UiParts.Label(parent.GameObject, name, at, size, text, fontSize, Color.White);
}
