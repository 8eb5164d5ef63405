using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A CPU-writable texture. Set texels with <see cref="SetPixel"/> / <see cref="SetPixels32(Color32[])"/> and call
/// <see cref="Apply"/> to commit them: only the rectangle touched since the last Apply is uploaded to the GPU.
/// Reads (<see cref="GetPixel"/>, <see cref="GetPixels32()"/>) see the texels at once, as on a readable texture.
/// </summary>
public sealed class Texture2D : Texture
{
    private static Texture2D? _white;
    private RectInt _pending;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false, bool linear = false)
        : base(width, height)
    {
        Format = format;
        MipChain = mipChain;
        Linear = linear;
        if (!HasAlpha)
            Array.Fill(Data, Color32.Black);
        else
            Array.Fill(Data, new Color32(205, 205, 205, 255)); // a fresh texture reads as light grey
        MarkChanged(Bounds);
    }

    public TextureFormat Format { get; }

    /// <summary>Requested mip chain; kept for callers, the GPU copy generates none.</summary>
    public bool MipChain { get; }

    public bool Linear { get; }

    public bool HasAlpha => Format != TextureFormat.RGB24;

    /// <summary>A shared 1x1 white texture (the default main texture).</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (_white is null || _white.IsDestroyed)
            {
                _white = new Texture2D(1, 1) { Name = "White" };
                _white.SetPixel(0, 0, Color.White);
                _white.Apply();
            }
            return _white;
        }
    }

    /// <summary>A texture filled with one colour (for generated content and tests).</summary>
    public static Texture2D Solid(int width, int height, Color color, string name = "")
    {
        var t = new Texture2D(width, height) { Name = name };
        t.Fill(color);
        t.Apply();
        return t;
    }

    public Color GetPixel(int x, int y) => Data[Index(x, y)];

    public Color32 GetPixel32(int x, int y) => Data[Index(x, y)];

    /// <summary>Samples with the texture's filter at texture coordinates (0,0) bottom left .. (1,1) top right.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        if (FilterMode == FilterMode.Point)
            return SampleNearest(u, v);
        var fx = u * Width - 0.5f;
        var fy = v * Height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        Color c00 = At(x0, y0), c10 = At(x0 + 1, y0), c01 = At(x0, y0 + 1), c11 = At(x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        Data[y * Width + x] = Normalize(color);
        _pending = _pending.Union(new RectInt(x, y, 1, 1));
    }

    public void SetPixel32(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        Data[y * Width + x] = Normalize(color);
        _pending = _pending.Union(new RectInt(x, y, 1, 1));
    }

    /// <summary>Texels bottom row first; allocates a new array.</summary>
    public Color32[] GetPixels32()
    {
        var copy = new Color32[Data.Length];
        Data.CopyTo(copy, 0);
        return copy;
    }

    /// <summary>Copies the texels into a caller's buffer of at least Width*Height entries.</summary>
    public void GetPixels32(Color32[] into) => Data.CopyTo(into.AsSpan(0, Data.Length));

    public Color[] GetPixels()
    {
        var result = new Color[Data.Length];
        for (var i = 0; i < Data.Length; i++)
            result[i] = Data[i];
        return result;
    }

    public void SetPixels32(Color32[] texels) => SetPixels32(texels.AsSpan());

    public void SetPixels32(ReadOnlySpan<Color32> texels)
    {
        RequireFullSize(texels.Length);
        texels.CopyTo(Data);
        if (!HasAlpha)
            ForceOpaque(Bounds);
        _pending = Bounds;
    }

    public void SetPixels(Color[] colors)
    {
        RequireFullSize(colors.Length);
        for (var i = 0; i < colors.Length; i++)
            Data[i] = Normalize(colors[i]);
        _pending = Bounds;
    }

    /// <summary>Writes a block of texels (row-major, bottom row first) at a position.</summary>
    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color32> texels)
    {
        if (texels.Length < blockWidth * blockHeight)
            throw new ArgumentException("Block data is smaller than the block.", nameof(texels));
        var target = new RectInt(x, y, blockWidth, blockHeight).Intersect(Bounds);
        for (var row = target.Y; row < target.YMax; row++)
        {
            var src = texels.Slice((row - y) * blockWidth + (target.X - x), target.Width);
            src.CopyTo(Data.AsSpan(row * Width + target.X, target.Width));
        }
        if (!HasAlpha)
            ForceOpaque(target);
        _pending = _pending.Union(target);
    }

    public void Fill(Color color)
    {
        Array.Fill(Data, Normalize(color));
        _pending = Bounds;
    }

    /// <summary>
    /// Copies a rectangle of the active render target (<see cref="RenderTexture.Active"/>) into this texture at a
    /// position: the synchronous read-back. Does nothing (with an error line) without an active target.
    /// </summary>
    public void ReadPixels(RectInt source, int destX, int destY)
    {
        var active = RenderTexture.Active;
        if (active is null || active.IsDestroyed)
        {
            Log.Error("Texture2D.ReadPixels: no active render target.", this);
            return;
        }
        var src = source.Intersect(active.Bounds);
        // Clip the copied block to this texture as well, then copy whole row runs.
        var dx = destX - source.X;
        var dy = destY - source.Y;
        var block = RectInt.FromMinMax(
            Math.Max(src.X, -dx), Math.Max(src.Y, -dy),
            Math.Min(src.XMax, Width - dx), Math.Min(src.YMax, Height - dy));
        for (var row = block.Y; !block.IsEmpty && row < block.YMax; row++)
        {
            active.Data.AsSpan(row * active.Width + block.X, block.Width)
                .CopyTo(Data.AsSpan((row + dy) * Width + block.X + dx, block.Width));
        }
        src = block.IsEmpty ? RectInt.Empty : block;
        var written = new RectInt(destX + src.X - source.X, destY + src.Y - source.Y, src.Width, src.Height).Intersect(Bounds);
        if (!HasAlpha)
            ForceOpaque(written);
        _pending = _pending.Union(written);
    }

    /// <summary>Commits the texels set since the last Apply; the GPU copy uploads just that rectangle.</summary>
    public void Apply()
    {
        if (_pending.IsEmpty)
            return;
        MarkChanged(_pending);
        _pending = RectInt.Empty;
    }

    /// <summary>The texture as a PNG file image.</summary>
    public byte[] EncodeToPNG() => PngWriter.Encode(Data, Width, Height, HasAlpha);

    private Color32 Normalize(Color32 c)
    {
        if (!HasAlpha)
            c.A = 255;
        return c;
    }

    // Optimized at once (ahead, on the warm-up thread): its loop over a whole texture would otherwise be recompiled
    // while it runs, on the frame that first reads a carpet's mask.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ForceOpaque(RectInt rect)
    {
        for (var row = rect.Y; row < rect.YMax; row++)
        {
            for (var col = rect.X; col < rect.XMax; col++)
                Data[row * Width + col].A = 255;
        }
    }

    private Color32 At(int x, int y)
    {
        if (WrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }
        return Data[y * Width + x];
    }

    private int Index(int x, int y) => Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1);

    private void RequireFullSize(int length)
    {
        if (length != Data.Length)
            throw new ArgumentException($"Expected {Data.Length} texels for {Width}x{Height}, got {length}.");
    }
}
