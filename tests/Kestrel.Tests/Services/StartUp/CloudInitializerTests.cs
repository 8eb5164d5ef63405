/*
 * Exercises how the cloud initialisers move to ready or to error, and what they report through
 * CloudInitializationFinished. Each test subscribes a list before calling Init or
 * ForceSetInitialized, so the list shows both the outcome and how often the event was raised.
 */
using Engine;

namespace Kestrel.Tests.Services;

public class CloudInitializerTests
{
    private sealed class FailingCheck : ICloudDependencyCheck
    {
        /// <summary>
        /// The answer is posted to the main thread, so it arrives when the loop runs and not inside
        /// Init.
        /// </summary>
        public void CheckAndFixDependencies(Action<CloudDependencyStatus> onComplete) =>
            EngineLoop.Current.MainThread.Post(() => onComplete(CloudDependencyStatus.UnavailableMissing));
    }

    [Fact]
    public void The_dependency_check_succeeds_in_a_later_frame()
    {
        using var world = new StorageTestWorld();
        var cloud = new GameObject("services").AddComponent<CloudInitializer>();
        var results = new List<bool>();
        cloud.CloudInitializationFinished += results.Add;

        cloud.Init();
        // Readiness straight after Init would mean the check had answered synchronously.
        Assert.False(cloud.CloudIsReady);
        world.Loop.RunUntil(() => results.Count > 0, 5);

        Assert.Equal(new[] { true }, results);
        Assert.True(cloud.CloudIsReady);
    }

    [Fact]
    public void A_failed_check_ends_in_error_for_good_and_reports_failure()
    {
        using var world = new StorageTestWorld();
        var cloud = new GameObject("services").AddComponent<CloudInitializer>();
        cloud.DependencyCheck = new FailingCheck();
        var results = new List<bool>();
        cloud.CloudInitializationFinished += results.Add;

        cloud.Init();
        world.Loop.RunFrame();
        // Forcing after a failure must not turn Error into ready, nor raise the event a second
        // time.
        cloud.ForceSetInitialized();

        Assert.Equal(new[] { false }, results);
        Assert.Equal(CloudInitializationStatus.Error, cloud.Status);
        Assert.False(cloud.CloudIsReady);
        Assert.True(world.Sink.Contains(LogLevel.Error, "CloudInitializationException: Could not resolve all cloud dependencies: UnavailableMissing"));
    }

    [Fact]
    public void The_base_initialiser_is_ready_at_once_and_forcing_raises_nothing()
    {
        using var world = new StorageTestWorld();
        var results = new List<bool>();
        var immediate = new GameObject("a").AddComponent<BaseCloudInitializer>();
        immediate.CloudInitializationFinished += results.Add;
        immediate.Init();
        var forced = new GameObject("b").AddComponent<CloudInitializer>();
        forced.CloudInitializationFinished += results.Add;
        forced.ForceSetInitialized();

        Assert.True(immediate.CloudIsReady);
        Assert.True(forced.CloudIsReady);
        // Both components write to the same list, so its single entry comes from the base
        // initialiser and the forced one added nothing.
        Assert.Equal(new[] { true }, results);
    }
}
