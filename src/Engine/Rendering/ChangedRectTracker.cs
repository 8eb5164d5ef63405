namespace Engine;

/// <summary>The bounding rectangle of the texels a pass actually changed.</summary>
internal struct ChangedRectTracker
{
    private int _minX;
    private int _minY;
    private int _maxX;
    private int _maxY;
    private bool _any;

    public void Add(int x, int y) => AddRow(y, x, x);

    /// <summary>Adds the texels from <paramref name="firstX"/> to <paramref name="lastX"/> (inclusive) of a row.</summary>
    public void AddRow(int y, int firstX, int lastX)
    {
        if (!_any)
        {
            _minX = firstX;
            _maxX = lastX;
            _minY = _maxY = y;
            _any = true;
            return;
        }
        if (firstX < _minX)
            _minX = firstX;
        if (lastX > _maxX)
            _maxX = lastX;
        if (y < _minY)
            _minY = y;
        if (y > _maxY)
            _maxY = y;
    }

    public readonly RectInt Rect => _any ? RectInt.FromMinMax(_minX, _minY, _maxX + 1, _maxY + 1) : RectInt.Empty;
}
