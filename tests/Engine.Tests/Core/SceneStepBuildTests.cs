/*
 * Checks scenes built through SceneDefinition.InSteps, where the builder is an iterator that
 * yields its progress after each step. LoadSceneAsync runs one step a frame, LoadScene runs them
 * all in one frame, and a step that throws still ends the load. The constructor resets the loop,
 * registers boot at index 0 and main at index 1, and records scene events with their frame number
 * in _loaded. Built tells which of the step objects exist.
 */
namespace Engine.Tests.Core;

public class SceneStepBuildTests
{
    private readonly List<string> _loaded = new();

    public SceneStepBuildTests()
    {
        EngineLoop.Reset(new FixedStepClock());
        SceneManager.Register(new SceneDefinition("boot", (_, _) => { }));
        SceneManager.Register(SceneDefinition.InSteps("main", ThreeSteps));
        SceneManager.SceneLoaded += scene => _loaded.Add($"{scene.Name} at frame {Time.FrameCount}");
        SceneManager.SceneActivating += scene => _loaded.Add($"{scene.Name} activating at frame {Time.FrameCount}");
    }

    /// <summary>Three objects, one a step; the last step says all is done and the last object follows it.</summary>
    private static IEnumerable<float> ThreeSteps(Scene scene, object? prepared)
    {
        new GameObject("step 1");
        yield return 0.4f;
        new GameObject("step 2");
        yield return 0.8f;
        new GameObject("step 3");
        yield return 1f;
        new GameObject("after the last step");
    }

    private static string[] Built() =>
        new[] { "step 1", "step 2", "step 3", "after the last step" }.Where(n => GameObject.Find(n) is not null).ToArray();

    [Fact]
    public void A_background_load_builds_one_step_a_frame_and_is_done_in_the_frame_of_the_last()
    {
        var loop = EngineLoop.Current;
        var op = SceneManager.LoadSceneAsync(1)!;
        // This stops in the frame of the first step, so the first sample below holds one object.
        loop.RunUntil(() => Built().Length > 0, 5);
        var first = Time.FrameCount;

        var seen = new List<(int Objects, float Progress, bool Done)> { (Built().Length, op.Progress, op.IsDone) };
        // The count limit keeps a load that never finishes from hanging the test.
        while (!op.IsDone && seen.Count < 10)
        {
            loop.RunFrame();
            seen.Add((Built().Length, op.Progress, op.IsDone));
        }

        // Step progress fills the last tenth of the load: 0.9 + 0.1 × 0.4 = 0.94, then 0.98. The
        // third frame runs both step 3 and the code after its yield, so the count goes from 2 to
        // 4.
        Assert.Equal(new[] { (1, 0.94f, false), (2, 0.98f, false), (4, 1f, true) }, seen.Select(s => (s.Objects, MathF.Round(s.Progress, 3), s.Done)));
        // A replay puts a scene change at its recorded frame: the frame the build starts in, not the one it ends in.
        Assert.Equal(new[] { $"main activating at frame {first}", $"main at frame {first + 2}" }, _loaded);
        Assert.Equal("main", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_load_at_the_end_of_the_frame_builds_every_step_at_once()
    {
        SceneManager.LoadScene(1);
        EngineLoop.Current.RunFrame();

        Assert.Equal(4, Built().Length);
        // One entry is for activating and one for loaded.
        Assert.Equal(2, _loaded.Count);
    }

    [Fact]
    public void A_step_that_throws_ends_the_build_with_an_error_and_the_load_is_done()
    {
        using var log = new LogCapture();
        SceneManager.Register(SceneDefinition.InSteps("broken", Broken));
        var op = SceneManager.LoadSceneAsync(2)!;
        EngineLoop.Current.RunUntil(() => op.IsDone, 10);

        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("before the fault"));
        Assert.True(log.Contains(LogLevel.Error, "building scene 'broken' threw InvalidOperationException"));
        // The other entry starts with "broken activating", so this prefix picks out the loaded
        // event alone.
        Assert.Single(_loaded, l => l.StartsWith("broken at frame", StringComparison.Ordinal));

        static IEnumerable<float> Broken(Scene scene, object? prepared)
        {
            new GameObject("before the fault");
            yield return 0.5f;
            throw new InvalidOperationException("no room");
        }
    }
}
