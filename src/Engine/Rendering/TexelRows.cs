/*
 * Compares and writes one row of texels, reporting the changed columns as an inclusive range. The
 * range is meaningful only when the result is true; otherwise last is -1 and first lies past the
 * row. The destination must be at least as long as the source.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Row operations on texels that report which columns changed, vectorized where it matters.</summary>
internal static class TexelRows
{
    /// <summary>Copies a row when it differs; returns the first and last changed columns.</summary>
    public static bool CopyIfChanged(ReadOnlySpan<Color32> src, Span<Color32> dst, out int first, out int last)
    {
        var s = MemoryMarshal.Cast<Color32, uint>(src);
        var d = MemoryMarshal.Cast<Color32, uint>(dst);
        first = s.CommonPrefixLength(d);
        if (first == s.Length)
        {
            last = -1;
            return false;
        }
        last = s.Length - 1;
        // Column first is known to differ, so the scan stops there at the latest. If columns 3 and
        // 7 differ, 3..7 is copied whole.
        while (last > first && s[last] == d[last])
            last--;
        s.Slice(first, last - first + 1).CopyTo(d.Slice(first));
        return true;
    }

    /// <summary>dst = per-channel max(a, b); returns the first and last columns whose value changed.</summary>
    public static bool MaxIfChanged(ReadOnlySpan<Color32> a, ReadOnlySpan<Color32> b, Span<Color32> dst, out int first, out int last)
    {
        var ab = MemoryMarshal.AsBytes(a);
        var bb = MemoryMarshal.AsBytes(b);
        var db = MemoryMarshal.AsBytes(dst);
        first = int.MaxValue;
        last = -1;
        var i = 0;
        var lanes = Vector<byte>.Count;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i + lanes <= ab.Length; i += lanes)
            {
                var m = Vector.Max(new Vector<byte>(ab.Slice(i, lanes)), new Vector<byte>(bb.Slice(i, lanes)));
                var target = db.Slice(i, lanes);
                if (m == new Vector<byte>(target))
                    continue;
                m.CopyTo(target);
                // Four bytes make a texel. The range widens by whole vectors: with 32 lanes, one
                // differing byte at i = 32 reports columns 8..15.
                first = Math.Min(first, i / 4);
                last = (i + lanes) / 4 - 1;
            }
        }
        // Finishes the bytes short of a full vector, or the entire row without hardware
        // acceleration.
        for (; i < ab.Length; i++)
        {
            var m = Math.Max(ab[i], bb[i]);
            if (db[i] == m)
                continue;
            db[i] = m;
            first = Math.Min(first, i / 4);
            last = Math.Max(last, i / 4);
        }
        return last >= 0;
    }
}
