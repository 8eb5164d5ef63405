/*
 * Builds the overlay that shows the player how to move and where work is left. The markers hang
 * directly under the root, while the hand, press ring and caption share a CanvasGroup, so fading
 * the hint leaves the markers alone. The GestureHintView on the root receives all of these and
 * moves and shows them.
 */
using System.Numerics;
using App.Content.Ui;
using Engine;

namespace App.Scenes;

internal static partial class GameUiBuilder
{
    /// <summary>
    /// The gesture hint over the scene: a soft white hand with a faint shadow, a caption in a small panel under the
    /// level header, and the rings that mark what is left. None of it takes the pointer.
    /// </summary>
    private static GestureHintView BuildGestureHint(Transform parent)
    {
        var root = UiKit.Stretch(parent, "Gesture Hint");
        var view = root.GameObject.AddComponent<GestureHintView>();

        // The array length sets how many leftover spots can be marked at once.
        var markers = new Graphic[3];
        for (var i = 0; i < markers.Length; i++)
        {
            var ring = UiKit.Icon(root.Transform, "Left Here " + (i + 1), HintRing, Vector2.Zero, 120f, UiPalette.Gold);
            // Anchored to the bottom-left corner, so a position is simply an offset from there;
            // the press ring and hand follow the same rule.
            ring.RectTransform.AnchorMin = ring.RectTransform.AnchorMax = Vector2.Zero;
            ring.GameObject.SetActive(false);
            markers[i] = ring;
        }

        var hint = UiKit.Stretch(root.Transform, "Hint");
        var group = hint.GameObject.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false, Interactable = false });
        var press = UiKit.Icon(hint.Transform, "Press Ring", HintRing, Vector2.Zero, 90f, Color.White.WithAlpha(0.7f));
        press.RectTransform.AnchorMin = press.RectTransform.AnchorMax = Vector2.Zero;
        press.GameObject.SetActive(false);
        var hand = UiKit.Icon(hint.Transform, "Hand", UiIcons.Hand, Vector2.Zero, 100f);
        // On the 100-unit icon the pivot set below lies 46 from the left and 93 from the bottom,
        // so positioning the hand places that point, not its centre.
        hand.RectTransform.AnchorMin = hand.RectTransform.AnchorMax = Vector2.Zero;
        // The fingertip is the point the hand shows.
        hand.RectTransform.Pivot = new Vector2(0.46f, 0.93f);
        hand.GameObject.AddComponent(new Engine.Shadow { EffectColor = UiPalette.Cocoa.WithAlpha(0.25f), EffectDistance = new Vector2(4f, -6f) });

        // Spans 230 to 294 below the top edge, which leaves 20 under the level header ending at
        // 210.
        var caption = UiKit.Rect(hint.Transform, "Caption", _top, new Vector2(0f, -262f), new Vector2(340f, 64f));
        UiKit.Shadow(caption.Transform, Vector2.Zero, new Vector2(340f, 64f), 24f, 10f, 0.7f);
        UiKit.Rounded(caption.Transform, "Face", Vector2.Zero, new Vector2(340f, 64f), UiPalette.WarmWhite, 24f);
        var text = UiKit.Label(caption.Transform, "Text", Vector2.Zero, new Vector2(310f, 48f), "Drag to vacuum", UiKit.BodySize + 2f, UiPalette.Cocoa, bold: true);

        view.Hand = hand.RectTransform;
        view.PressRing = press;
        view.Caption = text;
        view.Group = group;
        view.Markers = markers;
        // The hint is both inactive and at zero alpha, so showing it takes both. The root stays
        // active, and the view with it.
        hint.GameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Taking the absolute distance to the circle's edge turns the disc into a band from 0.35 to
    /// 0.45 of the picture's width. It is drawn white so each user can tint it.
    /// </summary>
    private static Sprite HintRing => UiSprites.Icon("HintRing", 128, p =>
    {
        var circle = Sdf.Circle(0.5f, 0.5f, 0.4f);
        p.Fill(q => MathF.Abs(circle(q)) - 0.05f, Color.White);
    });
}
