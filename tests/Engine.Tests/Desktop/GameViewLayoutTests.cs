using System.Numerics;
using Engine.Desktop;

namespace Engine.Tests.Desktop;

public class GameViewLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // exact fit
    [InlineData(1200, 960, 330, 0, 540, 960)] // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // tall window: bars above and below
    [InlineData(270, 480, 0, 0, 270, 480)] // smaller, same aspect
    public void The_game_view_keeps_its_aspect_centred_in_the_window(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new GameViewLayout(x, y, vw, vh), GameViewLayout.Fit(w, h, 540f / 960f));
    }

    [Fact]
    public void Window_points_map_to_game_view_pixels_from_the_bottom_left()
    {
        var layout = GameViewLayout.Fit(1200, 960, 540f / 960f);
        Assert.Equal(new Vector2(0, 960), layout.WindowToGameView(new Vector2(330, 0))); // top left of the view
        Assert.Equal(new Vector2(540, 0), layout.WindowToGameView(new Vector2(870, 960))); // bottom right
        Assert.Equal(new Vector2(-330, 480), layout.WindowToGameView(new Vector2(0, 480))); // in the left bar: outside the view
    }
}
