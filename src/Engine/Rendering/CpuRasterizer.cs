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
internal sealed partial class CpuRasterizer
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

        if (clears && camera.Kept?.Find(items, viewProjection, target, camera.BackgroundColor) is { } image)
        {
            // The same things drawn before: the kept image is what rasterizing them would leave.
            target.MarkChanged(CopyBack(image, target.Bounds, target));
            state.RowsKnown = false;
            Remember(camera, state, target, footprint);
            return 0;
        }

        if (camera.RowsPerFrame > 0 && region.Height > camera.RowsPerFrame)
        {
            StartRows(camera, items, viewProjection, region, footprint, clears, background);
            return RenderRows(camera);
        }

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

        Remember(camera, state, target, footprint);
        if (clears)
            camera.Kept?.Keep(items, viewProjection, target, camera.BackgroundColor);
        return region.Area;
    }

    /// <summary>Takes what an image spread over frames draws; <see cref="RenderRows"/> then draws it band by band.</summary>
    private static void StartRows(Camera camera, List<DrawItem> items, in Matrix4x4 viewProjection, RectInt region, RectInt footprint, bool clears, Color32 background)
    {
        var state = camera.CpuState;
        var slice = state.Slice ??= new SlicedImage();
        slice.Items.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var d = items[i];
            slice.Items.Add(new DrawItem(d.Source, Snapshot(slice, i, d.Mesh, d.SubMesh), 0, d.Material, d.LocalToWorld, d.Distance, d.Order,
                d.Tint, d.TextureOverride, d.SortingOrder));
        }
        slice.Target = camera.TargetTexture;
        slice.ViewProjection = viewProjection;
        slice.Region = region;
        slice.Footprint = footprint;
        slice.NextRow = region.Y;
        slice.Clears = clears;
        slice.Background = background;
        slice.Changed = RectInt.Empty;
        slice.Active = true;
        state.RowsKnown = false;
    }

    /// <summary>The camera's copy number <paramref name="index"/> of a sub-mesh as it is now (arrays reused when they fit).</summary>
    private static Mesh Snapshot(SlicedImage slice, int index, Mesh source, int subMesh)
    {
        if (slice.Meshes.Count <= index)
            slice.Meshes.Add(new Mesh("rows in progress"));
        var copy = slice.Meshes[index];
        copy.Vertices = CopyOf(copy.Vertices, source.Vertices);
        copy.Uv = CopyOf(copy.Uv, source.Uv);
        copy.Colors = CopyOf(copy.Colors, source.Colors);
        copy.SetTriangles(CopyOf(copy.GetTriangles(0), source.GetTriangles(subMesh)), 0);
        return copy;
    }

    private static T[] CopyOf<T>(T[] reuse, T[] source)
    {
        var copy = reuse.Length == source.Length && !ReferenceEquals(reuse, source) ? reuse : new T[source.Length];
        source.CopyTo(copy, 0);
        return copy;
    }

    /// <summary>
    /// Draws the next <see cref="Camera.RowsPerFrame"/> rows of the camera's unfinished image and returns the texels
    /// touched. Every band is drawn texel by texel from what the image started with, the same texels a whole render
    /// leaves; the last one marks the changed rectangle and keeps the image as a whole render does.
    /// </summary>
    public long RenderRows(Camera camera)
    {
        var state = camera.CpuState;
        if (state.Slice is not { Active: true } slice)
            return 0;
        var target = slice.Target;
        if (target is null || target.IsDestroyed || !ReferenceEquals(camera.TargetTexture, target))
        {
            slice.Active = false;
            state.Invalidate();
            return 0;
        }
        var rows = camera.RowsPerFrame > 0 ? Math.Min(camera.RowsPerFrame, slice.Region.YMax - slice.NextRow) : slice.Region.YMax - slice.NextRow;
        var band = new RectInt(slice.Region.X, slice.NextRow, slice.Region.Width, rows);
        var scratch = PrepareScratch(target, band, slice.Clears, slice.Background);
        foreach (var item in slice.Items)
            DrawItem(item, slice.ViewProjection, target.Width, target.Height, band, scratch);
        slice.Changed = slice.Changed.Union(CopyBack(scratch, band, target));
        slice.NextRow += rows;
        if (slice.NextRow < slice.Region.YMax)
            return band.Area;

        slice.Active = false;
        target.MarkChanged(slice.Changed);
        Remember(camera, state, target, slice.Footprint);
        if (slice.Clears)
            camera.Kept?.Keep(slice.Items, slice.ViewProjection, target, camera.BackgroundColor);
        // What the items hold is not kept alive by a finished image.
        slice.Items.Clear();
        return band.Area;
    }

    private static void Remember(Camera camera, CpuCameraState state, RenderTexture target, RectInt footprint)
    {
        state.Valid = true;
        state.Target = target;
        state.TargetVersion = target.Version;
        state.Footprint = footprint;
        state.Background = camera.BackgroundColor;
        state.ClearFlags = camera.ClearFlags;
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
}
