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
        painting.Wait();

        // While that painting is held, another sprite is painted on a thread of its own: it must finish without ever
        // blocking (a wait on the held painting would show as the thread waiting).
        var other = new Thread(() => UiSprites.Icon("test other", 8, _ => { }));
        other.Start();
        SpinWait.SpinUntil(() => !other.IsAlive || (other.ThreadState & ThreadState.WaitSleepJoin) != 0);
        var finished = !other.IsAlive || other.Join(0);
        release.Set();
        other.Join();
        Assert.True(finished, "a sprite waited for another one's painting");

        var first = await ahead;
        Assert.Same(first, UiSprites.Icon("test ahead", 8, _ => throw new InvalidOperationException("painted twice")));
    }
}
