using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// Row and rectangle operations on texels that report exactly which texels changed. Rows under a small brush are
/// short, so these work on raw references with 256-bit steps, check the rectangle once rather than every row, and
/// keep per-row overhead low.
/// </summary>
internal static class TexelRows
{
    /// <summary>dst = src inside a rectangle of two equally sized texel grids; returns the rectangle that changed.</summary>
    public static RectInt CopyRect(Color32[] src, Color32[] dst, int width, RectInt rect)
    {
        rect = Checked(src.Length, dst.Length, width, rect);
        var changed = new ChangedRectTracker();
        ref var s = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetArrayDataReference(src));
        ref var d = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetArrayDataReference(dst));
        for (var y = rect.Y; y < rect.YMax; y++)
        {
            var row = y * width + rect.X;
            if (CopyIfChanged(ref Unsafe.Add(ref s, row), ref Unsafe.Add(ref d, row), rect.Width, out var first, out var last))
                changed.AddRow(y, rect.X + first, rect.X + last);
        }
        return changed.Rect;
    }

    /// <summary>dst = per-channel max(a, b) inside a rectangle of three equally sized texel grids; returns the rectangle that changed.</summary>
    public static RectInt MaxRect(Color32[] a, Color32[] b, Color32[] dst, int width, RectInt rect)
    {
        rect = Checked(a.Length, dst.Length, width, rect);
        if (b.Length != a.Length)
            throw new ArgumentException("Texel grids differ in size.", nameof(b));
        var changed = new ChangedRectTracker();
        ref var ra = ref Unsafe.As<Color32, byte>(ref MemoryMarshal.GetArrayDataReference(a));
        ref var rb = ref Unsafe.As<Color32, byte>(ref MemoryMarshal.GetArrayDataReference(b));
        ref var rd = ref Unsafe.As<Color32, byte>(ref MemoryMarshal.GetArrayDataReference(dst));
        for (var y = rect.Y; y < rect.YMax; y++)
        {
            var at = (nint)(y * width + rect.X) * 4;
            if (MaxIfChanged(ref Unsafe.Add(ref ra, at), ref Unsafe.Add(ref rb, at), ref Unsafe.Add(ref rd, at), rect.Width, out var first, out var last))
                changed.AddRow(y, rect.X + first, rect.X + last);
        }
        return changed.Rect;
    }

    /// <summary>Copies a row of <paramref name="n"/> texels where it differs; returns the first and last changed columns.</summary>
    public static bool CopyIfChanged(ref uint s, ref uint d, int n, out int first, out int last)
    {
        first = -1;
        last = -1;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; i + 8 <= n; i += 8)
            {
                var vs = Vector256.LoadUnsafe(ref s, (nuint)i);
                var vd = Vector256.LoadUnsafe(ref d, (nuint)i);
                if (vs == vd)
                    continue;
                vs.StoreUnsafe(ref d, (nuint)i);
                Note(Vector256.Equals(vs, vd).AsByte(), i, ref first, ref last);
            }
            if (i < n && n >= 8)
            {
                // The tail as one more step over the last eight texels (re-copying equal texels changes nothing).
                var at = n - 8;
                var vs = Vector256.LoadUnsafe(ref s, (nuint)at);
                var vd = Vector256.LoadUnsafe(ref d, (nuint)at);
                if (vs != vd)
                {
                    vs.StoreUnsafe(ref d, (nuint)at);
                    Note(Vector256.Equals(vs, vd).AsByte(), at, ref first, ref last);
                }
                i = n;
            }
        }
        if (Vector128.IsHardwareAccelerated && n >= 4 && n < 8)
        {
            // A short row (the edge of a moving brush): two overlapping four-texel steps.
            CopyStep4(ref s, ref d, 0, ref first, ref last);
            CopyStep4(ref s, ref d, n - 4, ref first, ref last);
            return last >= 0;
        }
        for (; i < n; i++)
        {
            var v = Unsafe.Add(ref s, i);
            if (Unsafe.Add(ref d, i) == v)
                continue;
            Unsafe.Add(ref d, i) = v;
            if (first < 0)
                first = i;
            last = i;
        }
        return last >= 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CopyStep4(ref uint s, ref uint d, int at, ref int first, ref int last)
    {
        var vs = Vector128.LoadUnsafe(ref s, (nuint)at);
        var vd = Vector128.LoadUnsafe(ref d, (nuint)at);
        if (vs == vd)
            return;
        vs.StoreUnsafe(ref d, (nuint)at);
        var differ = ~Vector128.Equals(vs, vd).AsByte().ExtractMostSignificantBits() & 0xFFFFu;
        var lo = at + BitOperations.TrailingZeroCount(differ) / 4;
        var hi = at + (31 - BitOperations.LeadingZeroCount(differ)) / 4;
        if (first < 0 || lo < first)
            first = lo;
        if (hi > last)
            last = hi;
    }

    /// <summary>dst = per-channel max(a, b) over a row of <paramref name="n"/> texels; returns the first and last columns whose value changed.</summary>
    public static bool MaxIfChanged(ref byte ra, ref byte rb, ref byte rd, int n, out int first, out int last)
    {
        n *= 4;
        first = -1;
        last = -1;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; i + 32 <= n; i += 32)
            {
                var m = Vector256.Max(Vector256.LoadUnsafe(ref ra, (nuint)i), Vector256.LoadUnsafe(ref rb, (nuint)i));
                var d = Vector256.LoadUnsafe(ref rd, (nuint)i);
                if (m == d)
                    continue;
                m.StoreUnsafe(ref rd, (nuint)i);
                Note(Vector256.Equals(m, d), i / 4, ref first, ref last);
            }
            if (i < n && n >= 32)
            {
                // The tail as one more step over the last eight texels (the max of equal inputs is idempotent).
                var at = n - 32;
                var m = Vector256.Max(Vector256.LoadUnsafe(ref ra, (nuint)at), Vector256.LoadUnsafe(ref rb, (nuint)at));
                var d = Vector256.LoadUnsafe(ref rd, (nuint)at);
                if (m != d)
                {
                    m.StoreUnsafe(ref rd, (nuint)at);
                    Note(Vector256.Equals(m, d), at / 4, ref first, ref last);
                }
                i = n;
            }
        }
        for (; i < n; i++)
        {
            var m = Math.Max(Unsafe.Add(ref ra, i), Unsafe.Add(ref rb, i));
            if (Unsafe.Add(ref rd, i) == m)
                continue;
            Unsafe.Add(ref rd, i) = m;
            if (first < 0)
                first = i / 4;
            last = i / 4;
        }
        return last >= 0;
    }

    /// <summary>Fills a row of <paramref name="n"/> texels with one value where it differs; returns the first and last changed columns.</summary>
    public static bool FillIfChanged(ref uint d, int n, uint value, out int first, out int last)
    {
        first = -1;
        last = -1;
        var i = 0;
        if (Vector256.IsHardwareAccelerated && n >= 8)
        {
            var vv = Vector256.Create(value);
            for (; i + 8 <= n; i += 8)
            {
                var vd = Vector256.LoadUnsafe(ref d, (nuint)i);
                if (vd == vv)
                    continue;
                vv.StoreUnsafe(ref d, (nuint)i);
                Note(Vector256.Equals(vv, vd).AsByte(), i, ref first, ref last);
            }
            if (i < n)
            {
                // The tail as one more step over the last eight texels (all of them get the same value).
                var at = n - 8;
                var vd = Vector256.LoadUnsafe(ref d, (nuint)at);
                if (vd != vv)
                {
                    vv.StoreUnsafe(ref d, (nuint)at);
                    Note(Vector256.Equals(vv, vd).AsByte(), at, ref first, ref last);
                }
                i = n;
            }
        }
        for (; i < n; i++)
        {
            if (Unsafe.Add(ref d, i) == value)
                continue;
            Unsafe.Add(ref d, i) = value;
            if (first < 0)
                first = i;
            last = i;
        }
        return last >= 0;
    }

    /// <summary>
    /// Widens first/last by the texels of an eight-texel step starting at <paramref name="texel"/> whose bytes were
    /// not all equal before the store (<paramref name="equal"/> is the byte-wise comparison of old and new).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Note(Vector256<byte> equal, int texel, ref int first, ref int last)
    {
        var differ = ~equal.ExtractMostSignificantBits();
        var lo = texel + BitOperations.TrailingZeroCount(differ) / 4;
        var hi = texel + (31 - BitOperations.LeadingZeroCount(differ)) / 4;
        if (first < 0 || lo < first)
            first = lo;
        if (hi > last)
            last = hi;
    }

    /// <summary>The rectangle clipped to grids of <paramref name="width"/> columns that both hold at least its rows.</summary>
    private static RectInt Checked(int srcLength, int dstLength, int width, RectInt rect)
    {
        if (srcLength != dstLength || width <= 0 || dstLength % width != 0)
            throw new ArgumentException("Texel grids differ in size.");
        return rect.Intersect(new RectInt(0, 0, width, dstLength / width));
    }
}
