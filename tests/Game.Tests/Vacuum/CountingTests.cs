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

    [Fact]
    public void Texels_round_a_footprint_are_set_aside_once_and_only_within_the_reach()
    {
        const int size = GameplayGameState.DirtPlaneTextureSize;
        var done = new bool[size * size];
        // Already done (off the carpet): the middle row of texels.
        for (var x = 0; x < size; x++)
            done[256 * size + x] = true;
        var footprint = Bounds.FromMinMax(new Vector3(-0.25f, 0f, -0.25f), new Vector3(0.25f, 0.4f, 0.25f));

        var count = GameplayGameState.SetAside(done, _plane, footprint, 0.1f);

        // 0.5 square grown by 0.1 with round corners, at 6400 texels to a square unit, less the 56 texels done before.
        var area = 0.5f * 0.5f + 4f * 0.5f * 0.1f + MathF.PI * 0.01f;
        Assert.InRange(count, area * 6400f - 56 - 60, area * 6400f - 56 + 60);
        Assert.Equal(0, GameplayGameState.SetAside(done, _plane, footprint, 0.1f));
        // 0.35 from the middle along x is inside the reach; 0.37 is not.
        Assert.True(done[260 * size + (int)(256 + 0.34f * 80)]);
        Assert.False(done[260 * size + (int)(256 + 0.37f * 80)]);
        Assert.False(done[(int)(256 + 0.34f * 80) * size + (int)(256 + 0.34f * 80)]);
    }

    [Fact]
    public void A_texel_counts_as_cleaned_from_green_128_up_once_and_only_inside_the_window()
    {
        using var world = new VacuumTestWorld();
        var state = new GameObject("Gameplay").AddComponent<GameplayGameState>();
        const int size = GameplayGameState.DirtPlaneTextureSize;
        var texels = new Color32[size * size];
        // Row 10, columns 0..11: greens 0, 127, 128, 255 three times over; the same row again past the window.
        byte[] greens = { 0, 127, 128, 255 };
        for (var x = 0; x < 24; x++)
            texels[10 * size + x] = new Color32(0, greens[x % 4], 0, 255);
        var window = RectInt.FromMinMax(0, 10, 12, 11);

        state.ScanWindow(window, texels);
        Assert.Equal(6, state.TransparentPixelsNum);
        state.ScanWindow(window, texels);
        Assert.Equal(6, state.TransparentPixelsNum);
    }
}
