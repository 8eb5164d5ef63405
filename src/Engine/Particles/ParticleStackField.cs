namespace Engine;

/// <summary>
/// Heights of the piles that resting particles make, on a grid of square cells in the horizontal plane of the
/// simulation space. A resting particle raises its own cell by its share and the four cells beside it by half of
/// that, so piles slope instead of standing in columns; a particle that dies or is woken takes its share away.
/// Cells are created as particles land and kept (at no height) once emptied, so a pile that comes and goes in
/// the same place allocates nothing.
/// </summary>
internal sealed class ParticleStackField
{
    private readonly Dictionary<int, int> _slots = new();
    private float[] _heights = new float[64];
    private float _cellSize = 1f;

    /// <summary>Highest pile anywhere (an upper bound: removals do not lower it until the field empties).</summary>
    public float MaxHeight { get; private set; }

    /// <summary>Sets the cell width; a different width forgets every pile.</summary>
    public void SetCellSize(float cellSize)
    {
        if (cellSize == _cellSize)
            return;
        _cellSize = cellSize;
        Clear();
    }

    /// <summary>Makes room for this many cells up front, so piles spreading over new ground allocate nothing.</summary>
    public void Reserve(int cells)
    {
        _slots.EnsureCapacity(cells);
        if (_heights.Length < cells)
            Array.Resize(ref _heights, cells);
    }

    public void Clear()
    {
        Array.Clear(_heights);
        MaxHeight = 0f;
    }

    /// <summary>The cell of a point, packed; false when the point lies beyond the range a packed cell can name.</summary>
    public bool TryGetCell(float x, float z, out int cell)
    {
        var ix = MathF.Floor(x / _cellSize);
        var iz = MathF.Floor(z / _cellSize);
        if (!(MathF.Abs(ix) < short.MaxValue - 1 && MathF.Abs(iz) < short.MaxValue - 1))
        {
            cell = 0;
            return false;
        }
        cell = Pack((int)ix, (int)iz);
        return true;
    }

    public float HeightAt(int cell) => _slots.TryGetValue(cell, out var slot) ? _heights[slot] : 0f;

    /// <summary>Adds a particle's share to its cell (and half of it to the four cells beside it).</summary>
    public void Add(int cell, float amount) => Spread(cell, amount);

    public void Remove(int cell, float amount) => Spread(cell, -amount);

    private void Spread(int cell, float amount)
    {
        var (ix, iz) = Unpack(cell);
        Raise(cell, amount);
        var half = amount * 0.5f;
        Raise(Pack(ix - 1, iz), half);
        Raise(Pack(ix + 1, iz), half);
        Raise(Pack(ix, iz - 1), half);
        Raise(Pack(ix, iz + 1), half);
    }

    private void Raise(int cell, float amount)
    {
        if (!_slots.TryGetValue(cell, out var slot))
        {
            if (amount <= 0f)
                return;
            slot = _slots.Count;
            if (slot == _heights.Length)
                Array.Resize(ref _heights, _heights.Length * 2);
            _slots.Add(cell, slot);
        }
        var height = Math.Max(0f, _heights[slot] + amount);
        _heights[slot] = height;
        MaxHeight = Math.Max(MaxHeight, height);
    }

    private static int Pack(int ix, int iz) => (ix << 16) | (iz & 0xFFFF);

    private static (int X, int Z) Unpack(int cell) => (cell >> 16, (short)(cell & 0xFFFF));
}
