using System.Numerics;
using App.Scenes;
using Engine;

namespace App.Autoplay;

/// <summary>
/// The play area as the scripted player plans over it: a grid of cells, each knowing whether it holds carpet, how
/// much dirt is still on it (read from the cleaning textures, as the dirt is seen on screen), and whether the
/// cleaner's body would run into an object standing there. Paths between cells go round the blocked ones.
/// </summary>
internal sealed class CoverageGrid
{
    /// <summary>Cell side in world units.</summary>
    public const float Cell = 0.1f;

    /// <summary>A cell counts as dirty while at least this many of its carpet texels are.</summary>
    public const int DirtyTexels = 6;

    private const float Half = VacuumStageRig.PlayAreaSize * 0.5f;
    private const int TexelsPerSide = DirtRenderTextureHelper.TextureSize;

    /// <summary>Texels per cell side: the cells split the texture evenly.</summary>
    private const int TexelsPerCell = TexelsPerSide / (int)(VacuumStageRig.PlayAreaSize / Cell + 0.5f);

    private readonly bool[] _carpet;
    private readonly int[] _dirt;
    private readonly bool[] _blocked;
    private readonly float[] _cost;
    private readonly int[] _from;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<(int Row, int From, int To)> _runs = new();

    public CoverageGrid()
    {
        Size = (int)MathF.Round(VacuumStageRig.PlayAreaSize / Cell);
        var cells = Size * Size;
        _carpet = new bool[cells];
        _dirt = new int[cells];
        _blocked = new bool[cells];
        _cost = new float[cells];
        _from = new int[cells];
    }

    /// <summary>Cells per side.</summary>
    public int Size { get; }

    public bool IsCarpet(int cell) => _carpet[cell];

    public bool IsDirty(int cell) => _dirt[cell] >= DirtyTexels;

    public bool IsBlocked(int cell) => _blocked[cell];

    public int Dirt(int cell) => _dirt[cell];

    public Vector3 Centre(int cell) => new(-Half + (cell % Size + 0.5f) * Cell, 0f, -Half + (cell / Size + 0.5f) * Cell);

    public int CellAt(Vector3 world)
    {
        var x = Math.Clamp((int)MathF.Floor((world.X + Half) / Cell), 0, Size - 1);
        var z = Math.Clamp((int)MathF.Floor((world.Z + Half) / Cell), 0, Size - 1);
        return z * Size + x;
    }

    /// <summary>Reads where the carpet lies and how dirty each cell still is.</summary>
    public void ReadDirt(RenderTexture mask, RenderTexture marks)
    {
        ReadCarpet(mask);
        ReadDirt(marks);
    }

    /// <summary>
    /// Reads where the carpet lies from its mask (blue marks the texels outside it), kept as runs of carpet texels
    /// per row: the mask holds still while a carpet is played, so later reads of the dirt look at those texels only.
    /// </summary>
    public void ReadCarpet(RenderTexture mask)
    {
        Array.Clear(_carpet);
        _runs.Clear();
        var width = Math.Min(TexelsPerSide, mask.Width);
        for (var y = 0; y < TexelsPerSide; y++)
        {
            var row = y / TexelsPerCell * Size;
            var maskRow = mask.TexelRow(y);
            var from = -1;
            for (var x = 0; x <= width; x++)
            {
                var carpet = x < width && maskRow[x].B == 0;
                if (carpet)
                {
                    _carpet[row + x / TexelsPerCell] = true;
                    if (from < 0)
                        from = x;
                }
                else if (from >= 0)
                {
                    _runs.Add((y, from, x));
                    from = -1;
                }
            }
        }
    }

    /// <summary>How dirty each carpet cell still is: its carpet texels not yet cleaned (green in the marks).</summary>
    public void ReadDirt(RenderTexture marks)
    {
        Array.Clear(_dirt);
        var width = Math.Min(TexelsPerSide, marks.Width);
        foreach (var (y, from, to) in _runs)
        {
            var row = y / TexelsPerCell * Size;
            var marksRow = marks.TexelRow(y);
            for (var x = from; x < Math.Min(to, width); x++)
            {
                if (marksRow[x].G < GameplayGameState.CleanedGreen)
                    _dirt[row + x / TexelsPerCell]++;
            }
        }
    }

