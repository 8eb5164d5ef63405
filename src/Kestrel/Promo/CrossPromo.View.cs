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

        // A wide slot puts the video on the left and the name beside it; a tall one puts the name under it.
        var wide = size.X > 2f * size.Y;
        Vector2 videoSize, videoAt, tagAt, nameAt, nameSize, playAt;
        if (wide)
        {
            var height = size.Y - 2 * Padding;
            videoSize = new Vector2(MathF.Min(height * 16f / 9f, size.X * 0.56f), height);
            videoAt = new Vector2(-size.X / 2 + Padding + videoSize.X / 2, 0);
            var column = size.X - videoSize.X - 3 * Padding;
            var columnX = size.X / 2 - Padding - column / 2;
            tagAt = new Vector2(columnX - column / 2 + 62, size.Y / 2 - Padding - 20);
            nameAt = new Vector2(columnX, 4);
            nameSize = new Vector2(column - 8, 56);
            playAt = new Vector2(columnX - column / 2 + 56, -size.Y / 2 + Padding + 26);
        }
        else
        {
            videoSize = new Vector2(size.X - 2 * Padding, size.Y - 2 * Padding - NameRowHeight);
            videoAt = new Vector2(0, (size.Y - videoSize.Y) / 2 - Padding);
            tagAt = videoAt + new Vector2(-videoSize.X / 2 + 72, videoSize.Y / 2 - 26);
            var rowY = -size.Y / 2 + Padding + NameRowHeight / 2;
            nameSize = new Vector2(size.X - 150, NameRowHeight);
            nameAt = new Vector2(-size.X / 2 + Padding + 8 + nameSize.X / 2, rowY);
            playAt = new Vector2(size.X / 2 - Padding - 56, rowY);
        }
        var video = Child(root.GameObject, "Video", videoAt, videoSize);
        var raw = video.AddComponent(new RawImage { Color = Color.White, RaycastTarget = false });
        var corners = Child(video, "Corners", Vector2.Zero, videoSize);
        corners.AddComponent(new Image { Texture = PromoArt.CornerMask((int)videoSize.X, (int)videoSize.Y, CornerRadius - Padding / 2, PromoArt.WarmWhite), RaycastTarget = false });

        var tag = Child(root.GameObject, "Tag", tagAt, new Vector2(124, 34));
        tag.AddComponent(new Image { Texture = PromoArt.RoundedRect(124, 34, 17, PromoArt.Coral, name: "Promo tag"), RaycastTarget = false });
        Label(tag, "Text", Vector2.Zero, new Vector2(124, 34), "NEW GAME", 18, Color.White, TextAnchor.MiddleCenter);

        var name = Label(root.GameObject, "Name", nameAt, nameSize, "", 26, PromoArt.Cocoa, TextAnchor.MiddleLeft);
        var play = Child(root.GameObject, "Play", playAt, new Vector2(112, 46));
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
            Font = Font.DefaultBold,
            Alignment = alignment,
            Color = color,
            RaycastTarget = false,
        });
}
