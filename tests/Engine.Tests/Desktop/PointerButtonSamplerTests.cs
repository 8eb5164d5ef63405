using Engine.Desktop;

namespace Engine.Tests.Desktop;

public class PointerButtonSamplerTests
{
    /// <summary>
    /// Each frame is the window library's state after its poll (1 down, 0 up) followed by the raw events read since
    /// the last frame (p a press, r a release); the expected line is the button state the game gets, frame by frame.
    /// </summary>
    [Theory]
    [InlineData("0 1p 1 0r 0", "01100")] // a held click, seen by the library: passed through as it is
    [InlineData("0pr 0 0", "100")] // a tap between two polls: down this frame, up the next
    [InlineData("0p 0r 0 0", "0100")] // press and release read in different frames, the library never down
    [InlineData("1 0pr 0", "100")] // the library read the press a poll before the raw events came: no second click
    [InlineData("1p 0r 0", "100")]
    [InlineData("0prpr 0 0 0 0", "10100")] // a double tap inside one frame: two clicks
    [InlineData("0pr 1p 1 0r", "1010")] // a tap, then a real press at once: the tap's up comes first
    [InlineData("0r 0 0", "000")] // a release whose press came before the pointer was over the view
    public void Taps_the_window_library_missed_become_a_down_then_an_up(string frames, string expected)
    {
        var sampler = new PointerButtonSampler();
        var got = new System.Text.StringBuilder();
        foreach (var frame in frames.Split(' '))
        {
            var events = frame[1..].Select(c => c == 'p').ToArray();
            got.Append(sampler.Sample(frame[0] == '1', events) ? '1' : '0');
        }
        Assert.Equal(expected, got.ToString());
    }
}