    /// <summary>Marks the cells where the cleaner's middle may not go: within reach of an object's footprint.</summary>
    public void ReadObstacles(IReadOnlyList<(Bounds Footprint, float Clearance)> obstacles)
    {
        Array.Clear(_blocked);
        foreach (var (footprint, clearance) in obstacles)
        {
            var min = footprint.Min - new Vector3(clearance);
            var max = footprint.Max + new Vector3(clearance);
            var from = CellAt(min);
            var to = CellAt(max);
            for (var z = from / Size; z <= to / Size; z++)
            {
                for (var x = from % Size; x <= to % Size; x++)
                {
                    var cell = z * Size + x;
                    var c = Centre(cell);
                    var nearest = Vector3.Clamp(c, footprint.Min, footprint.Max);
                    var dx = c.X - nearest.X;
                    var dz = c.Z - nearest.Z;
                    if (dx * dx + dz * dz < clearance * clearance)
                        _blocked[cell] = true;
                }
            }
        }
    }

    /// <summary>How far a way that starts inside blocked cells (an object pushed against the cleaner) may run in them.</summary>
    public const float WayOut = 0.4f;

    /// <summary>
    /// True when the straight way from a to b crosses no blocked cell, except that a way starting inside blocked
    /// cells may leave them within <see cref="WayOut"/>.
    /// </summary>
    public bool IsClear(Vector3 a, Vector3 b)
    {
        var length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (Cell * 0.5f)));
        var leaving = _blocked[CellAt(a)];
        for (var i = 0; i <= steps; i++)
        {
            var blocked = _blocked[CellAt(Vector3.Lerp(a, b, i / (float)steps))];
            if (blocked && (!leaving || length * i / steps > WayOut))
                return false;
            leaving &= blocked;
        }
        return true;
    }

    /// <summary>
    /// A way round the blocked cells from <paramref name="from"/> to <paramref name="to"/> (A* over the cells, then
    /// shortened to the turns that matter), appended to <paramref name="path"/>; false when there is none. A start
    /// inside a blocked cell (an object pushed against the cleaner) may leave it.
    /// </summary>
    public bool TryFindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        var start = CellAt(from);
        var goal = CellAt(to);
        if (_blocked[goal])
            return false;
        Array.Fill(_cost, float.MaxValue);
        _open.Clear();
        _cost[start] = 0f;
        _from[start] = -1;
        _open.Enqueue(start, 0f);
        var found = false;
        while (_open.TryDequeue(out var cell, out _))
        {
            if (cell == goal)
            {
                found = true;
                break;
            }
            var cx = cell % Size;
            var cz = cell / Size;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if ((dx | dz) == 0 || (uint)nx >= (uint)Size || (uint)nz >= (uint)Size)
                        continue;
                    var next = nz * Size + nx;
                    if (_blocked[next] || (dx != 0 && dz != 0 && (_blocked[cz * Size + nx] || _blocked[nz * Size + cx])))
                        continue;
                    var cost = _cost[cell] + (dx != 0 && dz != 0 ? 1.4142f : 1f);
                    if (cost >= _cost[next])
                        continue;
                    _cost[next] = cost;
                    _from[next] = cell;
                    var hx = Math.Abs(goal % Size - nx);
                    var hz = Math.Abs(goal / Size - nz);
                    _open.Enqueue(next, cost + Math.Max(hx, hz) + 0.4142f * Math.Min(hx, hz));
                }
            }
        }
        if (!found)
            return false;
        var cells = new List<int>();
        for (var c = goal; c != -1; c = _from[c])
            cells.Add(c);
        cells.Reverse();
        // Keep only the corners: from each kept point, go as far along the cells as a straight line stays clear.
        var at = from;
        var i = 0;
        while (i < cells.Count - 1)
        {
            var far = i + 1;
            while (far + 1 < cells.Count && IsClear(at, Centre(cells[far + 1])))
                far++;
            at = far == cells.Count - 1 ? to : Centre(cells[far]);
            path.Add(at);
            i = far;
        }
        if (path.Count == 0 || path[^1] != to)
            path.Add(to);
        return true;
    }
}
