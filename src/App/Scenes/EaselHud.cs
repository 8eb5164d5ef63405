/*
 * Builds the easel scene's screen objects in one pass under a single canvas and connects them to
 * an EaselGame. Build makes the root, then the header, banner, palette and three buttons, put
 * together from Card, Label and PillButton. Control flows back to the game through click
 * listeners, while handles to the changing parts (hint, progress fill and label, banner, palette)
 * are stored in the game's own fields. Build therefore has to run before the game uses those
 * fields, and nothing here updates them afterwards.
 */
using System.Numerics;
using App.Content;
using App.Content.Sounds;
using App.Content.Textures;
using Engine;

namespace App.Scenes;

/// <summary>
/// The easel scene's screen: a header card with the title, a hint and the "clean" progress bar; a gold banner for
/// a clean picture; the paint palette; and the paint, wash and next buttons along the bottom.
/// </summary>
internal static class EaselHud
{
    private const float ButtonWidth = 156f;
    private const float ButtonHeight = 96f;

    public static void Build(EaselGame game)
    {
        var root = new GameObject("Easel HUD");
        root.GetOrAddRectTransform();
        // Positions and sizes below are in units of this 540 x 960 layout; on a 1080 x 1920 screen
        // one unit covers two pixels.
        root.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(540, 960), MatchWidthOrHeight = 0.5f });
        root.AddComponent<Canvas>();

        BuildHeader(root, game);
        BuildBanner(root, game);
        BuildPalette(root, game);
        var click = Resources.Load<AudioClip>(GameSounds.PathOf(GameSounds.ButtonClick));
        // The outer buttons sit 156 + 14 = 170 units either side of the middle one, which leaves
        // gaps of 14 and puts the outer edges at 248, inside the half width of 270.
        PillButton(root, "Paint", new Vector2(-(ButtonWidth + 14), -382), EaselArt.Coral, Color.White, null, click, game.PressPaint);
        PillButton(root, "Wash", new Vector2(0, -382), EaselArt.WarmWhite, EaselArt.Cocoa, EaselArt.Sand, click, game.PressWash);
        PillButton(root, "Next", new Vector2(ButtonWidth + 14, -382), EaselArt.Leaf, Color.White, null, click, game.PressNext);
    }

    private static void BuildHeader(GameObject root, EaselGame game)
    {
        var card = Card(root, "Header", new Vector2(0, 372), new Vector2(500, 172), EaselArt.WarmWhite, 26);
        Label(card, "Title", new Vector2(0, 50), new Vector2(460, 56), "Scratch & Paint", 40, EaselArt.Cocoa, bold: true);
        game._status = Label(card, "Hint", new Vector2(0, 4), new Vector2(470, 34), "", 20, EaselArt.MutedCocoa);
        // Centred at -66 and 304 wide, the track ends at x = 86, just short of the percent label,
        // which starts at 164 - 75 = 89. Changing either width means moving the other.
        var track = UiParts.Rect(card, "Track", new Vector2(-66, -48), new Vector2(304, 26));
        track.GameObject.AddComponent(new Image { Texture = ShapeTextures.RoundedRect(304, 26, 13, EaselArt.Sand, name: "Progress track"), RaycastTarget = false });
        var fill = UiParts.Rect(track.GameObject, "Fill", Vector2.Zero, new Vector2(304, 26));
        // The fill has the track's exact size and is revealed by FillAmount rather than resized,
        // so its rounded left end keeps its shape. It starts at 0 to agree with the "0% clean"
        // label.
        game._progressFill = fill.GameObject.AddComponent(new Image
        {
            Texture = ShapeTextures.RoundedRect(304, 26, 13, EaselArt.Coral, name: "Progress fill"),
            Type = ImageType.Filled,
            FillMethod = FillMethod.Horizontal,
            FillAmount = 0f,
            RaycastTarget = false,
        });
        game._progressLabel = Label(card, "Percent", new Vector2(164, -48), new Vector2(150, 30), "0% clean", 20, EaselArt.Cocoa, bold: true);
    }

    private static void BuildBanner(GameObject root, EaselGame game)
    {
        var banner = Card(root, "Win banner", new Vector2(0, 196), new Vector2(392, 92), EaselArt.Gold, 46);
        Label(banner, "Text", new Vector2(0, 2), new Vector2(380, 60), "Sparkling clean!", 36, EaselArt.Cocoa, bold: true);
        // The banner is not hidden here; the game gets its rect and has to control when it shows.
        game._winBanner = banner.GetOrAddRectTransform();
    }

    private static void BuildPalette(GameObject root, EaselGame game)
    {
        var palette = UiParts.Rect(root, "Palette", new Vector2(0, -268), new Vector2(360, 84)).GameObject;
        Card(palette, "Back", Vector2.Zero, new Vector2(330, 84), EaselArt.WarmWhite.WithAlpha(0.92f), 42);
        var rings = new List<Image>();
        for (var i = 0; i < EaselArt.PaintColors.Length; i++)
        {
            var colour = EaselArt.PaintColors[i];
            // Centres are 76 apart from -114, so four colours land at -114, -38, 38 and 114,
            // evenly about the middle. Another count needs a new start offset and perhaps a wider
            // back card.
            var swatch = UiParts.Rect(palette, "Swatch " + i, new Vector2(-114 + i * 76, 0), new Vector2(60, 60));
            swatch.GameObject.AddComponent(new Image { Texture = ShapeTextures.Disc(120, colour, name: "Swatch"), });
            // Both textures are twice their rect's size (120 for 60, 140 for 70), so the 8 pixel
            // ring is 4 units wide. The ring ignores raycasts because it lies over the swatch that
            // takes the tap.
            var ring = UiParts.Rect(swatch.GameObject, "Ring", Vector2.Zero, new Vector2(70, 70)).GameObject
                .AddComponent(new Image { Texture = ShapeTextures.Disc(140, EaselArt.Cocoa, ringWidth: 8f, name: "Swatch ring"), RaycastTarget = false });
            // This marks the first colour without calling ChoosePaint, so the ring is right only
            // while the game also starts with PaintColors[0].
            ring.GameObject.SetActive(i == 0);
            rings.Add(ring);
            var button = swatch.GameObject.AddComponent<ButtonKestrel>();
            // Colour and ring are declared inside the loop, so each listener keeps its own pair;
            // the rings list is shared and complete by the time a click comes.
            button.OnClick.AddListener(() =>
            {
                game.ChoosePaint(colour);
                foreach (var r in rings)
                    r.GameObject.SetActive(ReferenceEquals(r, ring));
            });
        }
        game._palette = palette;
    }

    private static void PillButton(GameObject root, string caption, Vector2 at, Color face, Color ink, Color? border, AudioClip? click, Action onClick)
    {
        var size = new Vector2(ButtonWidth, ButtonHeight);
        var rt = UiParts.Rect(root, caption + " button", at, size);
        var shadow = UiParts.Rect(rt.GameObject, "Shadow", new Vector2(0, -5), size + new Vector2(20, 20));
        shadow.GameObject.AddComponent(new Image { Texture = ShapeTextures.RoundedRect((int)size.X + 20, (int)size.Y + 20, 34, EaselArt.Cocoa.WithAlpha(0.25f), softness: 9f, inset: 10f, name: "Button shadow"), RaycastTarget = false });
        // Without a border the face is one plain rounded rectangle; with one, the two colours are
        // blended pixel by pixel.
        var faceTexture = border is { } edge
            ? Bordered((int)size.X, (int)size.Y, 26, face, edge)
            : ShapeTextures.RoundedRect((int)size.X, (int)size.Y, 26, face, name: caption + " face");
        var faceRt = UiParts.Rect(rt.GameObject, "Face", Vector2.Zero, size);
        faceRt.GameObject.AddComponent(new Image { Texture = faceTexture });
        var label = Label(faceRt.GameObject, "Label", new Vector2(0, 2), size, caption, 30, ink, bold: true);
        var button = rt.GameObject.AddComponent<ButtonKestrel>();
        // The button sits on the parent, which has no image of its own, so it is pointed at the
        // face's image.
        button.TargetGraphic = faceRt.GameObject.GetComponent<Image>();
        button.ClickSound = click;
        button.OffsetObjects = new[] { new RectOffsetObject { Object = label.RectTransform, Offset = new Vector2(0, -3) } };
        button.OnClick.AddListener(() => onClick());
    }

    /// <summary>A rounded face with a thin border of another colour.</summary>
    private static Texture2D Bordered(int width, int height, float radius, Color face, Color border)
    {
        var texture = new Texture2D(width, height) { Name = "Bordered face" };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The half pixel offsets sample at pixel centres, which keeps opposite edges
                // symmetrical.
                var d = ShapeTextures.RoundedRectDistance(x + 0.5f, y + 0.5f, width, height, radius, 0f);
                // Adding 3 moves the edge 3 pixels inward: at d = -1.5 the sum is 1.5, outside the
                // inner shape, so the border colour stays; at d = -20 the face colour wins.
                var c = Color.Lerp(border, face, ShapeTextures.Coverage(d + 3f, 1.2f));
                texture.SetPixel(x, y, c.WithAlpha(ShapeTextures.Coverage(d, 1.2f)));
            }
        }
        texture.Apply();
        return texture;
    }

    private static GameObject Card(GameObject parent, string name, Vector2 at, Vector2 size, Color fill, float radius)
    {
        var rt = UiParts.Rect(parent, name, at, size);
        var shadow = UiParts.Rect(rt.GameObject, "Shadow", new Vector2(0, -5), size + new Vector2(24, 24));
        // The texture is 12 larger on each side and inset by the same 12, so the shadow's shape
        // matches the card and the margin leaves room for the soft edge.
        shadow.GameObject.AddComponent(new Image { Texture = ShapeTextures.RoundedRect((int)size.X + 24, (int)size.Y + 24, radius + 12, EaselArt.Cocoa.WithAlpha(0.25f), softness: 10f, inset: 12f, name: name + " shadow"), RaycastTarget = false });
        var face = UiParts.Rect(rt.GameObject, "Face", Vector2.Zero, size);
        face.GameObject.AddComponent(new Image { Texture = ShapeTextures.RoundedRect((int)size.X, (int)size.Y, radius, fill, name: name), RaycastTarget = false });
        // Returns the outer object, not the face, so content is added as a later sibling of the
        // shadow and face.
        return rt.GameObject;
    }

    private static Text Label(GameObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, bool bold = false)
    {
        var label = UiParts.Label(parent, name, at, size, text, fontSize, color);
        if (bold)
            label.Font = Font.DefaultBold;
        return label;
    }
}
