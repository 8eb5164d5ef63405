namespace Engine;

/// <summary>Work done by the CPU rasterizer and copies in the last frame (for tests and benchmarks).</summary>
public sealed class RenderStats
{
    /// <summary>Texels the CPU rasterizer cleared, drew or compared.</summary>
    public long RasterTexels { get; internal set; }

    /// <summary>Texels visited by full-screen copies.</summary>
    public long BlitTexels { get; internal set; }

    public int CamerasRendered { get; internal set; }

    internal void Reset()
    {
        RasterTexels = 0;
        BlitTexels = 0;
        CamerasRendered = 0;
    }
}
