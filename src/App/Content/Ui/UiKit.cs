using System.Numerics;
using App.Content.Sounds;
using Engine;
using Kestrel;

namespace App.Content.Ui;

/// <summary>
/// The pieces every screen is built from, in one visual language: rounded warm panels with soft shadows, coral main
/// buttons with a pressed lip, green rewarded-video buttons, cream secondary buttons, cocoa type in two weights.
/// Sizes are UI units of the 540 × 960 reference canvas.
/// </summary>
internal static class UiKit
{
    public const float PanelRadius = 26f;
    public const float ButtonRadius = 22f;
    public const float ShadowBlur = 10f;
    public const float ShadowDrop = 5f;
    public const float LipDepth = 6f;

    public const float TitleSize = 50f;
    public const float HeadingSize = 34f;
    public const float BodySize = 26f;
    public const float SmallSize = 20f;

    /// <summary>A child rectangle anchored at a point of its parent (0..1 each way), placed at an offset from it.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Vector2? pivot = null)
    {
        var rt = parent.GameObject.CreateUiChild(name);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return rt;
    }

    /// <summary>A child centred on its parent at an offset.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 at, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f, 0.5f), at, size);

    /// <summary>A child that covers its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = parent.GameObject.CreateUiChild(name);
        rt.StretchToParent();
        return rt;
    }

    public static Image Image(RectTransform rect, Sprite? sprite, Color color, bool raycast = false) =>
        rect.GameObject.AddComponent(new Image
        {
            Sprite = sprite,
            Type = sprite is { Border: var b } && b != Vector4.Zero ? ImageType.Sliced : ImageType.Simple,
            Color = color,
            RaycastTarget = raycast,
        });

    /// <summary>An icon image of a sprite at a size.</summary>
    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 at, float size, Color? tint = null) =>
        Image(Rect(parent, name, at, new Vector2(size, size)), sprite, tint ?? Color.White);

    /// <summary>A rounded rectangle of a colour.</summary>
    public static Image Rounded(Transform parent, string name, Vector2 at, Vector2 size, Color color, float radius = PanelRadius) =>
        Image(Rect(parent, name, at, size), UiSprites.Rounded(radius), color);

    /// <summary>A soft shadow under a rounded shape of a size at a position (add it before the shape).</summary>
    public static Image Shadow(Transform parent, Vector2 at, Vector2 size, float radius = PanelRadius, float blur = ShadowBlur, float alpha = 1f)
    {
        var spread = UiSprites.ShadowSpread(blur) * 2f;
        return Image(Rect(parent, "Shadow", at + new Vector2(0f, -ShadowDrop), size + new Vector2(spread, spread)),
            UiSprites.SoftShadow(radius, blur), UiPalette.Shadow.WithAlpha(UiPalette.Shadow.A * alpha));
    }

    /// <summary>A panel: a soft shadow and a warm rounded face; content goes under the returned rectangle.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 at, Vector2 size, Color? face = null, float radius = PanelRadius) =>
        Panel(parent, name, new Vector2(0.5f, 0.5f), at, size, face, radius);

    /// <summary>A panel anchored at a point of its parent.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color? face = null, float radius = PanelRadius)
    {
        var root = Rect(parent, name, anchor, at, size);
        Shadow(root.Transform, Vector2.Zero, size, radius);
        var image = Image(Stretch(root.Transform, "Face"), UiSprites.Rounded(radius), face ?? UiPalette.WarmWhite, raycast: true);
        image.RectTransform.SizeDelta = Vector2.Zero;
        return root;
    }

    /// <summary>A label; its words follow the chosen language (see <see cref="LocalizedText"/>).</summary>
    public static Text Label(Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Rect(parent, name, at, size).GameObject.AddComponent(new Text
        {
            Value = text,
            FontSize = fontSize,
            Font = bold ? Font.DefaultBold : Font.Default,
            Alignment = align,
            Color = color,
            RaycastTarget = false,
            // Bold lines are titles, captions and numbers: a long one shrinks into its box instead of wrapping.
            BestFit = bold,
            MinFontSize = fontSize * 0.5f,
        });
        if (text.Any(char.IsLetter))
            label.GameObject.AddComponent(new LocalizedText { English = text });
        return label;
    }

    /// <summary>A bold label with a soft drop shadow, readable over the room.</summary>
    public static Text Title(Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, float shadowAlpha = 0.35f)
    {
        var label = Label(parent, name, at, size, text, fontSize, color, bold: true);
        label.GameObject.AddComponent(new Engine.Shadow { EffectColor = UiPalette.Cocoa.WithAlpha(shadowAlpha), EffectDistance = new Vector2(0f, -3f) });
        return label;
    }

    public enum ButtonStyle
    {
        Main = 0,
        Reward = 1,
        Secondary = 2,
    }

    /// <summary>
    /// A pressable button: a lip under a rounded face with its caption (and an optional icon on the left). Pressed,
    /// the face sinks onto the lip, shrinks a little and darkens; hovered, it lightens; it clicks softly.
    /// </summary>
    public static ButtonKestrel Button(Transform parent, string name, Vector2 at, Vector2 size, string caption, ButtonStyle style, Sprite? icon = null, Action<ButtonKestrel>? configure = null)
    {
        var (faceColor, lipColor, textColor) = style switch
        {
            ButtonStyle.Reward => (UiPalette.Leaf, UiPalette.DeepLeaf, Color.White),
            ButtonStyle.Secondary => (UiPalette.Cream, UiPalette.Sand, UiPalette.Cocoa),
            _ => (UiPalette.Coral, UiPalette.DeepCoral, Color.White),
        };
        var root = Rect(parent, name, at, size);
        Shadow(root.Transform, new Vector2(0f, -LipDepth * 0.5f), size, ButtonRadius, 8f, 0.8f);
        Image(Rect(root.Transform, "Lip", new Vector2(0f, -LipDepth * 0.5f), size - new Vector2(0f, LipDepth)), UiSprites.Rounded(ButtonRadius), lipColor);
        var faceRect = Rect(root.Transform, "Face", new Vector2(0f, LipDepth * 0.5f), size - new Vector2(0f, LipDepth));
        var face = Image(faceRect, UiSprites.Rounded(ButtonRadius), faceColor, raycast: true);
        if (style == ButtonStyle.Secondary)
        {
            // A thin sand border: the face sits inside a sand rim.
            face.Color = UiPalette.Sand;
            Image(Rect(faceRect.Transform, "Fill", Vector2.Zero, faceRect.SizeDelta - new Vector2(5f, 5f)), UiSprites.Rounded(ButtonRadius - 2f), faceColor);
        }
        var fontSize = MathF.Min(size.Y * 0.4f, BodySize + 6f);
        var labelOffset = icon is null ? 0f : size.Y * 0.28f;
        var label = Label(faceRect.Transform, "Caption", new Vector2(labelOffset, 1f), faceRect.SizeDelta - new Vector2(24f + labelOffset * 2f, 0f), caption, fontSize, textColor, bold: true);
        if (style != ButtonStyle.Secondary)
            label.GameObject.AddComponent(new Engine.Shadow { EffectColor = lipColor.WithAlpha(0.6f), EffectDistance = new Vector2(0f, -2f) });
        if (icon is not null)
        {
            var iconSize = size.Y * 0.5f;
            var textWidth = MathF.Min(label.PreferredWidth, label.RectTransform.SizeDelta.X);
            Icon(faceRect.Transform, "Icon", icon, new Vector2(-textWidth * 0.5f - iconSize * 0.35f, 1f), iconSize);
        }
        var button = new ButtonKestrel
        {
            TargetGraphic = face,
            Colors = PressColors,
            EnableScaleOnPress = true,
            ScaleOnPressValue = 0.94f,
            OffsetObjects = new[] { new RectOffsetObject { Object = faceRect, Offset = new Vector2(0f, -LipDepth * 0.6f) } },
            ClickSound = ClickSound,
        };
        configure?.Invoke(button);
        return root.GameObject.AddComponent(button);
    }

    /// <summary>A round cream button with an icon (the settings cog, the close cross).</summary>
    public static ButtonKestrel RoundButton(Transform parent, string name, Vector2 anchor, Vector2 at, float size, Sprite icon)
    {
        var root = Rect(parent, name, anchor, at, new Vector2(size, size));
        Shadow(root.Transform, Vector2.Zero, new Vector2(size, size), size * 0.5f, 8f, 0.9f);
        Image(Rect(root.Transform, "Lip", new Vector2(0f, -3f), new Vector2(size, size)), UiSprites.Circle, UiPalette.Sand);
        var faceRect = Rect(root.Transform, "Face", new Vector2(0f, 1f), new Vector2(size, size));
        var face = Image(faceRect, UiSprites.Circle, UiPalette.WarmWhite, raycast: true);
        Icon(faceRect.Transform, "Icon", icon, Vector2.Zero, size * 0.62f);
        return root.GameObject.AddComponent(new ButtonKestrel
        {
            TargetGraphic = face,
            Colors = PressColors,
            EnableScaleOnPress = true,
            ScaleOnPressValue = 0.9f,
            OffsetObjects = new[] { new RectOffsetObject { Object = faceRect, Offset = new Vector2(0f, -3f) } },
            ClickSound = ClickSound,
        });
    }

    /// <summary>Tints of a button face: lighter when hovered, darker when pressed, faded when disabled.</summary>
    public static ColorBlock PressColors => new()
    {
        NormalColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        HighlightedColor = Color.White,
        PressedColor = new Color(0.84f, 0.84f, 0.84f, 1f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        DisabledColor = new Color(0.8f, 0.8f, 0.8f, 0.55f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };

    /// <summary>The soft click every button makes.</summary>
    public static AudioClip? ClickSound => Resources.TryLoad<AudioClip>(GameSounds.PathOf(GameSounds.ButtonClick));

    /// <summary>A full-screen confetti layer that bursts from a point when switched on.</summary>
    public static UiConfetti Confetti(Transform parent, string name, Vector2 origin, uint seed, int count = 90)
    {
        var rect = Stretch(parent, name);
        var confetti = rect.GameObject.AddComponent(new UiConfetti { Origin = origin, Seed = seed, Count = count, Palette = UiPalette.Confetti });
        return confetti;
    }
}
