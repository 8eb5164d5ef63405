using System.Numerics;

namespace Engine;

/// <summary>A rectangle of a texture drawn as a flat picture, with a pivot and a size in world units.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture, RectInt rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Name = texture.Name;
    }

    /// <summary>A sprite of a whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture, texture.Bounds, new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public Texture Texture { get; }

    /// <summary>Texels of the texture this sprite shows (row 0 at the bottom).</summary>
    public RectInt Rect { get; }

    /// <summary>Pivot as a fraction of the rectangle, (0,0) bottom left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>
    /// Texels kept unstretched at each edge when drawn sliced: left, bottom, right, top (x, y, z, w). Zero for a
    /// sprite that only stretches.
    /// </summary>
    public Vector4 Border { get; init; }

    /// <summary>A sprite of a whole texture whose edges of the given texel widths do not stretch (nine-slice).</summary>
    public static Sprite CreateSliced(Texture texture, Vector4 border, float pixelsPerUnit = 100f) =>
        new(texture, texture.Bounds, new Vector2(0.5f, 0.5f), pixelsPerUnit) { Border = border };

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the rectangle: min (u, v) and max (u, v).</summary>
    public (Vector2 Min, Vector2 Max) UvRect =>
        (new Vector2((float)Rect.X / Texture.Width, (float)Rect.Y / Texture.Height),
         new Vector2((float)Rect.XMax / Texture.Width, (float)Rect.YMax / Texture.Height));

    internal override void DestroyNow() => IsDestroyed = true;
}
