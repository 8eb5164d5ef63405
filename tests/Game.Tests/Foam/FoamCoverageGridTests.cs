using System.Numerics;
using Engine;

namespace Game.Tests.Foam;

public class FoamCoverageGridTests
{
    // A 3 x 2 carpet lying at height 0 around the origin; its collider and its foam volume share the footprint.
    private static readonly Bounds _carpet = new(new Vector3(0f, 0.05f, 0f), new Vector3(3f, 0.1f, 2f));

    [Fact]
    public void AThreeByTwoVolumeGivesA150By100GridFullAt10500Cells()
    {
        var grid = new FoamCoverageGrid(new Bounds(Vector3.Zero, new Vector3(3f, 0.5f, 2f)));
        Assert.Equal((150, 100, 15000), (grid.Width, grid.Depth, grid.CellsToFill));

        // Fill exactly 10,500 cells: seventy of the hundred rows, with one-cell particles (size below 0.04).
        for (var z = 0; z < 70; z++)
        {
            for (var x = 0; x < 150; x++)
                grid.Paint(new Vector3(_carpet.Min.X + (x + 0.5f) / 50f, 0.1f, _carpet.Max.Z - (z + 0.5f) / 50f), 0.01f, _carpet, 0f);
        }
        Assert.Equal(10500, grid.CellsFilled);
        Assert.Equal(1f, grid.Progress(0.7f), 5);
        Assert.True(grid.Progress(0.7f) >= 1f);
    }

    [Theory]
    [InlineData(0.001f, 1)] // sizes are rounded up: a fraction of a cell still makes 1 cell
    [InlineData(2.99f, 150)]
    [InlineData(3.01f, 151)]
    public void TheGridRoundsTheVolumeUpToWholeCells(float width, int cells)
    {
        var grid = new FoamCoverageGrid(new Bounds(Vector3.Zero, new Vector3(width, 1f, width)));
        Assert.Equal(cells, grid.Width);
        Assert.Equal(cells, grid.Depth);
    }

    [Fact]
    public void ASizePointTwoParticleWithFewerThan16NewCellsDoesNotMoveTheBarButItsCellsCount()
    {
        var grid = new FoamCoverageGrid(_carpet);
        var centre = new Vector3(0.01f, 0.1f, -0.01f); // cell (75, 50) of the grid, away from the edges

        // Alone it paints its whole disc of radius 5: 81 cells, far more than a fifth of 78.
        Assert.True(grid.Paint(centre, 0.2f, _carpet, 0f));
        Assert.Equal(81, grid.CellsFilled);

        // Moved by one cell it adds 11 new cells: under 15.6 (a fifth of 78), so no update, yet they count.
        Assert.False(grid.Paint(centre + new Vector3(1f / 50f, 0, 0), 0.2f, _carpet, 0f));
        Assert.Equal(92, grid.CellsFilled);

        // Moved by two cells from the first it adds 11 more: still no update.
        Assert.False(grid.Paint(centre + new Vector3(2f / 50f, 0, 0), 0.2f, _carpet, 0f));
        Assert.Equal(103, grid.CellsFilled);

        // On fresh carpet next to them a particle paints its whole disc and brings the progress up to date.
        Assert.True(grid.Paint(centre - new Vector3(0.5f, 0, 0), 0.2f, _carpet, 0f));
        Assert.Equal(184, grid.CellsFilled);
        Assert.Equal(184f / 15000f / 0.7f, grid.Progress(0.7f), 6);

        // Landing on its own foam again paints nothing new.
        var filled = grid.CellsFilled;
        Assert.False(grid.Paint(centre, 0.2f, _carpet, 0f));
        Assert.Equal(filled, grid.CellsFilled);
    }

    [Theory]
    [InlineData(-2f, false)] // two units below the carpet: nothing
    [InlineData(-2.5f, false)]
    [InlineData(-1.99f, true)] // just above that depth: it paints
    public void ParticlesTwoUnitsBelowTheCarpetPaintNothing(float depth, bool paints)
    {
        var grid = new FoamCoverageGrid(_carpet);
        var painted = grid.Paint(new Vector3(0f, 0.5f + depth, 0f), 0.2f, _carpet, 0.5f);
        Assert.Equal(paints, painted);
        Assert.Equal(paints ? 81 : 0, grid.CellsFilled);
    }

    [Fact]
    public void DiscsAreClippedAtTheEdgesAndParticlesBeyondThemPaintNothing()
    {
        var grid = new FoamCoverageGrid(_carpet);
        // On the minimum-x, maximum-z corner only a quarter of the disc lies on the grid.
        Assert.True(grid.Paint(new Vector3(_carpet.Min.X, 0.1f, _carpet.Max.Z), 0.2f, _carpet, 0f));
        Assert.Equal(Enumerable.Range(0, 6).Sum(x => Enumerable.Range(0, 6).Count(z => x * x + z * z <= 25)), grid.CellsFilled);
        Assert.True(grid.IsSet(0, 0));

        // Far beyond the carpet the disc is clamped onto the border cells but none of them lies inside it.
        var before = grid.CellsFilled;
        Assert.False(grid.Paint(new Vector3(_carpet.Max.X + 5f, 0.1f, 0f), 0.2f, _carpet, 0f));
        Assert.Equal(before, grid.CellsFilled);
    }
}
