using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    private const float SpanEpsilon = FlatShape.SpanEpsilon;

    /// <summary>Above this many shapes, rows are painted into a scratch image instead (each row would test them all).</summary>
    private const int MaxRowShapes = 16;

    private Color32[] _scratch = new Color32[64 * 64];
    private Vector4[] _clip = new Vector4[256];
    private FlatShape[] _shapes = new FlatShape[MaxRowShapes];
    private RowSpan[] _rowSpans = new RowSpan[MaxRowShapes];
    private Color32[] _row = new Color32[256];
    private int _shapeCount;
    private bool _collecting;
    private bool _collectFailed;

    /// <summary>
    /// Whether frames of flat opaque items are written row by row straight into the target (one pass per row) rather
    /// than painted into a scratch image and copied back; both give the same texels.
    /// </summary>
    internal bool WritesRowsDirectly { get; set; } = true;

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

        // What the last render left in each row is known when it wrote the rows itself and nothing wrote since.
        var rowsKnown = clears && !full && state.RowsKnown;
        if (!region.IsEmpty)
        {
            RectInt changed;
            state.RowsKnown = false;
            if (WritesRowsDirectly && CollectFlatShapes(items, viewProjection, width, height, region))
            {
                if (_shapeCount <= MaxRowShapes)
                {
                    changed = DrawRows(target, region, clears, background, state, rowsKnown);
                    state.RowsKnown = clears;
                }
                else
                {
                    var scratch = PrepareScratch(target, region, clears, background);
                    for (var i = 0; i < _shapeCount; i++)
                        Paint(_shapes[i], region, scratch);
                    changed = CopyBack(scratch, region, target);
                }
            }
            else
            {
                var scratch = PrepareScratch(target, region, clears, background);
                foreach (var item in items)
                    DrawItem(item, viewProjection, width, height, region, scratch);
                changed = CopyBack(scratch, region, target);
            }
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

    private Span<Color32> PrepareScratch(RenderTexture target, RectInt region, bool clears, Color32 background)
    {
        var area = region.Area;
        if (_scratch.Length < area)
            _scratch = new Color32[Math.Max(area, _scratch.Length * 2)];
        var scratch = _scratch.AsSpan(0, area);
        if (clears)
            scratch.Fill(background);
        else
            CopyOut(target, region, scratch);
        return scratch;
    }

    /// <summary>
    /// Turns every item into flat shapes (kept in draw order) without drawing them; false when an item is not flat
    /// and opaque (textured, vertex-coloured or blended), which needs the per-texel path.
    /// </summary>
    private bool CollectFlatShapes(List<DrawItem> items, Matrix4x4 viewProjection, int width, int height, RectInt region)
    {
        _shapeCount = 0;
        _collecting = true;
        _collectFailed = false;
        for (var i = 0; i < items.Count && !_collectFailed; i++)
            DrawItem(items[i], viewProjection, width, height, region, default);
        _collecting = false;
        return !_collectFailed;
    }

    /// <summary>
    /// Writes the region row by row straight into the target: each row is the background with the runs of the
    /// shapes crossing it painted in order. A row with one run (the usual brush) is written as the difference from
    /// the run the last render left there when that is known (a moving brush rewrites only its leading and trailing
    /// texels), otherwise as three fills that compare with what the target holds. Rows with several runs of
    /// different colours or with gaps are assembled in a one-row scratch first. Only texels that really change are
    /// stored and reported.
    /// </summary>
    private RectInt DrawRows(RenderTexture target, RectInt region, bool clears, Color32 background, CpuCameraState state, bool rowsKnown)
    {
        var changed = new ChangedRectTracker();
        var regionWidth = region.Width;
        if (_row.Length < regionWidth)
            _row = new Color32[Math.Max(regionWidth, _row.Length * 2)];
        if (state.RowRuns.Length < target.Height)
        {
            state.RowRuns = new RowRun[target.Height];
            rowsKnown = false;
        }
        var runs = state.RowRuns;
        int knownFrom = state.RowRunsFrom, knownTo = state.RowRunsTo;
        var bg = Unsafe.BitCast<Color32, uint>(background);
        ref var texels = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetArrayDataReference(target.Data));
        var shapes = _shapes.AsSpan(0, _shapeCount);
        var spans = _rowSpans;
        for (var py = region.Y; py < region.YMax; py++)
        {
            // Columns are the target's: the row reference is its first texel.
            ref var row = ref Unsafe.Add(ref texels, py * target.Width);
            var count = 0;
            for (var s = 0; s < shapes.Length; s++)
            {
                ref readonly var shape = ref shapes[s];
                if (py >= shape.MinY && py <= shape.MaxY && shape.Span(py, out var lo, out var hi))
                    spans[count++] = new RowSpan(lo, hi, Unsafe.BitCast<Color32, uint>(shape.Color));
            }
            RowRun run;
            if (count == 0)
                run = RowRun.None;
            else if (count == 1 || IsOneRun(spans.AsSpan(0, count)))
                run = new RowRun(spans[0].Lo, spans[0].Hi, spans[0].Color);
            else
            {
                runs[py] = RowRun.Unknown;
                WriteAssembledRow(ref row, region, clears, background, spans.AsSpan(0, count), py, ref changed);
                continue;
            }
            var old = !rowsKnown ? RowRun.Unknown : py >= knownFrom && py < knownTo ? runs[py] : RowRun.None;
            runs[py] = run;
            if (old.IsKnown)
            {
                // The row holds the background with the old run: write only where old and new differ.
                WriteOutside(ref row, old.Lo, old.Hi, run, bg, py, ref changed);
                if (run.Color == old.Color)
                    WriteOutside(ref row, run.Lo, run.Hi, old, run.Color, py, ref changed);
                else
                    WriteRun(ref row, run.Lo, run.Hi + 1, run.Color, py, ref changed);
                continue;
            }
            if (run.IsEmpty)
            {
                if (clears)
                    WriteRun(ref row, region.X, region.XMax, bg, py, ref changed);
                continue;
            }
            if (clears)
                WriteRun(ref row, region.X, run.Lo, bg, py, ref changed);
            WriteRun(ref row, run.Lo, run.Hi + 1, run.Color, py, ref changed);
            if (clears)
                WriteRun(ref row, run.Hi + 1, region.XMax, bg, py, ref changed);
        }
        state.RowRunsFrom = region.Y;
        state.RowRunsTo = region.YMax;
        return changed.Rect;
    }


    /// <summary>Paints several runs of a row in order over the background (or the target's texels) in a one-row scratch, then stores what differs.</summary>
    private void WriteAssembledRow(ref uint row, RectInt region, bool clears, Color32 background, Span<RowSpan> spans, int py, ref ChangedRectTracker changed)
    {
        var scratch = _row.AsSpan(0, region.Width);
        ref var start = ref Unsafe.Add(ref row, region.X);
        if (clears)
            scratch.Fill(background);
        else
            MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<uint, Color32>(ref start), region.Width).CopyTo(scratch);
        foreach (var span in spans)
            scratch.Slice(span.Lo - region.X, span.Hi - span.Lo + 1).Fill(Unsafe.BitCast<uint, Color32>(span.Color));
        if (TexelRows.CopyIfChanged(ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(scratch)), ref start, region.Width, out var first, out var last))
            changed.AddRow(py, region.X + first, region.X + last);
    }

    /// <summary>Fills the texels lo..hi (inclusive) that lie outside another run with a value.</summary>
    private static void WriteOutside(ref uint row, int lo, int hi, RowRun other, uint value, int py, ref ChangedRectTracker changed)
    {
        if (lo > hi)
            return;
        if (other.IsEmpty || other.Hi < lo || other.Lo > hi)
        {
            WriteRun(ref row, lo, hi + 1, value, py, ref changed);
            return;
        }
        WriteRun(ref row, lo, other.Lo, value, py, ref changed);
        WriteRun(ref row, other.Hi + 1, hi + 1, value, py, ref changed);
    }

    /// <summary>Fills texels [from, to) of a target row with one value where they differ, noting what changed.</summary>
    private static void WriteRun(ref uint row, int from, int to, uint value, int py, ref ChangedRectTracker changed)
    {
        if (to > from && TexelRows.FillIfChanged(ref Unsafe.Add(ref row, from), to - from, value, out var first, out var last))
            changed.AddRow(py, from + first, from + last);
    }

    /// <summary>
    /// Whether runs of one colour join into a single run (shapes of one mesh sharing edges); if so it is left in the
    /// first entry. Order does not matter then, as every texel they cover gets the same colour.
    /// </summary>
    private static bool IsOneRun(Span<RowSpan> spans)
    {
        var color = spans[0].Color;
        for (var i = 1; i < spans.Length; i++)
        {
            if (spans[i].Color != color)
                return false;
        }
        int lo = spans[0].Lo, hi = spans[0].Hi, left = spans.Length - 1;
        // Absorb every run touching the joined one until none is left or none touches (few runs, so this stays cheap).
        for (var grew = true; grew && left > 0;)
        {
            grew = false;
            for (var i = 1; i < spans.Length; i++)
            {
                ref var s = ref spans[i];
                if (s.Joined || s.Lo > hi + 1 || s.Hi < lo - 1)
                    continue;
                s.Joined = true;
                lo = Math.Min(lo, s.Lo);
                hi = Math.Max(hi, s.Hi);
                left--;
                grew = true;
            }
        }
        if (left > 0)
            return false;
        spans[0] = new RowSpan(lo, hi, color);
        return true;
    }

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

    private static RectInt CopyBack(Span<Color32> scratch, RectInt region, RenderTexture target)
    {
        var changed = new ChangedRectTracker();
        ref var src = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(scratch));
        ref var dst = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetArrayDataReference(target.Data));
        for (var row = 0; row < region.Height; row++)
        {
            var y = region.Y + row;
            if (TexelRows.CopyIfChanged(ref Unsafe.Add(ref src, row * region.Width), ref Unsafe.Add(ref dst, y * target.Width + region.X), region.Width, out var first, out var last))
                changed.AddRow(y, region.X + first, region.X + last);
        }
        return changed.Rect;
    }

    /// <summary>One shape's run of texels on the row being written, in target columns.</summary>
    private struct RowSpan
    {
        public int Lo;
        public int Hi;
        public uint Color;
        public bool Joined;

        public RowSpan(int lo, int hi, uint color)
        {
            Lo = lo;
            Hi = hi;
            Color = color;
            Joined = false;
        }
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
