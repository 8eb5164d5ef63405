namespace Engine;

/// <summary>
/// A render target. Cameras that render into one are drawn by the CPU rasterizer, headless and windowed alike, so
/// gameplay that reads it back sees the same texels everywhere; the window shows it through a GPU copy that receives
/// only the rectangles that changed.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
        : base(width, height)
    {
        Depth = depth;
        Format = format;
        FilterMode = FilterMode.Bilinear;
    }

    /// <summary>What the last <see cref="Graphics.Blit(Texture, RenderTexture, Material)"/> into this target read.</summary>
    internal BlitRecord LastBlit { get; } = new();

    /// <summary>The target that <see cref="Texture2D.ReadPixels"/> reads from; null means none. It belongs to the engine world.</summary>
    public static RenderTexture? Active
    {
        get => Binding.Target;
        set => Binding.Target = value;
    }

    private static ActiveTarget Binding => EngineLoop.Current.GetOrCreate(static () => new ActiveTarget());

    private sealed class ActiveTarget
    {
        public RenderTexture? Target;
    }

    /// <summary>Bits of depth buffer asked for; the rasterizer draws in order and keeps none.</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    /// <summary>Kept for callers that create and release targets explicitly; texels exist from construction.</summary>
    public bool IsCreated => !IsDestroyed;

    public bool Create() => !IsDestroyed;

    /// <summary>Frees the texture (and its GPU copy).</summary>
    public void Release() => DestroyImmediate(this);

    /// <summary>Fills every texel with a colour.</summary>
    public void Clear(Color color) => Fill(Bounds, color);

    /// <summary>Fills a rectangle with a colour.</summary>
    public void Fill(RectInt rect, Color32 color)
    {
        rect = rect.Intersect(Bounds);
        if (rect.IsEmpty)
            return;
        for (var row = rect.Y; row < rect.YMax; row++)
            Data.AsSpan(row * Width + rect.X, rect.Width).Fill(color);
        MarkChanged(rect);
    }

    /// <summary>A copy of every texel, bottom row first (a synchronous read-back that allocates).</summary>
    public Color32[] ReadPixels32()
    {
        var copy = new Color32[Data.Length];
        Data.CopyTo(copy, 0);
        return copy;
    }

    /// <summary>Copies every texel into a caller's buffer of at least Width*Height entries.</summary>
    public void ReadPixels32(Span<Color32> into) => Data.CopyTo(into);

    /// <summary>One row of texels, read in place (scans that look at every texel).</summary>
    public ReadOnlySpan<Color32> TexelRow(int y) => Data.AsSpan(Math.Clamp(y, 0, Height - 1) * Width, Width);

    public Color32 GetTexel(int x, int y) => Data[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>The target as a PNG file image (for tests and debugging).</summary>
    public byte[] EncodeToPNG() => PngWriter.Encode(Data, Width, Height, hasAlpha: true);
}
