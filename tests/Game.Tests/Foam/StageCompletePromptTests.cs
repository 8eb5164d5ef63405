/*
 * Runs a coroutine through two stage-complete prompts in a row, closing the window each time, and
 * checks that the wait object is reused only after it has ended.
 */
using System.Collections;

namespace Game.Tests.Foam;

public class StageCompletePromptTests
{
    [Fact]
    public void EachPromptWaitsForItsCloseAndItsWaitIsHandedOutAgainOnce()
    {
        using var world = new FoamWorld();
        var waits = new List<IEnumerator>();
        var passed = 0;
        IEnumerator Prompts()
        {
            for (var round = 0; round < 2; round++)
            {
                var wait = StageCompletePrompt.ShowAndWait(world.Carpet);
                waits.Add(wait);
                yield return wait;
                passed++;
            }
        }

        world.Carpet.StartCoroutine(Prompts());
        for (var round = 0; round < 2; round++)
        {
            world.RunSeconds(1.0);
            Assert.True(world.Window.Visible);
            // The prompt is open and the coroutine is still held at its yield, so the count has
            // not moved.
            Assert.Equal(round, passed);
            world.CloseWindow();
            Assert.Equal(round + 1, passed);
        }
        Assert.Same(waits[0], waits[1]);

        // An ended wait asked again goes back once: two prompts at once never share it.
        Assert.False(waits[1].MoveNext());
        // Asking twice after the end would show a double hand-back: the next two prompts would
        // then get the same object.
        Assert.False(waits[1].MoveNext());
        var first = StageCompletePrompt.ShowAndWait(world.Carpet);
        var second = StageCompletePrompt.ShowAndWait(world.Carpet);
        Assert.NotSame(first, second);
    }
}
