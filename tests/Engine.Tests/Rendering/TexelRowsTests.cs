/*
 * Checks the row operations of TexelRows against slow per-texel expectations computed in the test.
 * Random grids are seeded with the width under test, so a failing case repeats. Copy and merge
 * results go through AssertResult, which rebuilds the changed rectangle texel by texel. The fill
 * test derives its expected first and last index from the row before the call overwrites it.
 */
namespace Engine.Tests.Rendering;

/// <summary>The row operations under copies and merges: right texels and exactly the rectangle that changed, for every row width.</summary>
public class TexelRowsTests
{
    private const int Width = 40;
    private const int Height = 6;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(15)]
    [InlineData(17)]
    [InlineData(33)]
    public void Copy_and_max_of_a_rectangle_write_the_expected_texels_and_report_exactly_what_changed(int rectWidth)
    {
        var random = new Random(rectWidth);
        // The rectangle starts at (2, 1), so even the widest case, 33, covers x 2 to 34 of 40 and
        // rows 1 to 4 of 6. Texels remain on all four sides to reveal a write outside it.
        var rect = new RectInt(2, 1, rectWidth, 4);
        for (var trial = 0; trial < 20; trial++)
        {
            var a = Grid(random);
            var b = Grid(random);
            var dst = Grid(random);
            // Mostly equal, a few texels (or single channels) different, as between two frames of marks.
            for (var i = 0; i < dst.Length; i++)
                dst[i] = random.Next(4) == 0 ? dst[i] : a[i];

            // Each operation writes into its own clone, which keeps dst as the "before" picture
            // for both comparisons.
            var copied = (Color32[])dst.Clone();
            var copyChanged = TexelRows.CopyRect(a, copied, Width, rect);
            AssertResult(dst, copied, rect, copyChanged, i => a[i]);

            var merged = (Color32[])dst.Clone();
            var maxChanged = TexelRows.MaxRect(a, b, merged, Width, rect);
            AssertResult(dst, merged, rect, maxChanged, i => Color32.Max(a[i], b[i]));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    public void Filling_a_row_reports_the_first_and_last_texel_that_differed(int n)
    {
        var random = new Random(n);
        var value = new Color32(1, 2, 3, 4);
        // Packs the channels lowest byte first, giving 0x04030201, to match the byte order the
        // BitCast below relies on.
        var v = (uint)(1 | 2 << 8 | 3 << 16 | 4 << 24);
        for (var trial = 0; trial < 20; trial++)
        {
            var row = new uint[n];
            for (var i = 0; i < n; i++)
                row[i] = random.Next(3) == 0 ? (uint)random.Next() : v;
            // Both searches return -1 when the row already holds v everywhere; the indices are
            // then not compared. Differences at 1 and 3 give (1, 3), both inclusive.
            var expectFirst = Array.FindIndex(row, t => t != v);
            var expectLast = Array.FindLastIndex(row, t => t != v);

            var any = TexelRows.FillIfChanged(ref row[0], n, v, out var first, out var last);

            Assert.Equal(expectFirst >= 0, any);
            if (any)
                Assert.Equal((expectFirst, expectLast), (first, last));
            Assert.All(row, t => Assert.Equal(v, t));
            Assert.Equal(value, System.Runtime.CompilerServices.Unsafe.BitCast<uint, Color32>(row[0]));
        }
    }

    private static void AssertResult(Color32[] before, Color32[] after, RectInt rect, RectInt changed, Func<int, Color32> expected)
    {
        var tracker = new ChangedRectTracker();
        for (var i = 0; i < after.Length; i++)
        {
            var (x, y) = (i % Width, i / Width);
            Assert.Equal(rect.Contains(x, y) ? expected(i) : before[i], after[i]);
            // Counts texels whose value differs, not those written: rewriting an equal texel must
            // not widen the reported rectangle.
            if (after[i] != before[i])
                tracker.Add(x, y);
        }
        Assert.Equal(tracker.Rect, changed);
    }

    private static Color32[] Grid(Random random)
    {
        var grid = new Color32[Width * Height];
        for (var i = 0; i < grid.Length; i++)
            grid[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        return grid;
    }
}
