using System.Numerics;
using Engine;

namespace App.Content.Ui;

/// <summary>
/// Paints anti-aliased flat shapes into a square texture from signed distance functions, layer over layer, so the
/// game's icons and panel pieces are drawn in code. Coordinates are in icon units: (0, 0) bottom left to (1, 1) top
/// right, whatever the texel size; edges are softened over one texel.
/// </summary>
internal sealed class IconPainter
{
    private readonly int _size;
    private readonly Vector4[] _premultiplied;

    public IconPainter(int size)
    {
        _size = Math.Max(4, size);
        _premultiplied = new Vector4[_size * _size];
    }

    public int Size => _size;

    /// <summary>One texel in icon units (the width of the soft edge).</summary>
    public float Texel => 1f / _size;

    /// <summary>Fills the region where <paramref name="distance"/> is negative (distance in icon units).</summary>
    public IconPainter Fill(Func<Vector2, float> distance, Color color, float softness = 1f)
    {
        var edge = Texel * MathF.Max(softness, 0.01f);
        var c = new Vector4(color.R * color.A, color.G * color.A, color.B * color.A, color.A);
        for (var y = 0; y < _size; y++)
        {
            for (var x = 0; x < _size; x++)
            {
                var p = new Vector2((x + 0.5f) / _size, (y + 0.5f) / _size);
                var coverage = Math.Clamp(0.5f - distance(p) / edge, 0f, 1f);
                if (coverage <= 0f)
                    continue;
                ref var dst = ref _premultiplied[y * _size + x];
                dst = c * coverage + dst * (1f - color.A * coverage);
            }
        }
        return this;
    }

    /// <summary>Fills a ring along the outline of a shape: |distance| below half the width.</summary>
    public IconPainter Stroke(Func<Vector2, float> distance, float width, Color color) =>
        Fill(p => MathF.Abs(distance(p)) - width * 0.5f, color);

    /// <summary>Clears (makes transparent) where the shape lies, with a soft edge: cut-outs.</summary>
    public IconPainter Erase(Func<Vector2, float> distance)
    {
        var edge = Texel;
        for (var i = 0; i < _premultiplied.Length; i++)
        {
            var p = new Vector2((i % _size + 0.5f) / _size, (i / _size + 0.5f) / _size);
            var coverage = Math.Clamp(0.5f - distance(p) / edge, 0f, 1f);
            _premultiplied[i] *= 1f - coverage;
        }
        return this;
    }

    /// <summary>The painting as a texture with straight alpha; transparent texels take their neighbours' colour so filtering leaves no dark fringe.</summary>
    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(_size, _size) { Name = name, FilterMode = FilterMode.Bilinear };
        texture.SetPixels32(ToTexels());
        texture.Apply();
        return texture;
    }

    /// <summary>The painting as straight-alpha texels, bottom row first (the texture layout).</summary>
    public Color32[] ToTexels()
    {
        var texels = new Color32[_premultiplied.Length];
        var colors = new Vector3[_premultiplied.Length];
        var known = new bool[_premultiplied.Length];
        for (var i = 0; i < _premultiplied.Length; i++)
        {
            var v = _premultiplied[i];
            if (v.W > 0.001f)
            {
                colors[i] = new Vector3(v.X, v.Y, v.Z) / v.W;
                known[i] = true;
            }
        }
        BleedColours(colors, known);
        for (var i = 0; i < texels.Length; i++)
        {
            var c = Vector3.Clamp(colors[i], Vector3.Zero, Vector3.One);
            texels[i] = new Color(c.X, c.Y, c.Z, Math.Clamp(_premultiplied[i].W, 0f, 1f));
        }
        return texels;
    }

    private void BleedColours(Vector3[] colors, bool[] known)
    {
        for (var pass = 0; pass < 3; pass++)
        {
            var grown = (bool[])known.Clone();
            for (var y = 0; y < _size; y++)
            {
                for (var x = 0; x < _size; x++)
                {
                    var i = y * _size + x;
                    if (known[i])
                        continue;
                    var sum = Vector3.Zero;
                    var n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if ((uint)nx >= (uint)_size || (uint)ny >= (uint)_size || !known[ny * _size + nx])
                                continue;
                            sum += colors[ny * _size + nx];
                            n++;
                        }
                    }
                    if (n > 0)
                    {
                        colors[i] = sum / n;
                        grown[i] = true;
                    }
                }
            }
            Array.Copy(grown, known, known.Length);
        }
    }
}

/// <summary>Signed distances of the shapes icons are made of (negative inside), in icon units.</summary>
internal static class Sdf
{
    public static Func<Vector2, float> Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>A rectangle centred at (cx, cy) with half extents and corner radius, turned by an angle in degrees.</summary>
    public static Func<Vector2, float> RoundRect(float cx, float cy, float halfWidth, float halfHeight, float radius, float degrees = 0f)
    {
        var rad = -degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        radius = MathF.Min(radius, MathF.Min(halfWidth, halfHeight));
        return p =>
        {
            var d = p - new Vector2(cx, cy);
            d = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            var q = Vector2.Abs(d) - new Vector2(halfWidth - radius, halfHeight - radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    /// <summary>A line from a to b with round ends of radius r.</summary>
    public static Func<Vector2, float> Capsule(float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        var lengthSquared = MathF.Max(ba.LengthSquared(), 1e-8f);
        return p =>
        {
            var pa = p - a;
            var h = Math.Clamp(Vector2.Dot(pa, ba) / lengthSquared, 0f, 1f);
            return (pa - ba * h).Length() - r;
        };
    }

    /// <summary>A closed polygon (points in order), rounded outward by <paramref name="rounding"/>.</summary>
    public static Func<Vector2, float> Polygon(float rounding, params Vector2[] points)
    {
        var v = (Vector2[])points.Clone();
        return p =>
        {
            var d = Vector2.DistanceSquared(p, v[0]);
            var sign = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                var c1 = p.Y >= v[i].Y;
                var c2 = p.Y < v[j].Y;
                var c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                    sign = -sign;
            }
            return sign * MathF.Sqrt(d) - rounding;
        };
    }

    /// <summary>A star of <paramref name="points"/> tips between an outer and an inner radius, first tip up.</summary>
    public static Func<Vector2, float> Star(float cx, float cy, float outer, float inner, int points = 5, float rounding = 0f)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector2(cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r);
        }
        return Polygon(rounding, corners);
    }

    /// <summary>An arc of a circle between two angles (degrees, counter-clockwise from +x), as a band of a width with round ends.</summary>
    public static Func<Vector2, float> Arc(float cx, float cy, float r, float fromDegrees, float toDegrees, float width)
    {
        var c = new Vector2(cx, cy);
        var a0 = fromDegrees * MathF.PI / 180f;
        var a1 = toDegrees * MathF.PI / 180f;
        var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
        var p1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        return p =>
        {
            var d = p - c;
            var angle = MathF.Atan2(d.Y, d.X);
            if (angle < a0)
                angle += 2f * MathF.PI;
            if (angle >= a0 && angle <= a1)
                return MathF.Abs(d.Length() - r) - width * 0.5f;
            return MathF.Min(Vector2.Distance(p, p0), Vector2.Distance(p, p1)) - width * 0.5f;
        };
    }

    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));

    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));
}
