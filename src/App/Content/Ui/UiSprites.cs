using System.Numerics;
using Engine;

namespace App.Content.Ui;

/// <summary>
/// The shapes panels, buttons and bars are made of, painted at twice the UI resolution and drawn nine-sliced, so
/// corners stay round at any size. White shapes are tinted by their image's colour. Made once and shared.
/// </summary>
internal static class UiSprites
{
    /// <summary>Texels per UI unit of every generated sprite.</summary>
    public const float Density = 2f;

    private static readonly Dictionary<string, Lazy<Sprite>> _cache = new(StringComparer.Ordinal);

    /// <summary>A white rounded rectangle with a corner radius in UI units.</summary>
    public static Sprite Rounded(float radius) => Cached($"rounded {radius}", () =>
    {
        var r = radius * Density;
        var size = (int)MathF.Ceiling(r * 2f + 8f);
        var painter = new IconPainter(size);
        var half = 0.5f - 0.5f / size;
        painter.Fill(Sdf.RoundRect(0.5f, 0.5f, half, half, r / size), Color.White);
        var border = MathF.Ceiling(r + 2f);
        return Sprite.CreateSliced(painter.ToTexture($"Rounded{radius}"), new Vector4(border), 100f * Density);
    });

    /// <summary>A white outline of a rounded rectangle, <paramref name="width"/> UI units thick, with a corner radius in UI units.</summary>
    public static Sprite RoundedOutline(float radius, float width) => Cached($"outline {radius} {width}", () =>
    {
        var r = radius * Density;
        var size = (int)MathF.Ceiling(r * 2f + 8f);
        var painter = new IconPainter(size);
        var half = 0.5f - 0.5f / size;
        var inset = width * Density / size;
        painter.Fill(Sdf.Subtract(Sdf.RoundRect(0.5f, 0.5f, half, half, r / size), Sdf.RoundRect(0.5f, 0.5f, half - inset, half - inset, MathF.Max(0f, r / size - inset))), Color.White);
        var border = MathF.Ceiling(r + 2f);
        return Sprite.CreateSliced(painter.ToTexture($"RoundedOutline{radius}x{width}"), new Vector4(border), 100f * Density);
    });

    /// <summary>
    /// A soft shadow of a rounded rectangle: the shape blurred over <paramref name="blur"/> UI units. Its image is
    /// the shape's rectangle grown by <see cref="ShadowSpread"/> of that blur on every side.
    /// </summary>
    public static Sprite SoftShadow(float radius, float blur) => Cached($"shadow {radius} {blur}", () =>
    {
        var r = radius * Density;
        var b = blur * Density;
        var margin = ShadowSpread(blur) * Density;
        var size = (int)MathF.Ceiling((margin + r) * 2f + 8f);
        var shape = Sdf.RoundRect(0.5f, 0.5f, 0.5f - margin / size, 0.5f - margin / size, r / size);
        var texture = ShadowTexture(size, shape, b);
        var border = MathF.Ceiling(margin + r + 2f);
        return Sprite.CreateSliced(texture, new Vector4(border), 100f * Density);
    });

    /// <summary>How far a shadow's image reaches beyond its shape, in UI units.</summary>
    public static float ShadowSpread(float blur) => blur * 1.2f;

    /// <summary>A white disc.</summary>
    public static Sprite Circle => Cached("circle", () =>
    {
        var painter = new IconPainter(128);
        painter.Fill(Sdf.Circle(0.5f, 0.5f, 0.5f - 1f / 128f), Color.White);
        return Sprite.Create(painter.ToTexture("Circle"), 100f * Density);
    });

    /// <summary>A sprite of a painted icon texture (shared by name).</summary>
    public static Sprite Icon(string name, int texels, Action<IconPainter> paint) => Cached("icon " + name, () =>
    {
        var painter = new IconPainter(texels);
        paint(painter);
        return Sprite.Create(painter.ToTexture(name), 100f * Density);
    });

    private static Texture2D ShadowTexture(int size, Func<Vector2, float> shape, float blurTexels)
    {
        var texels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var d = shape(p) * size / blurTexels;
                var t = Math.Clamp(0.5f - d * 0.5f, 0f, 1f);
                var alpha = t * t * (3f - 2f * t);
                texels[y * size + x] = new Color(1f, 1f, 1f, alpha);
            }
        }
        var texture = new Texture2D(size, size) { Name = "SoftShadow", FilterMode = FilterMode.Bilinear };
        texture.SetPixels32(texels);
        texture.Apply();
        return texture;
    }

    // Each sprite is painted once, outside the lock, so a warm-up on worker threads paints several at a time while
    // a caller asking for one being painted waits for it.
    private static Sprite Cached(string key, Func<Sprite> make)
    {
        Lazy<Sprite> entry;
        lock (_cache)
        {
            if (!_cache.TryGetValue(key, out entry!) || (entry.IsValueCreated && entry.Value.Texture.IsDestroyed))
            {
                entry = new Lazy<Sprite>(make, LazyThreadSafetyMode.ExecutionAndPublication);
                _cache[key] = entry;
            }
        }
        try
        {
            return entry.Value;
        }
        catch
        {
            // A failed painting is tried again on the next call, not remembered.
            lock (_cache)
            {
                if (_cache.TryGetValue(key, out var current) && ReferenceEquals(current, entry))
                    _cache.Remove(key);
            }
            throw;
        }
    }
}
