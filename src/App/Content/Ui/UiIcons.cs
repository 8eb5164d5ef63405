/*
 * Builds each icon as a signed-distance shape, negative inside, and paints it into a texture
 * through UiSprites.Icon. Reading a property hands over a name, a texture size and a paint
 * callback; the callback runs only when the cache holds no usable sprite under that name, so names
 * must stay unique. Coordinates run from 0 to 1 across the square texture with y upward, which
 * keeps the drawings independent of the texel count. Fills are layered in call order, so outlines
 * and backs come before faces and highlights. Speaker, Notes and Bubble hold shapes that several
 * fills or icons share.
 */
using System.Numerics;
using Engine;
using static App.Content.Ui.Sdf;

namespace App.Content.Ui;

/// <summary>
/// The game's icons, painted in code at twice their largest on-screen size: flat filled shapes in the ink and
/// accent colours with rounded joins. Each is made once and shared.
/// </summary>
internal static class UiIcons
{
    /// <summary>
    /// Texture side for most icons: at UiSprites.Density of 2 texels per UI unit, 128 texels cover
    /// 64 units. The window pictures pass 192 instead, covering 96. The size is not part of the
    /// cache key, so a name must keep one size.
    /// </summary>
    private const int Texels = 128;

    private static readonly Color _ink = UiPalette.Cocoa;
    private static readonly Color _white = UiPalette.WarmWhite;

