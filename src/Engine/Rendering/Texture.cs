namespace Engine;

/// <summary>
/// Base of CPU-side textures. Texels live in memory as <see cref="Color32"/>, row 0 at the bottom (texture
/// coordinate v = 0), so everything that reads them — the CPU rasterizer, read-backs, the GPU upload — sees the same
/// data headless and windowed. Every committed change is logged with its rectangle so that GPU copies upload only
/// what changed.
/// </summary>
public abstract class Texture : EngineObject
{
    private readonly TextureChangeLog _changes = new();

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        Width = width;
        Height = height;
        Data = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The whole texture as a rectangle.</summary>
    public RectInt Bounds => new(0, 0, Width, Height);

    /// <summary>Grows with every committed change of the texels.</summary>
    public long Version => _changes.Version;

    /// <summary>Raised once when the texture is destroyed, so GPU copies can be freed.</summary>
    public event Action<Texture>? Destroyed;

    /// <summary>Texels, row-major from the bottom row: index = y * Width + x.</summary>
    internal Color32[] Data { get; }

    internal ReadOnlySpan<Color32> Texels => Data;

    /// <summary>
    /// The rectangle changed after a version that a reader saw; the whole texture when the change log no longer
    /// reaches back that far.
    /// </summary>
    public RectInt ChangedSince(long version) => _changes.TryGetChangedSince(version, out var rect) ? rect : Bounds;

    /// <summary>Commits a change of the texels inside a rectangle (clipped to the texture).</summary>
    internal void MarkChanged(RectInt rect)
    {
        rect = rect.Intersect(Bounds);
        if (!rect.IsEmpty)
            _changes.Record(rect);
    }

    /// <summary>Samples with wrapping and the nearest texel (the CPU rasterizer's sampler).</summary>
    internal Color32 SampleNearest(float u, float v)
    {
        int x, y;
        if (WrapMode == TextureWrapMode.Repeat)
        {
            u -= MathF.Floor(u);
            v -= MathF.Floor(v);
        }
        x = Math.Clamp((int)(u * Width), 0, Width - 1);
        y = Math.Clamp((int)(v * Height), 0, Height - 1);
        return Data[y * Width + x];
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        Destroyed?.Invoke(this);
        Destroyed = null;
    }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}
