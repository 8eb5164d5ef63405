namespace Engine;

/// <summary>
/// The last few changes of a texture as (version, rectangle) pairs, so a reader that remembers the version it saw
/// (a GPU copy, a cached blit) can ask which texels changed since and touch only those. Fixed size, no allocation.
/// </summary>
internal sealed class TextureChangeLog
{
    private const int Capacity = 16;
    private readonly long[] _versions = new long[Capacity];
    private readonly RectInt[] _rects = new RectInt[Capacity];
    private int _count;
    private int _next;

    public long Version { get; private set; } = 1;

    public void Record(RectInt rect)
    {
        Version++;
        _versions[_next] = Version;
        _rects[_next] = rect;
        _next = (_next + 1) % Capacity;
        if (_count < Capacity)
            _count++;
    }

    /// <summary>
    /// The union of the changes after <paramref name="version"/>; false when the log no longer reaches back that far
    /// (the caller must treat the whole texture as changed).
    /// </summary>
    public bool TryGetChangedSince(long version, out RectInt rect)
    {
        rect = RectInt.Empty;
        if (version >= Version)
            return true;
        var needed = Version - version;
        if (needed > _count)
            return false;
        for (var i = 1; i <= needed; i++)
        {
            var slot = ((_next - i) % Capacity + Capacity) % Capacity;
            rect = rect.Union(_rects[slot]);
        }
        return true;
    }
}
