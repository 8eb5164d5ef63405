using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

// Items turned into triangles and quads: flat ones become shapes, the rest are shaded texel by texel.
internal sealed partial class CpuRasterizer
{
    // A byte's channel value as the Color32-to-Color conversion gives it (b / 255f), looked up instead of divided.
    private static readonly float[] _byteToUnit = Enumerable.Range(0, 256).Select(b => b / 255f).ToArray();

    /// <summary>Paints a shape into a scratch image of the region.</summary>
    private static void Paint(in FlatShape shape, RectInt region, Span<Color32> scratch)
    {
        var regionWidth = region.Width;
        for (var py = shape.MinY; py <= shape.MaxY; py++)
        {
            if (shape.Span(py, out var lo, out var hi))
                scratch.Slice((py - region.Y) * regionWidth - region.X + lo, hi - lo + 1).Fill(shape.Color);
        }
    }

    /// <summary>Draws a flat shape now, or keeps it for the row pass while shapes are being collected.</summary>
    private void Emit(in FlatShape shape, RectInt region, Span<Color32> scratch)
    {
        if (shape.MinX > shape.MaxX || shape.MinY > shape.MaxY)
            return;
        if (!_collecting)
        {
            Paint(shape, region, scratch);
            return;
        }
        if (_shapeCount == _shapes.Length)
        {
            Array.Resize(ref _shapes, _shapes.Length * 2);
            Array.Resize(ref _rowSpans, _shapes.Length);
        }
        _shapes[_shapeCount++] = shape;
    }

