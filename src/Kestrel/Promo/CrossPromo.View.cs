using System.Numerics;
using Engine;

namespace Kestrel;

// The widget's standard look: a warm-white card with a soft shadow, the video with rounded corners, a "NEW GAME"
// tag, and the game's name beside a coral "PLAY" pill.
public sealed partial class CrossPromo
{
    public const float CornerRadius = 22f;
    public const float Padding = 10f;
    public const float NameRowHeight = 64f;

    private static Font? _boldFont;

    /// <summary>
    /// Builds a widget of <paramref name="size"/> (UI units) centred on <paramref name="parent"/> (a UI object under a
    /// canvas), hidden until its video is ready. <paramref name="videoIndex"/> fixes its position in the promoted
    /// list; -1 takes the next free one.
    /// </summary>
    public static CrossPromo Create(GameObject parent, Vector2 size, int videoIndex = -1)
    {
        var root = parent.CreateUiChild("CrossPromo", active: false);
        root.SizeDelta = size;
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.Enabled = false;

        var shadow = Child(root.GameObject, "Shadow", new Vector2(0, -5), size + new Vector2(24, 24));
        shadow.AddComponent(new Image { Texture = PromoArt.RoundedRect((int)size.X + 24, (int)size.Y + 24, CornerRadius + 12, PromoArt.Cocoa.WithAlpha(0.25f), softness: 10f, inset: 12f, name: "Promo shadow"), RaycastTarget = false });
        // The card takes the taps; they reach the widget on its parent.
        Child(root.GameObject, "Card", Vector2.Zero, size)
            .AddComponent(new Image { Texture = PromoArt.RoundedRect((int)size.X, (int)size.Y, CornerRadius, PromoArt.WarmWhite, name: "Promo card") });

        var videoSize = new Vector2(size.X - 2 * Padding, size.Y - 2 * Padding - NameRowHeight);
        var videoAt = new Vector2(0, (size.Y - videoSize.Y) / 2 - Padding);
        var video = Child(root.GameObject, "Video", videoAt, videoSize);
        var raw = video.AddComponent(new RawImage { Color = PromoArt.Sand, RaycastTarget = false });
        var corners = Child(video, "Corners", Vector2.Zero, videoSize);
        corners.AddComponent(new Image { Texture = PromoArt.CornerMask((int)videoSize.X, (int)videoSize.Y, CornerRadius - Padding / 2, PromoArt.WarmWhite), RaycastTarget = false });

        var tag = Child(video, "Tag", new Vector2(-videoSize.X / 2 + 72, videoSize.Y / 2 - 26), new Vector2(124, 34));
        tag.AddComponent(new Image { Texture = PromoArt.RoundedRect(124, 34, 17, PromoArt.Coral, name: "Promo tag"), RaycastTarget = false });
        Label(tag, "Text", Vector2.Zero, new Vector2(124, 34), "NEW GAME", 18, Color.White, TextAnchor.MiddleCenter);

        var rowY = -size.Y / 2 + Padding + NameRowHeight / 2;
        var name = Label(root.GameObject, "Name", new Vector2(-size.X / 2 + Padding + 8 + (size.X - 150) / 2, rowY), new Vector2(size.X - 150, NameRowHeight), "", 26, PromoArt.Cocoa, TextAnchor.MiddleLeft);
        var play = Child(root.GameObject, "Play", new Vector2(size.X / 2 - Padding - 56, rowY), new Vector2(112, 46));
        play.AddComponent(new Image { Texture = PromoArt.RoundedRect(112, 46, 23, PromoArt.Coral, name: "Promo play"), RaycastTarget = false });
        Label(play, "Text", Vector2.Zero, new Vector2(112, 46), "PLAY", 22, Color.White, TextAnchor.MiddleCenter);

        var player = root.GameObject.AddComponent<VideoPlayer>();
        player.MaxTextureWidth = 2 * (int)videoSize.X;
        player.MaxTextureHeight = 2 * (int)videoSize.Y;
        var promo = root.GameObject.AddComponent(new CrossPromo
        {
            _rawImage = raw,
            _videoPlayer = player,
            _gameName = name,
            _canvas = canvas,
            _videoIndex = videoIndex,
        });
        root.GameObject.SetActive(true);
        return promo;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var rt = parent.CreateUiChild(name);
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return rt.GameObject;
    }

    private static Text Label(GameObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, TextAnchor alignment) =>
        Child(parent, name, at, size).AddComponent(new Text
        {
            Value = text,
            FontSize = fontSize,
            Font = BoldFont,
            Alignment = alignment,
            Color = color,
            RaycastTarget = false,
        });

    /// <summary>The bold face beside the default font, when the system has one.</summary>
    private static Font BoldFont
    {
        get
        {
            if (_boldFont is not null)
                return _boldFont;
            var regular = Font.Default.FilePath;
            var bold = regular is null ? null : Path.Combine(Path.GetDirectoryName(regular)!, Path.GetFileNameWithoutExtension(regular) + "-Bold.ttf");
            _boldFont = bold is not null && File.Exists(bold) ? Font.FromFile(bold) ?? Font.Default : Font.Default;
            return _boldFont;
        }
    }
}
