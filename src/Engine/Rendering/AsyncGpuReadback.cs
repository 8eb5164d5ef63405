namespace Engine;

/// <summary>
/// Asynchronous reads of textures: the completion arrives on the main thread at the start of the next frame with
/// the texels as they are then (see <see cref="AsyncGpuReadbackRequest"/>), or with an error flag (texture destroyed,
/// or reads made to fail with <see cref="RenderPipeline.FailAsyncReadbacks"/>, as on a device without support).
/// </summary>
public static class AsyncGpuReadback
{
    private static readonly Stack<AsyncGpuReadbackRequest> _pool = new();
    private static readonly object _lock = new();

    /// <summary>Reads the whole texture.</summary>
    public static AsyncGpuReadbackRequest Request(Texture source, Action<AsyncGpuReadbackRequest> callback) =>
        Request(source, source.Bounds, callback);

    /// <summary>Reads a rectangle of the texture (clipped to it).</summary>
    public static AsyncGpuReadbackRequest Request(Texture source, RectInt region, Action<AsyncGpuReadbackRequest> callback)
    {
        AsyncGpuReadbackRequest request;
        lock (_lock)
            request = _pool.Count > 0 ? _pool.Pop() : new AsyncGpuReadbackRequest();
        var fail = EngineLoop.Current.GetSystem<RenderPipeline>().FailAsyncReadbacks;
        request.Start(source, source.IsDestroyed ? RectInt.Empty : region.Intersect(source.Bounds), callback, fail);
        return request;
    }

    internal static void Recycle(AsyncGpuReadbackRequest request)
    {
        lock (_lock)
        {
            if (_pool.Count < 64)
                _pool.Push(request);
        }
    }
}