    // Runs rarely (a carpet's silhouette) over many texels: compiled optimized at once rather than tiered up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawItem(in DrawItem item, Matrix4x4 viewProjection, int width, int height, RectInt region, Span<Color32> scratch)
    {
        var mesh = item.Mesh;
        var vertices = mesh.Vertices;
        if (_clip.Length < vertices.Length)
            _clip = new Vector4[Math.Max(vertices.Length, _clip.Length * 2)];
        var localToClip = item.LocalToWorld * viewProjection;
        for (var i = 0; i < vertices.Length; i++)
            _clip[i] = Vector4.Transform(new Vector4(vertices[i], 1f), localToClip);

        var material = item.Material;
        var shade = new Shading
        {
            Color = item.Color,
            Texture = item.MainTexture,
            UvScale = material.MainTextureScale,
            UvOffset = material.MainTextureOffset,
            Uv = mesh.Uv.Length == vertices.Length ? mesh.Uv : null,
            Colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null,
            Blend = material.IsTransparent,
            Cull = material.EffectiveCull,
        };
        shade.Constant = shade.Color;
        shade.IsConstant = shade.Texture is null && shade.Colors is null;
        var tris = mesh.GetTriangles(item.SubMesh);
        var flat = shade.IsConstant && !shade.Blend;
        if (_collecting && !flat)
        {
            _collectFailed = true; // textured, vertex-coloured or blended: the caller draws every item per texel instead
            return;
        }
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            // Quads built as (a, b, c) + (a, c, d) are filled as one shape when flat: half the row work.
            if (flat && t + 5 < tris.Length && tris[t + 3] == tris[t] && tris[t + 4] == tris[t + 2]
                && FlatQuad(tris[t], tris[t + 1], tris[t + 2], tris[t + 5], ref shade, width, height, region, scratch))
            {
                t += 3;
                continue;
            }
            Triangle(tris[t], tris[t + 1], tris[t + 2], ref shade, width, height, region, scratch);
        }
    }

    /// <summary>
    /// Fills a convex quad a-b-c-d with the flat colour; false (nothing drawn) when it is not a convex quad facing
    /// the same way as both its triangles, so the caller draws the triangles instead.
    /// </summary>
    // Runs rarely (a carpet's silhouette) over many texels: compiled optimized at once rather than tiered up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool FlatQuad(int ia, int ib, int ic, int id, ref Shading shade, int width, int height, RectInt region, Span<Color32> scratch)
    {
        var ca = _clip[ia];
        var cb = _clip[ib];
        var cc = _clip[ic];
        var cd = _clip[id];
        if (ca.W <= 1e-6f || cb.W <= 1e-6f || cc.W <= 1e-6f || cd.W <= 1e-6f)
            return false;
        if ((ca.Z > ca.W && cb.Z > cb.W && cc.Z > cc.W && cd.Z > cd.W) || (ca.Z < -ca.W && cb.Z < -cb.W && cc.Z < -cc.W && cd.Z < -cd.W))
            return true; // wholly beyond the far or before the near plane
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = ToScreen(ca, width, height);
        p[1] = ToScreen(cb, width, height);
        p[2] = ToScreen(cc, width, height);
        p[3] = ToScreen(cd, width, height);
        // Every corner must turn the same way (convex, not degenerate).
        float sign = 0f;
        for (var i = 0; i < 4; i++)
        {
            var e1 = p[(i + 1) % 4] - p[i];
            var e2 = p[(i + 2) % 4] - p[(i + 1) % 4];
            var turn = e1.X * e2.Y - e1.Y * e2.X;
            if (turn == 0f || !float.IsFinite(turn))
                return false;
            if (sign == 0f)
                sign = turn;
            else if ((turn > 0f) != (sign > 0f))
                return false;
        }
        var front = sign < 0f; // clockwise on screen, y up
        if ((shade.Cull == CullMode.Back && !front) || (shade.Cull == CullMode.Front && front))
            return true; // culled: nothing to draw, and the triangles would be culled too
        if (sign < 0f)
        {
            (p[1], p[3]) = (p[3], p[1]); // counter-clockwise from here on
        }
        float minXf = float.MaxValue, maxXf = float.MinValue, minYf = float.MaxValue, maxYf = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            minXf = MathF.Min(minXf, p[i].X);
            maxXf = MathF.Max(maxXf, p[i].X);
            minYf = MathF.Min(minYf, p[i].Y);
            maxYf = MathF.Max(maxYf, p[i].Y);
        }
        var minX = Math.Max(region.X, (int)MathF.Floor(minXf));
        var maxX = Math.Min(region.XMax - 1, (int)MathF.Ceiling(maxXf));
        var minY = Math.Max(region.Y, (int)MathF.Floor(minYf));
        var maxY = Math.Min(region.YMax - 1, (int)MathF.Ceiling(maxYf));
        if (minX > maxX || minY > maxY)
            return true;
        var e0 = new EdgeCrossing(p[0].X, p[0].Y, p[1].X, p[1].Y);
        var eb = new EdgeCrossing(p[1].X, p[1].Y, p[2].X, p[2].Y);
        var ec = new EdgeCrossing(p[2].X, p[2].Y, p[3].X, p[3].Y);
        var ed = new EdgeCrossing(p[3].X, p[3].Y, p[0].X, p[0].Y);
        Emit(new FlatShape(e0, eb, ec, ed, minX, maxX, minY, maxY, shade.Constant), region, scratch);
        return true;
    }

    private static Vector2 ToScreen(Vector4 clip, int width, int height)
    {
        var iw = 1f / clip.W;
        return new Vector2((clip.X * iw + 1f) * 0.5f * width, (clip.Y * iw + 1f) * 0.5f * height);
    }

    // Runs rarely (a carpet's silhouette) over many texels: compiled optimized at once rather than tiered up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Triangle(int i0, int i1, int i2, ref Shading shade, int width, int height, RectInt region, Span<Color32> scratch)
    {
        var c0 = _clip[i0];
        var c1 = _clip[i1];
        var c2 = _clip[i2];
        if (c0.W <= 1e-6f || c1.W <= 1e-6f || c2.W <= 1e-6f)
            return; // behind the camera plane; perspective targets are not clipped against it
        if ((c0.Z > c0.W && c1.Z > c1.W && c2.Z > c2.W) || (c0.Z < -c0.W && c1.Z < -c1.W && c2.Z < -c2.W))
            return; // wholly beyond the far or before the near plane
        float iw0 = 1f / c0.W, iw1 = 1f / c1.W, iw2 = 1f / c2.W;
        float x0 = (c0.X * iw0 + 1f) * 0.5f * width, y0 = (c0.Y * iw0 + 1f) * 0.5f * height;
        float x1 = (c1.X * iw1 + 1f) * 0.5f * width, y1 = (c1.Y * iw1 + 1f) * 0.5f * height;
        float x2 = (c2.X * iw2 + 1f) * 0.5f * width, y2 = (c2.Y * iw2 + 1f) * 0.5f * height;
        var area = (x1 - x0) * (y2 - y0) - (y1 - y0) * (x2 - x0);
        if (area == 0f || !float.IsFinite(area))
            return;
        // Front faces wind clockwise on screen (negative area with y up).
        var front = area < 0f;
        if ((shade.Cull == CullMode.Back && !front) || (shade.Cull == CullMode.Front && front))
            return;
        if (area < 0f)
        {
            (x1, x2) = (x2, x1);
            (y1, y2) = (y2, y1);
            (iw1, iw2) = (iw2, iw1);
            (i1, i2) = (i2, i1);
            area = -area;
        }
        var minX = Math.Max(region.X, (int)MathF.Floor(MathF.Min(x0, MathF.Min(x1, x2))));
        var maxX = Math.Min(region.XMax - 1, (int)MathF.Ceiling(MathF.Max(x0, MathF.Max(x1, x2))));
        var minY = Math.Max(region.Y, (int)MathF.Floor(MathF.Min(y0, MathF.Min(y1, y2))));
        var maxY = Math.Min(region.YMax - 1, (int)MathF.Ceiling(MathF.Max(y0, MathF.Max(y1, y2))));
        if (minX > maxX || minY > maxY)
            return;

        var e0 = new EdgeCrossing(x1, y1, x2, y2);
        var e1 = new EdgeCrossing(x2, y2, x0, y0);
        var e2 = new EdgeCrossing(x0, y0, x1, y1);
        if (shade.IsConstant && !shade.Blend)
        {
            Emit(new FlatShape(e0, e1, e2, minX, maxX, minY, maxY, shade.Constant), region, scratch);
            return;
        }
        var topLeft0 = IsTopLeft(x1, y1, x2, y2);
        var topLeft1 = IsTopLeft(x2, y2, x0, y0);
        var topLeft2 = IsTopLeft(x0, y0, x1, y1);
        var invArea = 1f / area;
        var regionWidth = region.Width;
        // What the texel loop reads of the corners, converted once per triangle (the same values it would convert).
        var colors = shade.Colors;
        var hasColors = colors is not null;
        Color col0 = default, col1 = default, col2 = default;
        if (hasColors)
        {
            col0 = colors![i0];
            col1 = colors[i1];
            col2 = colors[i2];
        }
        var texture = shade.Texture;
        var uvs = shade.Uv;
        Vector2 uv0 = default, uv1 = default, uv2 = default;
        if (uvs is not null)
        {
            uv0 = uvs[i0];
            uv1 = uvs[i1];
            uv2 = uvs[i2];
        }
        var baseColor = shade.Color;
        var uvScale = shade.UvScale;
        var uvOffset = shade.UvOffset;
        // The texture's nearest texel, read as Texture.SampleNearest reads it.
        var texels = texture?.Data;
        var texWidth = texture?.Width ?? 0;
        var texHeight = texture?.Height ?? 0;
        var repeat = texture?.WrapMode == TextureWrapMode.Repeat;
        for (var py = minY; py <= maxY; py++)
        {
            var cy = py + 0.5f;
            // The covered texels of a row form one run, bounded by where each edge crosses the row.
            float lof = minX, hif = maxX;
            e0.Bound(cy, ref lof, ref hif);
            e1.Bound(cy, ref lof, ref hif);
            e2.Bound(cy, ref lof, ref hif);
            if (lof > hif)
                continue;
            int lo, hi;
            if (!shade.Blend)
            {
                // Opaque: a hair of overlap along shared edges is harmless and leaves no gaps between triangles.
                lo = (int)MathF.Ceiling(MathF.Max(lof - SpanEpsilon, minX));
                hi = (int)MathF.Floor(MathF.Min(hif + SpanEpsilon, maxX));
            }
            else
            {
                // Blended: settle the ends with the exact test so texels on shared edges are drawn exactly once.
                lo = (int)Math.Clamp(MathF.Floor(lof), minX, maxX + 1);
                hi = (int)Math.Clamp(MathF.Ceiling(hif), minX - 1, maxX);
                while (lo > minX && Covers(lo - 0.5f, cy, x0, y0, x1, y1, x2, y2, topLeft0, topLeft1, topLeft2))
                    lo--;
                while (lo <= maxX && lo <= hi + 1 && !Covers(lo + 0.5f, cy, x0, y0, x1, y1, x2, y2, topLeft0, topLeft1, topLeft2))
                    lo++;
                if (hi < lo)
                    hi = lo;
                while (hi < maxX && Covers(hi + 1.5f, cy, x0, y0, x1, y1, x2, y2, topLeft0, topLeft1, topLeft2))
                    hi++;
                while (hi >= lo && !Covers(hi + 0.5f, cy, x0, y0, x1, y1, x2, y2, topLeft0, topLeft1, topLeft2))
                    hi--;
            }
            if (lo > hi)
                continue;
            var rowStart = (py - region.Y) * regionWidth - region.X;
            for (var px = lo; px <= hi; px++)
            {
                var cx = px + 0.5f;
                var w0 = (x2 - x1) * (cy - y1) - (y2 - y1) * (cx - x1);
                var w1 = (x0 - x2) * (cy - y2) - (y0 - y2) * (cx - x2);
                var w2 = (x1 - x0) * (cy - y0) - (y1 - y0) * (cx - x0);
                ref var dst = ref scratch[rowStart + px];
                var b0 = w0 * invArea * iw0;
                var b1 = w1 * invArea * iw1;
                var b2 = w2 * invArea * iw2;
                var norm = 1f / (b0 + b1 + b2);
                b0 *= norm;
                b1 *= norm;
                b2 *= norm;
                var color = baseColor;
                if (hasColors)
                    color *= col0 * b0 + col1 * b1 + col2 * b2;
                if (texels is not null)
                {
                    var uv = uvs is not null ? uv0 * b0 + uv1 * b1 + uv2 * b2 : Vector2.Zero;
                    uv = uv * uvScale + uvOffset;
                    float u = uv.X, v = uv.Y;
                    if (repeat)
                    {
                        u -= MathF.Floor(u);
                        v -= MathF.Floor(v);
                    }
                    var texel = texels[Math.Clamp((int)(v * texHeight), 0, texHeight - 1) * texWidth + Math.Clamp((int)(u * texWidth), 0, texWidth - 1)];
                    color *= new Color(_byteToUnit[texel.R], _byteToUnit[texel.G], _byteToUnit[texel.B], _byteToUnit[texel.A]);
                }
                if (shade.Blend)
                {
                    var a = Math.Clamp(color.A, 0f, 1f);
                    Color old = dst;
                    dst = new Color(
                        color.R * a + old.R * (1f - a),
                        color.G * a + old.G * (1f - a),
                        color.B * a + old.B * (1f - a),
                        a + old.A * (1f - a));
                }
                else
                {
                    dst = color;
                }
            }
        }
    }

    /// <summary>Whether a texel centre lies inside a counter-clockwise triangle (edges shared fairly by the top-left rule).</summary>
    private static bool Covers(float cx, float cy, float x0, float y0, float x1, float y1, float x2, float y2, bool topLeft0, bool topLeft1, bool topLeft2) =>
        Inside((x2 - x1) * (cy - y1) - (y2 - y1) * (cx - x1), topLeft0)
        && Inside((x0 - x2) * (cy - y2) - (y0 - y2) * (cx - x2), topLeft1)
        && Inside((x1 - x0) * (cy - y0) - (y1 - y0) * (cx - x0), topLeft2);

    /// <summary>Texel centres exactly on an edge belong to the triangle on its top or left side only.</summary>
    private static bool Inside(float w, bool topLeft) => w > 0f || (w == 0f && topLeft);

    /// <summary>Counter-clockwise triangles (y up): an edge is top if horizontal going left, left if going down.</summary>
    private static bool IsTopLeft(float ax, float ay, float bx, float by) => (ay == by && bx < ax) || by < ay;

    private struct Shading
    {
        public Color Color;
        public Color32 Constant;
        public bool IsConstant;
        public Texture? Texture;
        public Vector2 UvScale;
        public Vector2 UvOffset;
        public Vector2[]? Uv;
        public Color32[]? Colors;
        public bool Blend;
        public CullMode Cull;
    }
}
