using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// Row operations on texels that report which columns changed. Rows under a small brush are short, so these work on
/// raw references with 256-bit steps and keep per-row overhead low.
/// </summary>
internal static class TexelRows
{
    /// <summary>Copies a row when it differs; returns the first and last changed columns.</summary>
    public static bool CopyIfChanged(ReadOnlySpan<Color32> src, Span<Color32> dst, out int first, out int last)
    {
        ref var s = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(src));
        ref var d = ref Unsafe.As<Color32, uint>(ref MemoryMarshal.GetReference(dst));
        var n = src.Length;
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
                if (first < 0)
                    first = i;
                last = i + 7;
            }
            if (i < n && n >= 8)
            {
                // The tail as one more step over the last eight texels (re-copying equal texels changes nothing).
                var at = n - 8;
                var vs = Vector256.LoadUnsafe(ref s, (nuint)at);
                if (vs != Vector256.LoadUnsafe(ref d, (nuint)at))
                {
                    vs.StoreUnsafe(ref d, (nuint)at);
                    if (first < 0)
                        first = at;
                    last = n - 1;
                }
                i = n;
            }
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

    /// <summary>dst = per-channel max(a, b); returns the first and last columns whose value changed.</summary>
    public static bool MaxIfChanged(ReadOnlySpan<Color32> a, ReadOnlySpan<Color32> b, Span<Color32> dst, out int first, out int last)
    {
        ref var ra = ref Unsafe.As<Color32, byte>(ref MemoryMarshal.GetReference(a));
        ref var rb = ref Unsafe.As<Color32, byte>(ref MemoryMarshal.GetReference(b));
        ref var rd = ref Unsafe.As<Color32, byte>(ref MemoryMarshal.GetReference(dst));
        var n = a.Length * 4;
        first = -1;
        last = -1;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; i + 32 <= n; i += 32)
            {
                var m = Vector256.Max(Vector256.LoadUnsafe(ref ra, (nuint)i), Vector256.LoadUnsafe(ref rb, (nuint)i));
                if (m == Vector256.LoadUnsafe(ref rd, (nuint)i))
                    continue;
                m.StoreUnsafe(ref rd, (nuint)i);
                if (first < 0)
                    first = i / 4;
                last = i / 4 + 7;
            }
            if (i < n && n >= 32)
            {
                // The tail as one more step over the last eight texels (the max of equal inputs is idempotent).
                var at = n - 32;
                var m = Vector256.Max(Vector256.LoadUnsafe(ref ra, (nuint)at), Vector256.LoadUnsafe(ref rb, (nuint)at));
                if (m != Vector256.LoadUnsafe(ref rd, (nuint)at))
                {
                    m.StoreUnsafe(ref rd, (nuint)at);
                    if (first < 0)
                        first = at / 4;
                    last = n / 4 - 1;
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
}