    public static Sprite Cog => UiSprites.Icon("Cog", Texels, p =>
    {
        // The disc's radius of 0.27 reaches past the inner ends of the teeth at 0.33 - 0.085 =
        // 0.245, so the union leaves no gap between them.
        var gear = Circle(0.5f, 0.5f, 0.27f);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            // Eight teeth stand 45 degrees apart. MathF takes radians but RoundRect takes degrees,
            // hence the conversion: for i = 1 the centre is about (0.733, 0.733) and the turn is
            // 45. The sizes are half extents, 0.085 along the spoke and 0.075 across it.
            var tooth = RoundRect(0.5f + MathF.Cos(a) * 0.33f, 0.5f + MathF.Sin(a) * 0.33f, 0.085f, 0.075f, 0.025f, a * 180f / MathF.PI);
            gear = Union(gear, tooth);
        }
        // Cutting the hub out of the shape, instead of painting a disc over it, leaves the hole
        // transparent on whatever button colour lies behind.
        p.Fill(Subtract(gear, Circle(0.5f, 0.5f, 0.11f)), _ink);
    });

    public static Sprite SoundOn => UiSprites.Icon("SoundOn", Texels, p =>
    {
        p.Fill(Speaker(), _ink);
        // Both waves share the centre (0.47, 0.5) and the sweep from -50 to 50 degrees, so they
        // stay concentric and open to the right of the speaker.
        p.Fill(Arc(0.47f, 0.5f, 0.17f, -50f, 50f, 0.065f), _ink);
        p.Fill(Arc(0.47f, 0.5f, 0.3f, -50f, 50f, 0.065f), _ink);
    });

    /// <summary>A crescent moon for calm mode.</summary>
    public static Sprite Moon => UiSprites.Icon("Moon", Texels, p =>
        p.Fill(Subtract(Circle(0.47f, 0.5f, 0.3f), Circle(0.62f, 0.6f, 0.25f)), _ink));

    /// <summary>A globe for the language: its rim, the equator, two parallels and curved meridians.</summary>
    public static Sprite Globe => UiSprites.Icon("Globe", Texels, p =>
    {
        const float r = 0.33f;
        const float line = 0.045f;
        // Clips the parallels and meridians below, whose full capsules and circles would otherwise
        // stick out past the rim.
        var inside = Circle(0.5f, 0.5f, r);
        p.Fill(Arc(0.5f, 0.5f, r, 0f, 360f, line * 1.3f), _ink);
        p.Fill(Capsule(0.5f, 0.5f - r, 0.5f, 0.5f + r, line * 0.5f), _ink);
        p.Fill(Capsule(0.5f - r, 0.5f, 0.5f + r, 0.5f, line * 0.5f), _ink);
        // The parallels sit 0.55 r from the equator, at y of about 0.32 and 0.68. Each is drawn
        // the full width of the globe and cut to the shorter chord there.
        foreach (var y in new[] { 0.5f - r * 0.55f, 0.5f + r * 0.55f })
            p.Fill(Intersect(Capsule(0.5f - r, y, 0.5f + r, y, line * 0.45f), inside), _ink);
        // Each meridian is part of a circle larger than the globe. For side -1 the centre is x =
        // 0.203 and the radius 0.4125, so the visible curve crosses the equator at about 0.616,
        // right of the middle; side 1 mirrors it.
        foreach (var side in new[] { -1f, 1f })
            p.Fill(Intersect(Arc(0.5f + side * r * 0.9f, 0.5f, r * 1.25f, 0f, 360f, line), inside), _ink);
    });

    public static Sprite SoundOff => UiSprites.Icon("SoundOff", Texels, p =>
    {
        p.Fill(Speaker(), _ink);
        // The cross starts at x = 0.62, clear of the speaker's cone, whose corners end at 0.5.
        // Using the same Speaker shape as SoundOn keeps the speaker in place when the two icons
        // are swapped.
        p.Fill(Capsule(0.62f, 0.38f, 0.84f, 0.62f, 0.038f), UiPalette.DeepCoral);
        p.Fill(Capsule(0.62f, 0.62f, 0.84f, 0.38f, 0.038f), UiPalette.DeepCoral);
    });

    /// <summary>A pair of quavers joined by a beam.</summary>
    public static Sprite MusicOn => UiSprites.Icon("MusicOn", Texels, p => p.Fill(Notes(), _ink));

    public static Sprite MusicOff => UiSprites.Icon("MusicOff", Texels, p =>
    {
        p.Fill(Notes(), _ink);
        // Filled after the notes so that the slash crosses over them.
        p.Fill(Capsule(0.2f, 0.2f, 0.8f, 0.8f, 0.04f), UiPalette.DeepCoral);
    });

    /// <summary>
    /// Returns one combined distance function, so a single fill paints the pair without seams. Each
    /// stem starts inside its head's right edge (0.42 against 0.33 + 0.1 = 0.43), and the beam ends
    /// exactly on the two stem tops; move these points together.
    /// </summary>
    private static Func<System.Numerics.Vector2, float> Notes()
    {
        var heads = Union(Circle(0.33f, 0.3f, 0.1f), Circle(0.69f, 0.36f, 0.1f));
        var stems = Union(Capsule(0.42f, 0.3f, 0.42f, 0.74f, 0.035f), Capsule(0.78f, 0.36f, 0.78f, 0.8f, 0.035f));
        return Union(Union(heads, stems), Capsule(0.42f, 0.74f, 0.78f, 0.8f, 0.06f));
    }

    public static Sprite Vibration => UiSprites.Icon("Vibration", Texels, p =>
    {
        p.Fill(RoundRect(0.5f, 0.5f, 0.15f, 0.27f, 0.06f), _ink);
        // The screen is centred slightly high, from y = 0.33 to 0.71 inside a body from 0.23 to
        // 0.77. That leaves a deeper lower edge for the dot, which spans 0.26 to 0.31.
        p.Fill(RoundRect(0.5f, 0.52f, 0.095f, 0.19f, 0.025f), _white);
        p.Fill(Circle(0.5f, 0.285f, 0.025f), _white);
        foreach (var side in new[] { -1f, 1f })
        {
            // Inner bars are longer than outer ones, 0.24 against 0.14 between end centres, so the
            // shaking fades outward on both sides.
            p.Fill(Capsule(0.5f + side * 0.25f, 0.38f, 0.5f + side * 0.25f, 0.62f, 0.03f), _ink);
            p.Fill(Capsule(0.5f + side * 0.36f, 0.43f, 0.5f + side * 0.36f, 0.57f, 0.03f), _ink);
        }
    });

    public static Sprite VibrationOff => UiSprites.Icon("VibrationOff", Texels, p =>
    {
        // The phone repeats the three fills of Vibration with the same numbers; change both
        // together or the phone jumps when the icons are swapped.
        p.Fill(RoundRect(0.5f, 0.5f, 0.15f, 0.27f, 0.06f), _ink);
        p.Fill(RoundRect(0.5f, 0.52f, 0.095f, 0.19f, 0.025f), _white);
        p.Fill(Circle(0.5f, 0.285f, 0.025f), _white);
        // A wider white stroke goes under the coral one and leaves a 0.05 - 0.032 = 0.018 margin
        // on each side, separating the slash from the dark body.
        p.Fill(Capsule(0.24f, 0.24f, 0.76f, 0.76f, 0.05f), _white);
        p.Fill(Capsule(0.24f, 0.24f, 0.76f, 0.76f, 0.032f), UiPalette.DeepCoral);
    });

    public static Sprite Close => UiSprites.Icon("Close", Texels, p =>
    {
        p.Fill(Capsule(0.3f, 0.3f, 0.7f, 0.7f, 0.07f), _ink);
        p.Fill(Capsule(0.3f, 0.7f, 0.7f, 0.3f, 0.07f), _ink);
    });

    /// <summary>A white tick on a green disc with a white rim.</summary>
    public static Sprite TickBadge => UiSprites.Icon("TickBadge", Texels, p =>
    {
        p.Fill(Circle(0.5f, 0.5f, 0.48f), _white);
        p.Fill(Circle(0.5f, 0.5f, 0.4f), UiPalette.Leaf);
        // Both strokes share the point (0.44, 0.36), which forms the tick's elbow.
        p.Fill(Union(Capsule(0.29f, 0.52f, 0.44f, 0.36f, 0.065f), Capsule(0.44f, 0.36f, 0.72f, 0.66f, 0.065f)), _white);
    });

    /// <summary>
    /// Painted in pure white rather than the warm white, so an image's tint colours it exactly.
    /// </summary>
    public static Sprite Play => UiSprites.Icon("Play", Texels, p =>
        p.Fill(Polygon(0.06f, new Vector2(0.34f, 0.26f), new Vector2(0.76f, 0.5f), new Vector2(0.34f, 0.74f)), Color.White));

    public static Sprite StarLit => UiSprites.Icon("StarLit", Texels, p =>
    {
        p.Fill(Star(0.5f, 0.48f, 0.46f, 0.21f, 5, 0.04f), UiPalette.DeepGold);
        p.Fill(Star(0.5f, 0.48f, 0.39f, 0.175f, 5, 0.035f), UiPalette.Gold);
        p.Fill(Circle(0.38f, 0.6f, 0.05f), _white.WithAlpha(0.7f));
    });

    /// <summary>
    /// The outer star has the same numbers as in StarLit, so a star keeps its silhouette when it
    /// lights up.
    /// </summary>
    public static Sprite StarUnlit => UiSprites.Icon("StarUnlit", Texels, p =>
    {
        p.Fill(Star(0.5f, 0.48f, 0.46f, 0.21f, 5, 0.04f), UiPalette.Sand);
        p.Fill(Star(0.5f, 0.48f, 0.37f, 0.165f, 5, 0.035f), UiPalette.Cream);
    });

    /// <summary>A pointing hand, white with an ink outline.</summary>
    public static Sprite Hand => UiSprites.Icon("Hand", Texels, p =>
    {
        var finger = Capsule(0.46f, 0.42f, 0.46f, 0.86f, 0.075f);
        var palm = RoundRect(0.54f, 0.3f, 0.18f, 0.19f, 0.09f);
        var knuckles = Union(Circle(0.6f, 0.47f, 0.07f), Circle(0.7f, 0.43f, 0.065f));
        var thumb = Capsule(0.38f, 0.34f, 0.26f, 0.48f, 0.06f);
        var hand = Union(Union(finger, palm), Union(knuckles, thumb));
        // Subtracting from the distance grows the shape: a point 0.03 outside gives 0.03 - 0.035 =
        // -0.005 and counts as inside. The white hand painted next leaves this as an even ink
        // outline. The fingertip then reaches 0.86 + 0.075 + 0.035 = 0.97, close to the texture's
        // edge.
        p.Fill(q => hand(q) - 0.035f, _ink);
        p.Fill(hand, _white);
    });

    /// <summary>The vacuuming stage: an upright cleaner.</summary>
    public static Sprite StageVacuum => UiSprites.Icon("StageVacuum", Texels, p =>
    {
        p.Fill(Capsule(0.57f, 0.84f, 0.5f, 0.42f, 0.045f), _ink);
        p.Fill(Capsule(0.49f, 0.85f, 0.66f, 0.83f, 0.045f), _ink);
        // Painted after the handle to cover its lower end at (0.5, 0.42).
        p.Fill(RoundRect(0.47f, 0.4f, 0.16f, 0.17f, 0.07f), UiPalette.Coral);
        p.Fill(RoundRect(0.47f, 0.43f, 0.08f, 0.09f, 0.04f), _white);
        p.Fill(RoundRect(0.5f, 0.17f, 0.29f, 0.065f, 0.05f), _ink);
    });

    /// <summary>The foam spraying stage: a spray bottle and bubbles.</summary>
    public static Sprite StageSpray => UiSprites.Icon("StageSpray", Texels, p =>
    {
        p.Fill(RoundRect(0.4f, 0.33f, 0.15f, 0.23f, 0.07f), UiPalette.Teal);
        p.Fill(RoundRect(0.4f, 0.59f, 0.07f, 0.05f, 0.02f), _ink);
        p.Fill(Polygon(0.03f, new Vector2(0.28f, 0.64f), new Vector2(0.52f, 0.64f), new Vector2(0.62f, 0.76f), new Vector2(0.3f, 0.8f)), _ink);
        p.Fill(Capsule(0.36f, 0.6f, 0.28f, 0.5f, 0.03f), _ink);
        p.Fill(RoundRect(0.4f, 0.33f, 0.08f, 0.1f, 0.03f), _white.WithAlpha(0.8f));
        Bubble(p, 0.77f, 0.8f, 0.075f);
        Bubble(p, 0.84f, 0.62f, 0.055f);
        Bubble(p, 0.7f, 0.63f, 0.045f);
    });

    /// <summary>The foam cleaning stage: a sponge wiping bubbles.</summary>
    public static Sprite StageWipe => UiSprites.Icon("StageWipe", Texels, p =>
    {
        Bubble(p, 0.28f, 0.74f, 0.08f);
        Bubble(p, 0.44f, 0.8f, 0.06f);
        Bubble(p, 0.18f, 0.58f, 0.05f);
        // The darker slab shows as the sponge's side, because the lighter one above it is smaller
        // and shifted up by 0.03. Both need the same turn of -18 degrees to stay parallel.
        p.Fill(RoundRect(0.56f, 0.4f, 0.28f, 0.17f, 0.07f, -18f), UiPalette.DeepGold);
        p.Fill(RoundRect(0.56f, 0.43f, 0.26f, 0.12f, 0.05f, -18f), UiPalette.Gold);
        foreach (var (x, y, r) in new[] { (0.44f, 0.47f, 0.03f), (0.58f, 0.46f, 0.035f), (0.7f, 0.38f, 0.028f), (0.52f, 0.36f, 0.022f) })
            p.Fill(Circle(x, y, r), UiPalette.DeepGold);
    });

    /// <summary>The rolling stage: a rolled-up carpet.</summary>
    public static Sprite StageRoll => UiSprites.Icon("StageRoll", Texels, p =>
    {
        p.Fill(RoundRect(0.56f, 0.46f, 0.3f, 0.17f, 0.05f), UiPalette.DeepCoral);
        foreach (var x in new[] { 0.44f, 0.6f, 0.76f })
            p.Fill(RoundRect(x, 0.46f, 0.025f, 0.17f, 0.01f), UiPalette.Cream);
        // The disc covers the carpet's left end, which starts at the disc's centre, x = 0.26. The
        // two unfinished arcs then suggest the spiral of the rolled layers.
        p.Fill(Circle(0.26f, 0.46f, 0.19f), UiPalette.Coral);
        p.Fill(Arc(0.26f, 0.46f, 0.12f, -90f, 200f, 0.035f), UiPalette.Cream);
        p.Fill(Arc(0.26f, 0.46f, 0.055f, 0f, 270f, 0.03f), UiPalette.Cream);
        // Fringe threads at y = 0.34 to 0.58 in steps of 0.06, centred on the carpet's middle at
        // 0.46.
        for (var i = 0; i < 5; i++)
            p.Fill(Capsule(0.88f, 0.34f + i * 0.06f, 0.93f, 0.34f + i * 0.06f, 0.012f), UiPalette.Cream);
    });

    /// <summary>A tipped-over bottle pouring a puddle, for the lose window.</summary>
    public static Sprite Spill => UiSprites.Icon("Spill", 192, p =>
    {
        var wine = UiPalette.Hex(0xA03A4C);
        var puddle = Union(Union(RoundRect(0.46f, 0.22f, 0.36f, 0.075f, 0.075f), Circle(0.26f, 0.27f, 0.09f)),
            Union(Circle(0.5f, 0.28f, 0.08f), Circle(0.7f, 0.25f, 0.075f)));
        p.Fill(puddle, wine);
        p.Fill(RoundRect(0.4f, 0.27f, 0.12f, 0.022f, 0.022f), UiPalette.Hex(0xC75B6C));
        p.Fill(Circle(0.88f, 0.2f, 0.03f), wine);
        p.Fill(Circle(0.1f, 0.16f, 0.025f), wine);
        // The bottle lies tilted, its neck down toward the puddle.
        var body = RoundRect(0.52f, 0.56f, 0.25f, 0.12f, 0.11f, -20f);
        // The bottle's parts share the -20 degree turn but have separate centres, so a new tilt
        // means changing every angle and moving the centres as well.
        var neck = RoundRect(0.23f, 0.45f, 0.1f, 0.05f, 0.03f, -20f);
        p.Fill(Union(body, neck), UiPalette.Hex(0x3F8F5A));
        p.Fill(RoundRect(0.12f, 0.41f, 0.025f, 0.058f, 0.012f, -20f), _ink);
        p.Fill(RoundRect(0.53f, 0.62f, 0.16f, 0.026f, 0.026f, -20f), _white.WithAlpha(0.5f));
        p.Fill(RoundRect(0.55f, 0.55f, 0.09f, 0.075f, 0.025f, -20f), UiPalette.Cream);
        // The stream comes last, over the bottle's mouth, and its lower end dips into the puddle,
        // where the equal colour merges them.
        p.Fill(Capsule(0.14f, 0.36f, 0.15f, 0.28f, 0.025f), wine);
    });

    /// <summary>A big gold star with sparkles, for the stage-complete window.</summary>
    public static Sprite Trophy => UiSprites.Icon("Trophy", 192, p =>
    {
        p.Fill(Star(0.5f, 0.46f, 0.4f, 0.19f, 5, 0.05f), UiPalette.DeepGold);
        p.Fill(Star(0.5f, 0.46f, 0.33f, 0.16f, 5, 0.04f), UiPalette.Gold);
        p.Fill(Circle(0.4f, 0.56f, 0.045f), _white.WithAlpha(0.75f));
        // Four-pointed stars whose inner radius is only 0.3 of the outer one, which makes thin
        // sparkles.
        foreach (var (x, y, s) in new[] { (0.14f, 0.78f, 0.07f), (0.86f, 0.82f, 0.055f), (0.88f, 0.2f, 0.045f) })
            p.Fill(Star(x, y, s, s * 0.3f, 4, 0.005f), UiPalette.Gold);
    });

    /// <summary>A shield with a tick, for the consent window.</summary>
    public static Sprite Shield => UiSprites.Icon("Shield", 192, p =>
    {
        var shield = Polygon(0.05f, new Vector2(0.5f, 0.92f), new Vector2(0.82f, 0.8f), new Vector2(0.78f, 0.42f), new Vector2(0.5f, 0.1f), new Vector2(0.22f, 0.42f), new Vector2(0.18f, 0.8f));
        p.Fill(shield, UiPalette.Teal);
        // Adding to the distance shrinks the shape: a point 0.05 deep gives +0.02 and falls
        // outside, so a teal rim 0.07 wide remains.
        p.Fill(q => shield(q) + 0.07f, UiPalette.Hex(0x49A8A2));
        p.Fill(Union(Capsule(0.35f, 0.53f, 0.46f, 0.41f, 0.05f), Capsule(0.46f, 0.41f, 0.67f, 0.66f, 0.05f)), _white);
    });

    /// <summary>A heart, for the rating panel.</summary>
    public static Sprite Heart => UiSprites.Icon("Heart", Texels, p =>
    {
        // The circles overlap from y of about 0.47 to 0.73 at the middle, and the triangle starts
        // at 0.55, so the union has no hole and keeps the notch on top.
        var heart = Union(Union(Circle(0.36f, 0.6f, 0.19f), Circle(0.64f, 0.6f, 0.19f)),
            Polygon(0.02f, new Vector2(0.19f, 0.55f), new Vector2(0.81f, 0.55f), new Vector2(0.5f, 0.16f)));
        p.Fill(heart, UiPalette.Coral);
        p.Fill(Circle(0.33f, 0.66f, 0.05f), _white.WithAlpha(0.7f));
    });

    /// <summary>
    /// The box spans y = 0.39 to 0.61, matching the cone's narrow end, and overlaps it from x =
    /// 0.28 to 0.32 so the two read as one piece.
    /// </summary>
    private static Func<Vector2, float> Speaker() => Union(
        RoundRect(0.24f, 0.5f, 0.08f, 0.11f, 0.025f),
        Polygon(0.025f, new Vector2(0.28f, 0.39f), new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.8f), new Vector2(0.28f, 0.61f)));

    /// <summary>
    /// Layers a translucent rim, an opaque white disc and a glint at the upper left. The rim is
    /// 0.012 wide at any size, so r must be larger than that; the glint scales with r.
    /// </summary>
    private static void Bubble(IconPainter p, float x, float y, float r)
    {
        p.Fill(Circle(x, y, r), UiPalette.MutedCocoa.WithAlpha(0.55f));
        p.Fill(Circle(x, y, r - 0.012f), _white);
        p.Fill(Circle(x - r * 0.35f, y + r * 0.35f, r * 0.25f), UiPalette.Teal.WithAlpha(0.35f));
    }
}
