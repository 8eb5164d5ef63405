using App.Content.Ui;

namespace App.Tests.Content;

[Collection(EngineWorldCollection.Name)]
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

        // While that painting is held, another sprite is painted on a thread of its own: it must finish. A wait on the
        // held painting would leave the thread waiting for good; a short wait for a lock another thread holds ends,
        // so only a wait seen on every one of many looks counts as blocked.
        var other = new Thread(() => UiSprites.Icon("test other", 8, _ => { }));
        other.Start();
        var waitingLooks = 0;
        while (other.IsAlive && waitingLooks < 20_000)
        {
            waitingLooks = (other.ThreadState & ThreadState.WaitSleepJoin) != 0 ? waitingLooks + 1 : 0;
            Thread.Yield();
        }
        var finished = !other.IsAlive || other.Join(0);
        release.Set();
        other.Join();
        Assert.True(finished, "a sprite waited for another one's painting");

        var first = await ahead;
        Assert.Same(first, UiSprites.Icon("test ahead", 8, _ => throw new InvalidOperationException("painted twice")));
    }
}
