/*
 * Checks that WindowSize.FitWithin shrinks oversized requests by one factor for both sides.
 */
using Engine.Desktop;

namespace Engine.Tests.Desktop;

public class WindowSizeTests
{
    /// <summary>
    /// Fractions are cut: 1080 x 1920 limited to 1080 high is 607.5 wide, so 607. A side cut to 0
    /// becomes 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(32767, 32767, 1024, 1024, 1024, 1024)]
    [InlineData(100000, 100000, 1920, 1080, 1080, 1080)]
    [InlineData(1080, 1920, 1920, 1080, 607, 1080)]
    [InlineData(3000, 500, 1024, 1024, 1024, 170)]
    [InlineData(100000, 1, 800, 600, 800, 1)]
    public void A_request_is_scaled_down_keeping_its_aspect_until_it_fits(int width, int height, int maxWidth, int maxHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSize.FitWithin(width, height, maxWidth, maxHeight));
    }
}
