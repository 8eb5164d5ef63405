/*
 * Checks how CoroutineHandler runs delayed calls and frame-stepped sequences. Each test builds a
 * StorageTestWorld, starts work through the static handler, moves the world's time or frames
 * forward itself, and then compares counters raised by the callbacks. The world has to exist
 * before anything is started, since nothing advances between its run calls.
 */
using System.Collections;
using Engine;

namespace Kestrel.Tests.Services;

public class CoroutineHandlerTests
{
    [Fact]
    public void A_wait_then_call_runs_once_or_repeatedly_and_a_throwing_callback_is_logged()
    {
        using var world = new StorageTestWorld();
        var once = 0;
        var repeated = 0;
        CoroutineHandler.Start(new WaitForSeconds(0.5f), () => once++);
        var repeating = CoroutineHandler.Start(new WaitForSeconds(0.25f), () => repeated++, repeating: true);
        CoroutineHandler.Start(null, () => throw new InvalidOperationException("boom"));

        // The extra 0.05 s keeps the last tick clear of the edge: a 0.25 s repeat fires at 0.25,
        // 0.5, 0.75 and 1.0, which gives the expected 4.
        world.RunSeconds(1.05);
        CoroutineHandler.Stop(repeating);
        CoroutineHandler.Stop(null);
        world.RunSeconds(1);

        Assert.Equal(1, once);
        Assert.Equal(4, repeated);
        Assert.True(world.Sink.Contains(LogLevel.Error, "CoroutineHandler.Wait InvalidOperationException - boom"));
    }

    [Fact]
    public void Scene_bound_sequences_end_with_the_scene_and_persistent_ones_go_on()
    {
        using var world = new StorageTestWorld();
        SceneManager.Register(new SceneDefinition("next", (_, _) => { }));
        var onScene = 0;
        var persistent = 0;
        IEnumerator Count(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }
        CoroutineHandler.StartOnScene(Count(() => onScene++));
        CoroutineHandler.Start(Count(() => persistent++));
        Assert.NotNull(GameObject.Find("CoroutineOnScene"));

        SceneManager.LoadScene(0);
        world.Loop.RunFrames(2);
        var afterLoad = onScene;
        world.Loop.RunFrames(5);

        Assert.Equal(afterLoad, onScene);
        Assert.True(persistent >= 7);
        var again = 0;
        CoroutineHandler.StartOnScene(Count(() => again++));
        // Stopped before a frame has run, yet the count ends at 1, so StartOnScene takes the first
        // step itself.
        CoroutineHandler.StopAllOnScene();
        world.Loop.RunFrames(3);
        Assert.Equal(1, again);
    }
}
