/*
 * Checks the scratch-off engine, which keeps a grid of blot cells for counting and a mask texture
 * for drawing, both at half the blot's resolution. The Scratching helper builds the mask and
 * attaches a driver that updates the engine in every frame. Touch and Lift change the pointer and
 * then run one frame, so each call is one step of a stroke. The counting tests skip the pointer
 * and call ClearPixel directly.
 */
using Engine;

namespace Game.Tests.Easel;

public class MolbertScratchingTests
{
    private static MolbertScratching Scratching(EaselWorld world, SpriteRenderer blot, int brushWidth = 64)
    {
        var scratching = new MolbertScratching { ScratchingEnabled = true };
        scratching.CreateMaskTexture(blot, EaselWorld.Brush(brushWidth));
        return world.Drive(scratching);
    }

    /// <summary>Presses (or drags) the pointer onto a grid cell for one frame.</summary>
    private static void Touch(EaselWorld world, SpriteRenderer blot, float cellX, float cellY)
    {
        // A cell covers two texels each way, so cell 128 spans texels 256 and 257, and 128 * 2 + 1
        // = 257 is the middle of it.
        world.Pointer.Press(world.ScreenOfTexel(blot, cellX * 2 + 1, cellY * 2 + 1));
        world.Loop.RunFrame();
    }

    private static void Lift(EaselWorld world)
    {
        world.Pointer.Release();
        world.Loop.RunFrame();
    }

    [Fact]
    public void A_512_blot_gets_a_256_grid_and_mask_and_a_64_brush_clears_a_radius_16_disc_and_stamps_64_texels()
    {
        using var world = new EaselWorld();
        var blot = world.Blot();
        var scratching = Scratching(world, blot);
        Assert.Equal((256, 256), (scratching.GridWidth, scratching.GridHeight));
        Assert.Equal((256, 256), (scratching.Mask!.Width, scratching.Mask.Height));
        Assert.Equal((64, 32, 16), (scratching.BrushDiameter, scratching.BrushRadius, scratching.ApplyPixelBrushRadius));
        Assert.Same(scratching.Mask, blot.Material!.GetTexture(EaselShaders.MaskTextureProperty));
        Assert.Equal(256 * 256, scratching.InitialFilledPixels);
        // Taken before the touch, so ChangedSince reports only what the stamp altered.
        var before = scratching.Mask.Version;

        Touch(world, blot, 128, 128);

        var cleared = new List<(int X, int Y)>();
        for (var x = 0; x < 256; x++)
        {
            for (var y = 0; y < 256; y++)
            {
                if (scratching.CellAt(x, y) == 0)
                    cleared.Add((x, y));
            }
        }
        // 128 - 16 = 112 and 128 + 16 = 144: the cleared disc reaches a full radius to both sides.
        Assert.Equal((112, 144), (cleared.Min(c => c.X), cleared.Max(c => c.X)));
        Assert.Equal((112, 144), (cleared.Min(c => c.Y), cleared.Max(c => c.Y)));
        // The rim may be rounded by one cell: nothing beyond radius 17 may be cleared, and
        // everything within radius 15 must be.
        Assert.All(cleared, c => Assert.True((c.X - 128) * (c.X - 128) + (c.Y - 128) * (c.Y - 128) <= 17 * 17, $"{c} is outside the disc"));
        for (var x = 113; x <= 143; x++)
        {
            for (var y = 113; y <= 143; y++)
            {
                if ((x - 128) * (x - 128) + (y - 128) * (y - 128) <= 15 * 15)
                    Assert.Equal(0, scratching.CellAt(x, y));
            }
        }
        Assert.Equal(256 * 256 - cleared.Count, scratching.CurrentFilledPixels);
        // The stamp is 64 texels across, centred on the cell; the mask changed only there.
        Assert.Equal(new RectInt(96, 96, 64, 64), scratching.Mask.ChangedSince(before));
        Assert.Equal(0, scratching.Mask.GetTexel(128, 128).A);
        // The stamp starts at 128 - 32 = 96, so texel 95 is the first one left untouched.
        Assert.Equal(Color32.White, scratching.Mask.GetTexel(95, 128));
    }

