/*
 * Exercises the grid the autoplay cleaner steers by, from two sides that share no state here. The
 * first test feeds it one obstacle and asks for clear lines and paths; the other two paint small
 * textures and ask which cells are carpet and how many dirty texels each holds. Dirt can be read
 * from mask and marks in one call, or from the marks alone once ReadCarpet has taken the mask.
 */
using System.Numerics;
using App.Autoplay;
using Engine;

namespace App.Tests.Autoplay;

public class CoverageGridTests
{
    [Fact]
    public void A_path_goes_round_an_object_without_entering_its_reach_and_a_goal_inside_it_has_none()
    {
        var grid = new CoverageGrid();
        // A 0.6 wide box in the middle, kept 0.5 clear of: the straight line from left to right crosses it.
        var box = new Bounds(Vector3.Zero, new Vector3(0.6f, 0.5f, 0.6f));
        // The box reaches 0.3 from its middle along X and the clearance adds 0.5, so points on the
        // X axis nearer than 0.8 lie inside the reach.
        grid.ReadObstacles(new[] { (box, 0.5f) });
        var from = new Vector3(-2f, 0f, 0f);
        var to = new Vector3(2f, 0f, 0f);
        Assert.False(grid.IsClear(from, to));

        var path = new List<Vector3>();
        Assert.True(grid.TryFindPath(from, to, path));

        Assert.Equal(to, path[^1]);
        var at = from;
        foreach (var point in path)
        {
            // Each leg is tested from the point before it, starting at the cleaner's own place,
            // because clear end points alone would not show that the line between them is clear.
            Assert.True(grid.IsClear(at, point), $"the leg {at} -> {point} crosses the box's reach");
            at = point;
        }
        Assert.False(grid.TryFindPath(from, new Vector3(0.1f, 0f, 0f), new List<Vector3>()));
        // Pushed into the reach, the cleaner may still drive out of it.
        Assert.True(grid.IsClear(new Vector3(0.55f, 0f, 0f), new Vector3(1.5f, 0f, 0f)));
        // Starting inside is allowed only for a way out: from 0.55 the line to -1.5 runs through
        // the box itself.
        Assert.False(grid.IsClear(new Vector3(0.55f, 0f, 0f), new Vector3(-1.5f, 0f, 0f)));
    }

    [Fact]
    public void Dirt_is_read_per_cell_from_the_mask_and_the_cleaning_marks()
    {
        var mask = new RenderTexture(DirtRenderTextureHelper.TextureSize, DirtRenderTextureHelper.TextureSize);
        var marks = new RenderTexture(DirtRenderTextureHelper.TextureSize, DirtRenderTextureHelper.TextureSize);
        mask.Fill(new RectInt(0, 0, 512, 512), new Color32(0, 0, 255, 255)); // nothing is carpet...
        mask.Fill(new RectInt(256, 256, 16, 16), new Color32(0, 0, 0, 255)); // ...but a patch of 2 x 2 cells
        marks.Fill(new RectInt(256, 256, 8, 16), new Color32(0, 255, 0, 255)); // whose left column is clean

        var grid = new CoverageGrid();
        grid.ReadDirt(mask, marks);

        var carpet = Enumerable.Range(0, grid.Size * grid.Size).Where(grid.IsCarpet).ToArray();
        var dirty = Enumerable.Range(0, grid.Size * grid.Size).Where(grid.IsDirty).ToArray();
        Assert.Equal(4, carpet.Length);
        Assert.Equal(2, dirty.Length);
        // The 16 x 16 texel patch covers 2 x 2 cells, so a cell is 8 x 8 texels and a wholly dirty
        // one counts 64.
        Assert.All(dirty, cell => Assert.Equal(64, grid.Dirt(cell)));
        // The lowest carpet index lies in the cleaned left column, so both dirty cells must have a
        // greater X. This ties the texture's horizontal axis to the world's.
        Assert.All(dirty, cell => Assert.True(grid.Centre(cell).X > grid.Centre(carpet.Min()).X));
    }

    [Fact]
    public void Dirt_read_again_over_the_carpet_read_once_follows_the_marks()
    {
        var mask = new RenderTexture(DirtRenderTextureHelper.TextureSize, DirtRenderTextureHelper.TextureSize);
        var marks = new RenderTexture(DirtRenderTextureHelper.TextureSize, DirtRenderTextureHelper.TextureSize);
        mask.Fill(new RectInt(0, 0, 512, 512), new Color32(0, 0, 255, 255));
        mask.Fill(new RectInt(256, 256, 16, 16), new Color32(0, 0, 0, 255)); // a patch of 2 x 2 cells
        var grid = new CoverageGrid();
        grid.ReadCarpet(mask);
        grid.ReadDirt(marks);
        int DirtyTexels() => Enumerable.Range(0, grid.Size * grid.Size).Sum(grid.Dirt);
        Assert.Equal(256, DirtyTexels());

        // Cleaning marks off the carpet count for nothing; on it, each texel once, however often the dirt is read.
        marks.Fill(new RectInt(0, 0, 256, 512), new Color32(0, 255, 0, 255));
        marks.Fill(new RectInt(256, 256, 8, 8), new Color32(0, 255, 0, 255));
        grid.ReadDirt(marks);
        grid.ReadDirt(marks);

        // Of the 4 x 64 = 256 dirty texels one 8 x 8 block is now marked clean, which leaves 192
        // in three cells. Counting the second read on top of the first would give another sum.
        Assert.Equal(192, DirtyTexels());
        Assert.Equal(4, Enumerable.Range(0, grid.Size * grid.Size).Count(grid.IsCarpet));
        Assert.Equal(3, Enumerable.Range(0, grid.Size * grid.Size).Count(grid.IsDirty));
    }
}
