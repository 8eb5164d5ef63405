using System.Globalization;
using System.Text;

namespace Engine.Desktop;

/// <summary>What the window holds in graphics and sound memory, by kind.</summary>
public enum GpuResourceKind
{
    /// <summary>GPU copies of engine textures.</summary>
    Texture,

    /// <summary>GPU copies of engine (sub-)meshes.</summary>
    Mesh,

    /// <summary>Compiled shader programs.</summary>
    Shader,

    /// <summary>Glyph atlases of fonts at one pixel size.</summary>
    FontAtlas,

    /// <summary>Off-screen render targets.</summary>
    RenderTarget,

    /// <summary>Audio clips uploaded for playback.</summary>
    Sound,

    /// <summary>Playing voices (sound aliases and music streams).</summary>
    Voice,
}

/// <summary>
/// Counts of live native resources per kind and their approximate size, kept by every load and unload in the window
/// layer. Flat counts from level to level mean nothing leaks; the level log prints them at debug level. Main thread.
/// </summary>
public static class LiveGpuResources
{
    private static readonly GpuResourceKind[] _kinds = Enum.GetValues<GpuResourceKind>();
    private static readonly int[] _counts = new int[_kinds.Length];
    private static readonly long[] _bytes = new long[_kinds.Length];

    public static int Count(GpuResourceKind kind) => _counts[(int)kind];

    /// <summary>Approximate bytes held by the live resources of a kind.</summary>
    public static long Bytes(GpuResourceKind kind) => _bytes[(int)kind];

    public static long TotalBytes
    {
        get
        {
            long sum = 0;
            foreach (var b in _bytes)
                sum += b;
            return sum;
        }
    }

    /// <summary>One line: count and size of every kind, e.g. "Texture 12 (3.1 MB), Mesh 40 (0.8 MB), ...".</summary>
    public static string Describe()
    {
        var line = new StringBuilder();
        foreach (var kind in _kinds)
        {
            if (line.Length > 0)
                line.Append(", ");
            line.Append(CultureInfo.InvariantCulture, $"{kind} {Count(kind)} ({Bytes(kind) / 1048576.0:F1} MB)");
        }
        return line.ToString();
    }

    internal static void Loaded(GpuResourceKind kind, long bytes)
    {
        _counts[(int)kind]++;
        _bytes[(int)kind] += bytes;
    }

    internal static void Unloaded(GpuResourceKind kind, long bytes)
    {
        _counts[(int)kind]--;
        _bytes[(int)kind] -= bytes;
    }
}
