using System.Numerics;

namespace Engine;

/// <summary>
/// A UI picture: a sprite (or a plain colour when there is none) over the element's rectangle. A filled image
/// shows only part of its rectangle: a horizontal or vertical bar (origin 0 = left or bottom, 1 = right or top)
/// or a radial wipe, growing with <see cref="FillAmount"/> from 0 to 1. A sliced image keeps its sprite's borders
/// unstretched; a bar filled with a bordered sprite draws it sliced over the filled part (a pill stays a pill).
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private float _fillAmount = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>The sprite's texture; setting a texture shows all of it (a sprite over the whole texture).</summary>
    public Texture? Texture
    {
        get => _sprite?.Texture;
        set => _sprite = value is null ? null : Sprite.Create(value);
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (sprite-swap buttons use it).</summary>
    public Sprite? OverrideSprite
    {
        get => _overrideSprite ?? _sprite;
        set => _overrideSprite = value;
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where the fill starts; the meaning depends on <see cref="FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of radial fills.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Shown part, 0 to 1; applies when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? MathUtil.Clamp01(value) : 0f;
    }

    /// <summary>Scales the sliced borders: UI units per border texel are 100 ÷ (the sprite's pixels per unit × this).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Draw the middle of a sliced image (off leaves only the frame).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Keep the sprite's aspect ratio inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public override Texture? MainTexture => OverrideSprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's texels.</summary>
    public void SetNativeSize()
    {
        var s = OverrideSprite;
        if (s is null)
            return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Rect.Width, s.Rect.Height);
    }

    /// <summary>The part of the rectangle the sprite is drawn in (smaller than the rectangle when keeping aspect).</summary>
    public Rect DrawingRect()
    {
        var r = RectTransform.Rect;
        var s = OverrideSprite;
        if (!PreserveAspect || s is null || s.Rect.Width <= 0 || s.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0)
            return r;
        var spriteAspect = (float)s.Rect.Width / s.Rect.Height;
        var rectAspect = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteAspect > rectAspect)
        {
            var h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        var w = r.Height * spriteAspect;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    public override void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        var r = DrawingRect();
        var uv = SpriteUv();
        if (Type == ImageType.Sliced && OverrideSprite is { } sliced && sliced.Border != Vector4.Zero)
        {
            AddSliced(mesh, r, uv, sliced);
            return;
        }
        if (Type == ImageType.Filled && FillMethod is FillMethod.Horizontal or FillMethod.Vertical
            && OverrideSprite is { } bordered && bordered.Border != Vector4.Zero)
        {
            // A bordered sprite filled along an axis keeps its rounded ends: the whole shape, shortened.
            if (_fillAmount > 0f)
                AddSliced(mesh, FilledPart(r), uv, bordered);
            return;
        }
        if (Type != ImageType.Filled || _fillAmount >= 1f)
        {
            mesh.AddQuad(r, uv);
            return;
        }
        if (_fillAmount <= 0f)
            return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = r.Width * _fillAmount;
                    var x = FillOrigin == 1 ? r.XMax - w : r.XMin;
                    var u0 = uv.XMin + (x - r.XMin) / r.Width * uv.Width;
                    mesh.AddQuad(new Rect(x, r.Y, w, r.Height), new Rect(u0, uv.Y, uv.Width * _fillAmount, uv.Height));
                    break;
                }
            case FillMethod.Vertical:
                {
                    var h = r.Height * _fillAmount;
                    var y = FillOrigin == 1 ? r.YMax - h : r.YMin;
                    var v0 = uv.YMin + (y - r.YMin) / r.Height * uv.Height;
                    mesh.AddQuad(new Rect(r.X, y, r.Width, h), new Rect(uv.X, v0, uv.Width, uv.Height * _fillAmount));
                    break;
                }
            default:
                AddRadial(mesh, r, uv);
                break;
        }
    }

    private Rect FilledPart(Rect r)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * _fillAmount;
            return new Rect(FillOrigin == 1 ? r.XMax - w : r.XMin, r.Y, w, r.Height);
        }
        var h = r.Height * _fillAmount;
        return new Rect(r.X, FillOrigin == 1 ? r.YMax - h : r.YMin, r.Width, h);
    }

    /// <summary>Nine quads: fixed corners, edges stretched along one axis, the middle along both.</summary>
    private void AddSliced(UiMesh mesh, Rect r, Rect uv, Sprite sprite)
    {
        var multiplier = PixelsPerUnitMultiplier > 0 ? PixelsPerUnitMultiplier : 1f;
        var unitsPerTexel = 100f / (sprite.PixelsPerUnit * multiplier);
        var b = sprite.Border;
        float left = b.X * unitsPerTexel, bottom = b.Y * unitsPerTexel, right = b.Z * unitsPerTexel, top = b.W * unitsPerTexel;
        // A rectangle smaller than its borders shrinks them in proportion, as the corners must meet.
        if (left + right > r.Width && left + right > 0)
        {
            var k = r.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > r.Height && bottom + top > 0)
        {
            var k = r.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        var tw = (float)sprite.Rect.Width;
        var th = (float)sprite.Rect.Height;
        Span<float> xs = stackalloc float[4] { r.XMin, r.XMin + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc float[4] { r.YMin, r.YMin + bottom, r.YMax - top, r.YMax };
        Span<float> us = stackalloc float[4] { uv.XMin, uv.XMin + uv.Width * b.X / tw, uv.XMax - uv.Width * b.Z / tw, uv.XMax };
        Span<float> vs = stackalloc float[4] { uv.YMin, uv.YMin + uv.Height * b.Y / th, uv.YMax - uv.Height * b.W / th, uv.YMax };
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter)
                    continue;
                mesh.AddQuad(Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]), Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]));
            }
        }
    }

    private Rect SpriteUv()
    {
        var s = OverrideSprite;
        if (s is null)
            return new Rect(0, 0, 1, 1);
        var (min, max) = s.UvRect;
        return new Rect(min, max - min);
    }

    /// <summary>A wedge of the rectangle seen from the fill centre, as a triangle fan.</summary>
    private void AddRadial(UiMesh mesh, Rect r, Rect uv)
    {
        var origin = ((FillOrigin % 4) + 4) % 4;
        Vector2 center;
        float startDegrees;
        float range;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                // Corner centre; the wedge spans the two edges that meet there.
                center = origin switch
                {
                    0 => new Vector2(r.XMin, r.YMin),
                    1 => new Vector2(r.XMin, r.YMax),
                    2 => new Vector2(r.XMax, r.YMax),
                    _ => new Vector2(r.XMax, r.YMin),
                };
                startDegrees = origin switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                range = 90f;
                break;
            case FillMethod.Radial180:
                center = origin switch
                {
                    0 => new Vector2(r.Center.X, r.YMin),
                    1 => new Vector2(r.XMin, r.Center.Y),
                    2 => new Vector2(r.Center.X, r.YMax),
                    _ => new Vector2(r.XMax, r.Center.Y),
                };
                startDegrees = origin switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                range = 180f;
                break;
            default:
                center = r.Center;
                // Starts pointing at the origin edge: bottom, right, top, left.
                startDegrees = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                range = 360f;
                break;
        }
        // The wedge's counter-clockwise end is at startDegrees + range; a clockwise fill starts there.
        var sweep = range * _fillAmount;
        float a0;
        float sign;
        if (FillClockwise)
        {
            a0 = FillMethod == FillMethod.Radial360 ? startDegrees : startDegrees + range;
            sign = -1f;
        }
        else
        {
            a0 = startDegrees;
            sign = 1f;
        }

        Span<float> cornerRel = stackalloc float[4];
        Span<Vector2> cornerPos = stackalloc Vector2[4];
        var count = 0;
        Span<Vector2> corners = stackalloc Vector2[4] { r.Min, new Vector2(r.XMax, r.YMin), r.Max, new Vector2(r.XMin, r.YMax) };
        foreach (var c in corners)
        {
            var d = c - center;
            if (d.LengthSquared() < 1e-8f)
                continue;
            var angle = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
            var rel = Wrap360((angle - a0) * sign);
            if (rel > 1e-4f && rel < sweep - 1e-4f)
            {
                var k = count++;
                while (k > 0 && cornerRel[k - 1] > rel)
                {
                    cornerRel[k] = cornerRel[k - 1];
                    cornerPos[k] = cornerPos[k - 1];
                    k--;
                }
                cornerRel[k] = rel;
                cornerPos[k] = c;
            }
        }

        var first = mesh.Vertices.Count;
        mesh.Vertices.Add(Vertex(center, r, uv));
        mesh.Vertices.Add(Vertex(EdgePoint(center, a0, r), r, uv));
        for (var i = 0; i < count; i++)
            mesh.Vertices.Add(Vertex(cornerPos[i], r, uv));
        mesh.Vertices.Add(Vertex(EdgePoint(center, a0 + sign * sweep, r), r, uv));
        for (var i = first + 1; i < mesh.Vertices.Count - 1; i++)
        {
            mesh.Indices.Add(first);
            mesh.Indices.Add(i);
            mesh.Indices.Add(i + 1);
        }
    }

    private static float Wrap360(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    /// <summary>Where a ray from the centre at an angle leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Vector2 center, float degrees, Rect r)
    {
        var rad = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = float.PositiveInfinity;
        if (d.X > 1e-6f)
            t = MathF.Min(t, (r.XMax - center.X) / d.X);
        else if (d.X < -1e-6f)
            t = MathF.Min(t, (r.XMin - center.X) / d.X);
        if (d.Y > 1e-6f)
            t = MathF.Min(t, (r.YMax - center.Y) / d.Y);
        else if (d.Y < -1e-6f)
            t = MathF.Min(t, (r.YMin - center.Y) / d.Y);
        if (!float.IsFinite(t) || t < 0)
            t = 0;
        var p = center + d * t;
        return new Vector2(Math.Clamp(p.X, r.XMin, r.XMax), Math.Clamp(p.Y, r.YMin, r.YMax));
    }

    private static UiVertex Vertex(Vector2 p, Rect r, Rect uv)
    {
        var n = new Vector2(r.Width != 0 ? (p.X - r.X) / r.Width : 0, r.Height != 0 ? (p.Y - r.Y) / r.Height : 0);
        return new UiVertex(p, uv.PointAt(n));
    }
}
