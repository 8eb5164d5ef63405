using Raylib_cs;
using EngineTexture = Engine.Texture;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of engine textures for the window. <see cref="GetTexture"/> uploads a texture on first use and, when
/// its texels changed since the last upload, sends only the changed rectangle. Texels are stored bottom row first,
/// which is what 3D texture coordinates expect; 2D drawing (which treats the first row as the top) must flip the
/// source rectangle — use <see cref="SourceRect(EngineTexture)"/>. Main thread only; needs an open window.
/// </summary>
public sealed class RaylibGpuResources : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _destroyed = new();
    private Color32[] _scratch = new Color32[64 * 64];
    private readonly List<EngineTexture> _idle = new();
    private long _frame;

    /// <summary>
    /// Frames after which a copy that was not drawn is freed: textures the game dropped without destroying them, or
    /// keeps for later (a carpet design already played), stop holding GPU memory and are uploaded again if shown.
    /// </summary>
    public const int IdleFrames = 600;

    // How often idle copies are looked for.
    private const int IdleCheckFrames = 300;

    /// <summary>The resources of the open window, or null when there is none (headless).</summary>
    public static RaylibGpuResources? Current { get; internal set; }

    /// <summary>Texels uploaded since start (for benchmarks and tests).</summary>
    public long UploadedTexels { get; private set; }

    public int TextureCount => _textures.Count;

    /// <summary>The GPU texture for an engine texture, up to date with its texels.</summary>
    public RlTexture GetTexture(EngineTexture texture)
    {
        FlushDestroyed();
        if (!_textures.TryGetValue(texture, out var entry))
        {
            entry = Upload(texture);
            _textures[texture] = entry;
            texture.Destroyed += OnDestroyed;
            entry.LastUsed = _frame;
            return entry.Gpu;
        }
        entry.LastUsed = _frame;
        if (entry.Version != texture.Version)
        {
            var rect = texture.ChangedSince(entry.Version);
            UploadRect(entry.Gpu, texture, rect);
            entry.Version = texture.Version;
        }
        if (entry.Filter != texture.FilterMode || entry.Wrap != texture.WrapMode)
            ApplySampling(entry, texture);
        return entry.Gpu;
    }

    /// <summary>The whole texture as a 2D source rectangle, flipped so the picture is drawn upright.</summary>
    public static Rectangle SourceRect(EngineTexture texture) => new(0, texture.Height, texture.Width, -texture.Height);

    /// <summary>A texel rectangle of a texture (row 0 at the bottom) as an upright 2D source rectangle.</summary>
    public static Rectangle SourceRect(EngineTexture texture, RectInt texels) =>
        new(texels.X, texture.Height - texels.Y, texels.Width, -texels.Height);

    /// <summary>Frees the GPU copy; the next <see cref="GetTexture"/> uploads it again.</summary>
    public void Release(EngineTexture texture)
    {
        if (!_textures.Remove(texture, out var entry))
            return;
        texture.Destroyed -= OnDestroyed;
        Unload(entry);
    }

    public void Dispose()
    {
        foreach (var pair in _textures)
        {
            pair.Key.Destroyed -= OnDestroyed;
            Unload(pair.Value);
        }
        _textures.Clear();
        _destroyed.Clear();
        if (ReferenceEquals(Current, this))
            Current = null;
    }

    /// <summary>Frees copies of textures destroyed since the last call (destroys may happen anywhere in a frame).</summary>
    internal void FlushDestroyed()
    {
        if (_destroyed.Count == 0)
            return;
        foreach (var t in _destroyed)
            Release(t);
        _destroyed.Clear();
    }

    /// <summary>Ends a drawn frame: frees copies of destroyed textures and, now and then, of idle ones.</summary>
    internal void EndFrame()
    {
        FlushDestroyed();
        if (++_frame % IdleCheckFrames == 0)
            ReleaseIdle();
    }

    /// <summary>Frees the copies not drawn for <see cref="IdleFrames"/> frames.</summary>
    internal void ReleaseIdle()
    {
        _idle.Clear();
        foreach (var pair in _textures)
        {
            if (_frame - pair.Value.LastUsed >= IdleFrames)
                _idle.Add(pair.Key);
        }
        foreach (var t in _idle)
            Release(t);
        _idle.Clear();
    }

    private void OnDestroyed(EngineTexture texture) => _destroyed.Add(texture);

    private unsafe Entry Upload(EngineTexture texture)
    {
        uint id;
        using var phase = StartupTimeline.Measure("texture uploads");
        fixed (Color32* p = texture.Data)
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var gpu = new RlTexture
        {
            Id = id,
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        UploadedTexels += (long)texture.Width * texture.Height;
        LiveGpuResources.Loaded(GpuResourceKind.Texture, BytesOf(gpu));
        var entry = new Entry { Gpu = gpu, Version = texture.Version };
        ApplySampling(entry, texture);
        return entry;
    }

    private static void Unload(Entry entry)
    {
        Raylib.UnloadTexture(entry.Gpu);
        LiveGpuResources.Unloaded(GpuResourceKind.Texture, BytesOf(entry.Gpu));
    }

    private static long BytesOf(RlTexture gpu) => (long)gpu.Width * gpu.Height * 4;

    private unsafe void UploadRect(RlTexture gpu, EngineTexture texture, RectInt rect)
    {
        if (rect.IsEmpty)
            return;
        var count = rect.Width * rect.Height;
        if (rect.Width == texture.Width)
        {
            // Whole rows are contiguous in memory: upload straight from the texels.
            fixed (Color32* p = &texture.Data[rect.Y * texture.Width])
                Raylib.UpdateTextureRec(gpu, new Rectangle(0, rect.Y, rect.Width, rect.Height), p);
        }
        else
        {
            if (_scratch.Length < count)
                _scratch = new Color32[Math.Max(count, _scratch.Length * 2)];
            var src = texture.Texels;
            for (var row = 0; row < rect.Height; row++)
                src.Slice((rect.Y + row) * texture.Width + rect.X, rect.Width).CopyTo(_scratch.AsSpan(row * rect.Width, rect.Width));
            fixed (Color32* p = _scratch)
                Raylib.UpdateTextureRec(gpu, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), p);
        }
        UploadedTexels += count;
    }

    private static void ApplySampling(Entry entry, EngineTexture texture)
    {
        Raylib.SetTextureFilter(entry.Gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(entry.Gpu, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        entry.Filter = texture.FilterMode;
        entry.Wrap = texture.WrapMode;
    }

    private sealed class Entry
    {
        public RlTexture Gpu;
        public long Version;
        public long LastUsed;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    }
}
