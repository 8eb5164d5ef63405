using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

// Frames of flat opaque shapes written row by row straight into the target, touching only texels that change.
internal sealed partial class CpuRasterizer
{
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
}
