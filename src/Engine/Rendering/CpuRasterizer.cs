using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a camera's items into its target texture on the CPU: unlit, flat or textured triangles with the camera's
/// clear colour, layer culling done by the caller. Only the rectangle that can have changed is touched: the screen
/// bounds of what is drawn this frame and of what was drawn last frame (the rest of the target still holds the clear
/// colour). The new texels are compared with the old ones so the target records just the rectangle that really
/// changed, which is all its GPU copy uploads. Anything else writing into the target makes the next render a full one.
/// </summary>
internal sealed class CpuRasterizer
{
    /// <summary>How far (in texels) opaque spans reach past an edge, so triangles sharing it leave no gap.</summary>
    private const float SpanEpsilon = 1e-3f;

    private Color32[] _scratch = new Color32[64 * 64];
    private Vector4[] _clip = new Vector4[256];

    /// <summary>Renders and returns the number of texels touched.</summary>
    public long Render(Camera camera, List<DrawItem> items)
    {
        var target = camera.TargetTexture!;
        var state = camera.CpuState;
        var viewProjection = camera.ViewProjectionMatrix;
        int width = target.Width, height = target.Height;

        var footprint = RectInt.Empty;
        foreach (var item in items)
            footprint = footprint.Union(ScreenBounds(item.Mesh.Bounds, item.LocalToWorld * viewProjection, width, height));

        var clears = camera.ClearFlags == CameraClearFlags.SolidColor;
        var background = (Color32)camera.BackgroundColor;
        var full = !state.Valid || !ReferenceEquals(state.Target, target) || state.TargetVersion != target.Version
            || state.ClearFlags != camera.ClearFlags || state.Background != camera.BackgroundColor;
        RectInt region;
        if (!clears)
            region = footprint;
        else if (full)
            region = target.Bounds;
        else
            region = footprint.Union(state.Footprint);

        if (!region.IsEmpty)
        {
            var area = region.Area;
            if (_scratch.Length < area)
                _scratch = new Color32[Math.Max(area, _scratch.Length * 2)];
            var scratch = _scratch.AsSpan(0, area);
            if (clears)
                scratch.Fill(background);
            else
                CopyOut(target, region, scratch);
            foreach (var item in items)
                DrawItem(item, viewProjection, width, height, region, scratch);
            var changed = CopyBack(scratch, region, target);
            target.MarkChanged(changed);
        }

        state.Valid = true;
        state.Target = target;
        state.TargetVersion = target.Version;
        state.Footprint = footprint;
        state.Background = camera.BackgroundColor;
        state.ClearFlags = camera.ClearFlags;
        return region.Area;
    }

    /// <summary>The texels covered by a local box after projection, clipped to the target.</summary>
    internal static RectInt ScreenBounds(Bounds local, Matrix4x4 localToClip, int width, int height)
    {
        var min = local.Min;
        var max = local.Max;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), localToClip);
            if (clip.W <= 1e-6f)
                return new RectInt(0, 0, width, height); // crosses the camera plane: assume it covers everything
            var sx = (clip.X / clip.W + 1f) * 0.5f * width;
            var sy = (clip.Y / clip.W + 1f) * 0.5f * height;
            x0 = MathF.Min(x0, sx);
            y0 = MathF.Min(y0, sy);
            x1 = MathF.Max(x1, sx);
            y1 = MathF.Max(y1, sy);
        }
        // A texel is drawn when its centre (x + 0.5) is inside, so floor and ceiling of the corners hold every one.
        var rect = RectInt.FromMinMax((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
        return rect.Intersect(new RectInt(0, 0, width, height));
    }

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
        for (var t = 0; t + 2 < tris.Length; t += 3)
            Triangle(tris[t], tris[t + 1], tris[t + 2], ref shade, width, height, region, scratch);
    }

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

        var topLeft0 = IsTopLeft(x1, y1, x2, y2);
        var topLeft1 = IsTopLeft(x2, y2, x0, y0);
        var topLeft2 = IsTopLeft(x0, y0, x1, y1);
        var invArea = 1f / area;
        var regionWidth = region.Width;
        var e0 = new EdgeCrossing(x1, y1, x2, y2);
        var e1 = new EdgeCrossing(x2, y2, x0, y0);
        var e2 = new EdgeCrossing(x0, y0, x1, y1);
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
            if (shade.IsConstant && !shade.Blend)
            {
                scratch.Slice(rowStart + lo, hi - lo + 1).Fill(shade.Constant);
                continue;
            }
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
                var color = shade.Color;
                if (shade.Colors is { } colors)
                    color *= (Color)colors[i0] * b0 + (Color)colors[i1] * b1 + (Color)colors[i2] * b2;
                if (shade.Texture is { } texture)
                {
                    var uv = shade.Uv is { } uvs ? uvs[i0] * b0 + uvs[i1] * b1 + uvs[i2] * b2 : Vector2.Zero;
                    uv = uv * shade.UvScale + shade.UvOffset;
                    color *= (Color)texture.SampleNearest(uv.X, uv.Y);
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

    /// <summary>
    /// Where an edge a→b (interior on its left, y up) crosses each row: the texels on the inner side of it. Going up
    /// it bounds the row on the right, going down on the left; a horizontal edge keeps or drops whole rows.
    /// </summary>
    private readonly struct EdgeCrossing
    {
        private readonly float _ax;
        private readonly float _ay;
        private readonly float _dxPerDy;
        private readonly int _kind; // 1: bounds on the left, -1: on the right, 0: horizontal
        private readonly bool _keepsRowsBelow;

        public EdgeCrossing(float ax, float ay, float bx, float by)
        {
            _ax = ax;
            _ay = ay;
            var dy = by - ay;
            _kind = dy < 0f ? 1 : dy > 0f ? -1 : 0;
            _dxPerDy = dy != 0f ? (bx - ax) / dy : 0f;
            _keepsRowsBelow = bx < ax; // a horizontal edge going left has the interior below it
        }

        public void Bound(float cy, ref float lo, ref float hi)
        {
            if (_kind == 0)
            {
                if (_keepsRowsBelow ? cy > _ay : cy < _ay)
                    lo = float.MaxValue;
                return;
            }
            var cross = _ax + _dxPerDy * (cy - _ay) - 0.5f;
            if (_kind > 0)
                lo = MathF.Max(lo, cross);
            else
                hi = MathF.Min(hi, cross);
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

    private static void CopyOut(RenderTexture target, RectInt region, Span<Color32> scratch)
    {
        for (var row = 0; row < region.Height; row++)
            target.Data.AsSpan((region.Y + row) * target.Width + region.X, region.Width).CopyTo(scratch.Slice(row * region.Width, region.Width));
    }

    private static RectInt CopyBack(ReadOnlySpan<Color32> scratch, RectInt region, RenderTexture target)
    {
        var changed = new ChangedRectTracker();
        for (var row = 0; row < region.Height; row++)
        {
            var y = region.Y + row;
            var dst = target.Data.AsSpan(y * target.Width + region.X, region.Width);
            var src = scratch.Slice(row * region.Width, region.Width);
            if (TexelRows.CopyIfChanged(src, dst, out var first, out var last))
            {
                changed.Add(region.X + first, y);
                changed.Add(region.X + last, y);
            }
        }
        return changed.Rect;
    }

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
