/*
 * Tests how DirtRenderTextureHelper lays stains on a square texture. Two tests call the static
 * Paint on plain arrays and compare exact colours, while the third runs RenderStains on a
 * component and searches the resulting texture for the stain's left edge. Arrays are stored row by
 * row, so a texel sits at y times TextureSize plus x.
 */
using Engine;

namespace Game.Tests.Vacuum;

public class StainPaintingTests
{
    /// <summary>
    /// An empty texel is white with zero alpha. Comparisons cover all four channels, so a change to
    /// the invisible colour fails too.
    /// </summary>
    private static readonly Color32 _none = new(255, 255, 255, 0);

    [Fact]
    public void Overlapping_stains_blend_by_the_over_operator_and_untouched_texels_stay_empty()
    {
        var target = Enumerable.Repeat(_none, DirtRenderTextureHelper.TextureSize * DirtRenderTextureHelper.TextureSize).ToArray();
        var red = Enumerable.Repeat(new Color32(200, 0, 0, 128), 4).ToArray();
        var blue = Enumerable.Repeat(new Color32(0, 0, 200, 128), 4).ToArray();

        // Red covers columns 10 and 11 and blue covers 11 and 12, so column 11 is the overlap,
        // while 9 and 13 lie just outside.
        DirtRenderTextureHelper.Paint(target, red, 2, 2, 10, 10);
        DirtRenderTextureHelper.Paint(target, blue, 2, 2, 11, 10);

        const int row = 10 * DirtRenderTextureHelper.TextureSize;
        Assert.Equal(new Color32(200, 0, 0, 128), target[row + 10]); // red alone is copied as it is
        Assert.Equal(new Color32(0, 0, 200, 128), target[row + 12]); // blue alone likewise
        // Over: alpha 0.502 + 0.502·0.498 = 0.752; red 200·0.502·0.498 / 0.752 = 66; blue 200·0.502 / 0.752 = 134.
        Assert.Equal(new Color32(66, 0, 134, 192), target[row + 11]);
        Assert.Equal(_none, target[row + 9]);
        Assert.Equal(_none, target[row + 13]);
    }

    [Fact]
    public void A_stain_keeps_its_transparent_texels_out_of_an_empty_target()
    {
        var target = Enumerable.Repeat(_none, DirtRenderTextureHelper.TextureSize * DirtRenderTextureHelper.TextureSize).ToArray();
        // The first texel has a colour but no alpha; copying it as it stands would replace the
        // white of the empty target with 9, 9, 9.
        DirtRenderTextureHelper.Paint(target, new[] { new Color32(9, 9, 9, 0), new Color32(9, 9, 9, 255) }, 2, 1, 0, 0);
        Assert.Equal(_none, target[0]);
        Assert.Equal(new Color32(9, 9, 9, 255), target[1]);
    }

    [Fact]
    public void The_first_stain_100_texels_wide_lands_with_its_left_edge_between_40_and_219()
    {
        using var world = new VacuumTestWorld();
        var stain = Texture2D.Solid(100, 80, new Color(0.5f, 0.1f, 0.1f, 1f), "stain");
        // The same stain is registered in every set's folder, so the result does not depend on
        // which set is picked.
        for (var set = 1; set <= DirtRenderTextureHelper.StainSetCount; set++)
            Resources.Register(string.Format(System.Globalization.CultureInfo.InvariantCulture, DirtRenderTextureHelper.StainSetFolderFormat, set) + "only", stain);
        var helper = new GameObject("Cleaning").AddComponent<DirtRenderTextureHelper>();

        var lefts = new List<int>();
        for (var run = 0; run < 60; run++)
        {
            helper.RenderStains(1);
            var texels = helper.StainsTexture!;
            // The left edge is the first column in which some row has a nonzero alpha; First
            // throws if nothing was painted.
            lefts.Add(Enumerable.Range(0, DirtRenderTextureHelper.TextureSize).First(x => Enumerable.Range(0, DirtRenderTextureHelper.TextureSize).Any(y => texels.GetPixel32(x, y).A != 0)));
        }
        Assert.All(lefts, x => Assert.InRange(x, 40, 219));
        // The range check alone would accept a constant position. Sixty even draws from 180
        // columns give far more than 10 different values.
        Assert.True(lefts.Distinct().Count() > 10, "the position is drawn at random");
        // Resources outlive the test, so the registered stains are removed for the tests that
        // follow.
        Resources.Clear();
    }
}
