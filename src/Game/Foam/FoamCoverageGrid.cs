using System.Numerics;
using Engine;

/// <summary>
/// How much of the carpet the foam covers: a grid of <see cref="PrecisionMultiplier"/> cells per world unit, sized
/// from the carpet's foam volume and laid from the corner of the carpet's own collider (x from its minimum, z from
/// its maximum down). Every foam particle that lands paints the disc of cells under it. The share is only worth
/// showing again when a particle painted a fair part of its disc as new (<see cref="ProgressUpdateShare"/>), so
/// bubbles landing on foam do not nudge the bar; their new cells still count.
/// </summary>
public sealed class FoamCoverageGrid
{
    public const int PrecisionMultiplier = 50;

    /// <summary>Share of a particle's disc that must be new for the progress to be brought up to date.</summary>
    public const float ProgressUpdateShare = 0.2f;

    /// <summary>Particles this far or farther below the carpet paint nothing.</summary>
    public const float MaxDepthBelowCarpet = 2f;

    private readonly bool[,] _cells;

    /// <summary>A grid over the foam volume's bounds: ⌈width × 50⌉ by ⌈depth × 50⌉ cells, all clear.</summary>
    public FoamCoverageGrid(Bounds foamVolumeBounds)
    {
        var size = foamVolumeBounds.Size;
        Width = Math.Max(1, (int)MathF.Ceiling(size.X * PrecisionMultiplier));
        Depth = Math.Max(1, (int)MathF.Ceiling(size.Z * PrecisionMultiplier));
        _cells = new bool[Width, Depth];
        CellsToFill = Width * Depth;
    }

    public int Width { get; }

    public int Depth { get; }

    /// <summary>Cells in the grid.</summary>
    public int CellsToFill { get; }

    /// <summary>Cells painted so far.</summary>
    public int CellsFilled { get; private set; }

    public bool IsSet(int x, int z) => _cells[x, z];

    /// <summary>
    /// Paints the disc of a particle of <paramref name="size"/> at <paramref name="position"/> on a carpet at height
    /// <paramref name="carpetHeight"/> whose collider has the world bounds <paramref name="carpetBounds"/>. True when
    /// the progress should be brought up to date (the particle painted new cells, at least a fifth of its disc).
    /// </summary>
    public bool Paint(Vector3 position, float size, Bounds carpetBounds, float carpetHeight)
    {
        if (carpetHeight - position.Y >= MaxDepthBelowCarpet)
            return false;
        var cx = (int)((position.X - carpetBounds.Min.X) * PrecisionMultiplier);
        var cz = (int)((carpetBounds.Max.Z - position.Z) * PrecisionMultiplier);
        var r = (int)(size * PrecisionMultiplier * 0.5f);
        var x0 = Math.Clamp(cx - r, 0, Width - 1);
        var x1 = Math.Clamp(cx + r, 0, Width - 1);
        var z0 = Math.Clamp(cz - r, 0, Depth - 1);
        var z1 = Math.Clamp(cz + r, 0, Depth - 1);
        if (x0 > x1)
            return false;
        var before = CellsFilled;
        var disc = (int)(r * r * MathF.PI);
        var rr = r * r;
        for (var x = x0; x <= x1; x++)
        {
            var dx = x - cx;
            for (var z = z0; z <= z1; z++)
            {
                var dz = z - cz;
                if (dx * dx + dz * dz > rr || _cells[x, z])
                    continue;
                _cells[x, z] = true;
                CellsFilled++;
            }
        }
        var painted = CellsFilled - before;
        // A one-cell particle has a disc of 0: any new cell of it counts (the share is infinite).
        return painted > 0 && (float)painted / disc >= ProgressUpdateShare;
    }

    /// <summary>Progress toward the target: the painted share over the target share; 1 is full.</summary>
    public float Progress(float targetFill) => targetFill > 0f ? (float)CellsFilled / CellsToFill / targetFill : 1f;
}