    [Theory]
    [InlineData(150, false)]
    [InlineData(151, true)]
    [InlineData(0, false)]
    public void Only_cells_more_opaque_than_150_count_as_blot(byte opacity, bool counts)
    {
        using var world = new EaselWorld();
        var scratching = Scratching(world, world.Blot(64, (_, _) => opacity));

        scratching.ClearPixel(10, 10);
        // Column 99 lies outside the 32-cell grid, so the call must change nothing.
        scratching.ClearPixel(99, 10);

        Assert.Equal(counts ? 32 * 32 : 0, scratching.InitialFilledPixels);
        Assert.Equal(counts ? 32 * 32 - 1 : 0, scratching.CurrentFilledPixels);
        // A cell at 150 or below is not blot, so clearing skips it and its opacity stays. At 151
        // the cell drops to 0 and the count goes from 1024 to 1023.
        Assert.Equal(counts ? 0 : opacity, scratching.CellAt(10, 10));
    }

    [Fact]
    public void The_finish_is_raised_once_when_fewer_than_a_tenth_of_the_cells_remain()
    {
        using var world = new EaselWorld();
        var scratching = Scratching(world, world.Blot(64));
        var raised = new List<int>();
        // Stores the count at the moment of the event, so one list shows both how often and at
        // which count it was raised.
        scratching.FinishClear += () => raised.Add(scratching.CurrentFilledPixels);

        for (var i = 0; i < 32 * 32; i++)
            scratching.ClearPixel(i % 32, i / 32);

        // 1024 cells: 103 left is still 10 % or more, 102 left is below.
        Assert.Equal(new[] { 102 }, raised);
        Assert.Equal(0f, scratching.GetFillAmount());
    }

    [Fact]
    public void A_press_outside_the_blot_starts_no_stroke_and_dragging_onto_it_starts_one_there()
    {
        using var world = new EaselWorld();
        var blot = world.Blot();
        var scratching = Scratching(world, blot);

        // Texel -60 is left of the texture, so the pointer is down but off the blot.
        world.Pointer.Press(world.ScreenOfTexel(blot, -60, 256));
        world.Loop.RunFrame();
        Assert.Equal(scratching.InitialFilledPixels, scratching.CurrentFilledPixels);

        Touch(world, blot, 40, 128);
        // Dragging onto the blot only sets the start of the stroke. Nothing is cleared until the
        // next move.
        Assert.Equal(scratching.InitialFilledPixels, scratching.CurrentFilledPixels);

        Touch(world, blot, 80, 128);
        Assert.Equal(0, scratching.CellAt(40, 128));
        // Cell 60 is halfway between the two touches, so the stroke is a filled line. Cell 20 lies
        // 20 cells before its start, outside the brush radius of 16.
        Assert.Equal(0, scratching.CellAt(60, 128));
        Assert.Equal(0, scratching.CellAt(80, 128));
        Assert.NotEqual(0, scratching.CellAt(20, 128));

        Lift(world);
        Touch(world, blot, 200, 200);
        // (140, 164) is the midpoint of (80, 128) and (200, 200), where a line joining the two
        // strokes would pass.
        Assert.NotEqual(0, scratching.CellAt(140, 164)); // a new stroke, not a line from the old one
    }

    [Fact]
    public void A_lost_mask_is_rebuilt_from_the_copy_saved_when_the_finger_lifted()
    {
        using var world = new EaselWorld();
        var blot = world.Blot();
        var scratching = Scratching(world, blot);
        Touch(world, blot, 128, 128);
        Lift(world);

        // Simulates losing the texture. The engine's next update must notice it, build a new mask
        // and bind that to the material.
        scratching.Mask!.Release();
        world.Loop.RunFrame();

        var rebuilt = scratching.Mask!;
        Assert.False(rebuilt.IsDestroyed);
        Assert.Same(rebuilt, blot.Material!.GetTexture(EaselShaders.MaskTextureProperty));
        Assert.Equal(0, rebuilt.GetTexel(128, 128).A);
        Assert.Equal(Color32.White, rebuilt.GetTexel(10, 10));
    }
}
