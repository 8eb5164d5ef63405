namespace Engine;

/// <summary>The bounding rectangle of the texels a pass actually changed.</summary>
public struct ChangedRectTracker
{
    private int _minX;
    private int _minY;
    private int _maxX;
    private int _maxY;
    private bool _any;

    public void Add(int x, int y)
    {
        if (!_any)
        {
            _minX = _maxX = x;
            _minY = _maxY = y;
            _any = true;
            return;
        }
        if (x < _minX)
            _minX = x;
        else if (x > _maxX)
            _maxX = x;
        if (y < _minY)
            _minY = y;
        else if (y > _maxY)
            _maxY = y;
    }

    public readonly RectInt Rect => _any ? RectInt.FromMinMax(_minX, _minY, _maxX + 1, _maxY + 1) : RectInt.Empty;
}
