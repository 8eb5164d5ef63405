using System.Buffers;

namespace Engine;

/// <summary>
/// One asynchronous read of a texture. The completion callback receives it on the main thread at the start of the
/// next frame: either <see cref="HasError"/> or the texels (<see cref="GetData"/>, bottom row first). The texels are
/// those of the texture when the completion runs, so everything drawn in the requesting frame is included, as with
/// a read queued behind that frame's rendering. A whole-texture read hands out the texels without copying them, so
/// a read costs nothing per texel until the handler looks at them. The data and the request object are valid only
/// during the callback (requests are reused afterwards).
/// </summary>
public sealed class AsyncGpuReadbackRequest
{
    private readonly Action _complete;
    private Color32[]? _copy;
    private Action<AsyncGpuReadbackRequest>? _callback;
    private Texture? _source;
    private bool _failed;

    internal AsyncGpuReadbackRequest() => _complete = Complete;

    public bool Done { get; private set; }

    public bool HasError { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The rectangle of the texture that was read.</summary>
    public RectInt Region { get; private set; }

    /// <summary>The texels read, row by row from the bottom of <see cref="Region"/>.</summary>
    public ReadOnlySpan<Color32> GetData()
    {
        if (!Done || HasError || _source is null)
            throw new InvalidOperationException("The read-back has no data (not done, or it failed).");
        if (_copy is not null)
            return _copy.AsSpan(0, Width * Height);
        return _source.Texels;
    }

    internal void Start(Texture source, RectInt region, Action<AsyncGpuReadbackRequest> callback, bool fail)
    {
        _source = source;
        _callback = callback;
        _failed = fail || source.IsDestroyed || region.IsEmpty;
        Region = region;
        Width = region.Width;
        Height = region.Height;
        Done = false;
        HasError = false;
        EngineLoop.Current.MainThread.PostFromMainThread(_complete); // texels are CPU-side: no thread hop
    }

    private void Complete()
    {
        Done = true;
        HasError = _failed || _source is null || _source.IsDestroyed;
        var source = _source;
        if (!HasError && source is not null && Region != source.Bounds)
        {
            // Part of a texture: its rows are not contiguous, so they are gathered into a pooled buffer.
            _copy = ArrayPool<Color32>.Shared.Rent(Region.Area);
            var data = source.Texels;
            for (var row = 0; row < Region.Height; row++)
                data.Slice((Region.Y + row) * source.Width + Region.X, Region.Width).CopyTo(_copy.AsSpan(row * Region.Width, Region.Width));
        }
        try
        {
            _callback?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"AsyncGpuReadback: completion handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        finally
        {
            if (_copy is not null)
                ArrayPool<Color32>.Shared.Return(_copy);
            _copy = null;
            _callback = null;
            _source = null;
            AsyncGpuReadback.Recycle(this);
        }
    }
}
