using App.Content.Ui;

namespace App.Tests.Content;

public class UiSpritesTests
{
    [Fact]
    public async Task A_sprite_painted_ahead_on_another_thread_holds_up_no_other_sprite_and_is_shared_once_done()
    {
        using var painting = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var ahead = Task.Run(() => UiSprites.Icon("test ahead", 8, _ =>
        {
            painting.Set();
            release.Wait();
        }));
        Assert.True(painting.Wait(TimeSpan.FromSeconds(30)), "the painting ahead never started");

        // While that painting is held, another sprite is painted and handed out at once on this thread.
        var other = Task.Run(() => UiSprites.Icon("test other", 8, _ => { }));
        var finished = await Task.WhenAny(other, Task.Delay(TimeSpan.FromSeconds(30))) == other;
        release.Set();
        Assert.True(finished, "a sprite waited for another one's painting");

        var first = await ahead;
        Assert.Same(first, UiSprites.Icon("test ahead", 8, _ => throw new InvalidOperationException("painted twice")));
    }
}
