using System.Numerics;

/// <summary>Where dirt is still left on the carpet, for the hint that points at it (read only: counting is untouched).</summary>
public sealed partial class GameplayGameState
{
    /// <summary>Cells per side of the grid the leftover dirt is gathered in.</summary>
    private const int LeftoverCells = 16;

    private readonly int[] _leftoverCounts = new int[LeftoverCells * LeftoverCells];

    /// <summary>
    /// Fills <paramref name="spots"/> with the ground points of the cells holding the most uncounted carpet texels,
    /// most first, and returns how many were found (cells with only a few stray texels are left out).
    /// </summary>
    public int FindDirtLeft(Span<Vector3> spots, int minTexels = 24)
    {
        if (_dirtPlaneRenderer is null || spots.Length == 0)
            return 0;
        Array.Clear(_leftoverCounts);
        const int cellSide = DirtPlaneTextureSize / LeftoverCells;
        for (var z = 0; z < DirtPlaneTextureSize; z++)
        {
            var row = z * DirtPlaneTextureSize;
            var cellRow = z / cellSide * LeftoverCells;
            for (var x = 0; x < DirtPlaneTextureSize; x++)
            {
                if (!_pixelsTransparency[row + x])
                    _leftoverCounts[cellRow + x / cellSide]++;
            }
        }
        var d = _dirtPlaneRenderer.Bounds;
        // The counting window's mapping: whole texels per world unit from the plane's lower corner.
        var a = MathF.Ceiling(DirtPlaneTextureSize / MathF.Max(d.Size.X, 1e-6f));
        var b = MathF.Ceiling(DirtPlaneTextureSize / MathF.Max(d.Size.Z, 1e-6f));
        var found = 0;
        while (found < spots.Length)
        {
            var best = -1;
            for (var i = 0; i < _leftoverCounts.Length; i++)
            {
                if (_leftoverCounts[i] >= minTexels && (best < 0 || _leftoverCounts[i] > _leftoverCounts[best]))
                    best = i;
            }
            if (best < 0)
                break;
            _leftoverCounts[best] = 0;
            var cx = (best % LeftoverCells + 0.5f) * cellSide;
            var cz = (best / LeftoverCells + 0.5f) * cellSide;
            spots[found++] = new Vector3(d.Min.X + cx / a, d.Max.Y, d.Min.Z + cz / b);
        }
        return found;
    }
}
