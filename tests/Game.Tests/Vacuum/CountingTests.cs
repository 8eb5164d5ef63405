using System.Numerics;
using Engine;

namespace Game.Tests.Vacuum;

public class CountingTests
{
    private static readonly Bounds _plane = Bounds.FromMinMax(new Vector3(-3.2f, 0f, -3.2f), new Vector3(3.2f, 0f, 3.2f));

    [Theory]
    // A 6.4-unit plane maps 80 texels to a unit: a 0.5-unit square at the middle covers texels 236..276.
    [InlineData(-0.25f, -0.25f, 0.25f, 0.25f, 236, 236, 276, 276)]
    // Past the edges the window is clamped, and the last column and row (511) are never part of it.
    [InlineData(2.9f, 2.9f, 3.6f, 3.6f, 488, 488, 511, 511)]
    [InlineData(-3.6f, -3.6f, -3.0f, -3.0f, 0, 0, 16, 16)]
    public void The_counting_window_is_the_half_open_texel_range_under_the_cleaning_plane(float x0, float z0, float x1, float z1, int minX, int minZ, int maxX, int maxZ)
    {
        var window = GameplayGameState.CountingWindow(_plane, Bounds.FromMinMax(new Vector3(x0, 0f, z0), new Vector3(x1, 0.1f, z1)));
        Assert.Equal(RectInt.FromMinMax(minX, minZ, maxX, maxZ), window);
    }

    [Fact]
    public void Texels_per_unit_are_rounded_up_to_a_whole_number()
    {
        // 6 units: 85.33 texels per unit becomes 86, so the middle of the plane maps to texel 258, not 256.
        var plane = Bounds.FromMinMax(new Vector3(-3f, 0f, -3f), new Vector3(3f, 0f, 3f));
        var window = GameplayGameState.CountingWindow(plane, Bounds.FromMinMax(Vector3.Zero, new Vector3(0.5f, 0f, 0.5f)));
        Assert.Equal(258, window.X);
    }
}
