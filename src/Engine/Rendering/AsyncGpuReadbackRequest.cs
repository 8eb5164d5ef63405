using System.Buffers;

namespace Engine;

/// <summary>
/// One asynchronous read of a texture. The completion callback receives it on the main thread in a later frame:
/// either <see cref="HasError"/> or the texels (<see cref="GetData"/>, bottom row first, valid only during the
/// callback — the buffer is reused afterwards).
/// </summary>
public sealed class AsyncGpuReadbackRequest
{
    private readonly Action _complete;
    private Color32[]? _buffer;
    private Action<AsyncGpuReadbackRequest>? _callback;
    private Texture? _source;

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
        if (!Done || HasError || _buffer is null)
            throw new InvalidOperationException("The read-back has no data (not done, or it failed).");
        return _buffer.AsSpan(0, Width * Height);
    }

    internal void Start(Texture source, RectInt region, Action<AsyncGpuReadbackRequest> callback, bool fail)
    {
        _source = source;
        _callback = callback;
        Region = region;
        Width = region.Width;
        Height = region.Height;
        Done = false;
        HasError = fail || source.IsDestroyed || region.IsEmpty;
        if (!HasError)
        {
            // The texels as of this point in the frame are what a GPU read queued here would return.
            _buffer = ArrayPool<Color32>.Shared.Rent(region.Area);
            var data = source.Texels;
            for (var row = 0; row < region.Height; row++)
                data.Slice((region.Y + row) * source.Width + region.X, region.Width).CopyTo(_buffer.AsSpan(row * region.Width, region.Width));
        }
        EngineLoop.Current.MainThread.Post(_complete);
    }

    private void Complete()
    {
        Done = true;
        if (_source is null || _source.IsDestroyed)
            HasError = true;
        var callback = _callback;
        try
        {
            callback?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"AsyncGpuReadback: completion handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        finally
        {
            if (_buffer is not null)
                ArrayPool<Color32>.Shared.Return(_buffer);
            _buffer = null;
            _callback = null;
            _source = null;
            AsyncGpuReadback.Recycle(this);
        }
    }
}
