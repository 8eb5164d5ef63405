/*
 * Tests three pieces that start-up relies on: static load hooks, objects that keep a single
 * instance in the persistent scene, and the one-time publisher SDK call. Tests run inside a
 * StartUpTestWorld, and those that wait for a queued destruction advance its loop by a frame
 * before looking. Log text is checked through the world's sink. The SDK tests place a bridge in
 * the static PlatformBridge.Current before adding QuenbyInit, because the component does its work
 * while it is being added.
 */
using Engine;

namespace Kestrel.Tests.Services;

public sealed class StartUpBuildingBlocksTests : IDisposable
{
    private readonly StartUpTestWorld _world = new();

    public void Dispose()
    {
        // Settings live in static state, so they are dropped here to keep a marker set by one test
        // out of the next.
        EngineSettings.Unload();
        _world.Dispose();
    }

    private sealed class Helper : AgentObject<Helper>
    {
    }

    private sealed class TestGameController : GameControllerBase<TestGameController>
    {
        public override void PauseGame()
        {
        }

        public override void ResumeGame()
        {
        }
    }

    /// <summary>
    /// Static because the hook that counts must be static; it outlives a single test, so the test
    /// that reads it resets it first.
    /// </summary>
    private static int _awakeStaticRuns;

    [AwakeStatic]
    private static void CountLoad() => _awakeStaticRuns++;

    [Fact]
    public void AwakeStaticMethodsRunAfterTheFirstSceneOnThisPlatform()
    {
        _awakeStaticRuns = 0;

        // The same assembly is scanned for both phases. The count stays 0 after the first and
        // becomes 1 after the second, so the hook belongs to the later phase and ran once.
        RuntimeInitializer.Run(RuntimeInitializeLoadType.BeforeSceneLoad, typeof(StartUpBuildingBlocksTests).Assembly);
        Assert.Equal(0, _awakeStaticRuns);
        RuntimeInitializer.Run(RuntimeInitializeLoadType.AfterSceneLoad, typeof(StartUpBuildingBlocksTests).Assembly);
        Assert.Equal(1, _awakeStaticRuns);
    }

    [Fact]
    public void AgentIsAddedToThePersistentContainerOnceAndTheContainerCannotBeDestroyed()
    {
        // The first call creates the component on the container; the second must find it and add
        // nothing.
        Helper.CheckAgent();
        Helper.CheckAgent();
        var container = ServiceContainer.GameObject;

        Assert.Equal(ServiceContainer.ObjectName, container.Name);
        Assert.Same(SceneManager.PersistentScene, container.Scene);
        Assert.Single(container.GetComponents<Helper>());
        Assert.True(Helper.Agent);

        // A second component on the container removes itself, not the container.
        container.AddComponent<Helper>();
        _world.Loop.RunFrame();
        Assert.Single(container.GetComponents<Helper>());

        // Destroying through the agent type is refused with an error, and the frame that follows
        // gives a queued destruction its chance to show.
        Helper.Destroy(container);
        _world.Loop.RunFrame();
        Assert.False(container.IsDestroyed);
        Assert.True(_world.Sink.Contains(LogLevel.Error, "It is impossible to destroy a service container!"));

        // Immediate destruction clears Agent without a frame in between, and the next CheckAgent
        // has to build a replacement.
        EngineObject.DestroyImmediate(Helper.Agent!);
        Assert.Null(Helper.Agent);
        Helper.CheckAgent();
        Assert.NotNull(Helper.Agent);
    }

    [Fact]
    public void SecondGameControllerIsDestroyedWithAnErrorAndTheFirstSurvivesSceneChanges()
    {
        var first = new GameObject("Controller").AddComponent<TestGameController>();
        var second = new GameObject("Controller (2)").AddComponent<TestGameController>();
        // The duplicate is gone after this frame, together with its whole game object.
        _world.Loop.RunFrame();

        Assert.Same(first, KestrelGameController.BaseInstance);
        Assert.Same(first, TestGameController.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.True(_world.Sink.Contains(LogLevel.Error, "You are trying to create more than one instance of GameController"));
        Assert.Same(SceneManager.PersistentScene, first.GameObject.Scene);
    }

    [Fact]
    public void PublisherSdkIsInitialisedOncePerInstallationAndHandlesAreReleased()
    {
        var bridge = new QuenbyInitDesktopBridge();
        PlatformBridge.Current = bridge;

        var first = new GameObject("Quenby").AddComponent<QuenbyInit>();
        Assert.IsType<QuenbyInitDesktopBridge.DesktopActivity>(first.playerActivityContext);
        Assert.True(_world.Sink.Contains("found the context here"));
        Assert.True(_world.Sink.Contains("started init"));
        Assert.Equal(1, EngineSettings.GetInt(QuenbyInit.InitializedSettingKey));
        Assert.Equal(0, bridge.OpenHandles);
        Assert.Same(SceneManager.PersistentScene, first.GameObject.Scene);

        // The restart keeps the data folder and the unload empties the settings held in memory, so
        // the second run has to find the marker in what was stored.
        _world.Restart();
        EngineSettings.Unload();
        PlatformBridge.Current = bridge;
        var again = new GameObject("Quenby").AddComponent<QuenbyInit>();

        // A null context and a single record show that the second component skipped the SDK call.
        Assert.Null(again.playerActivityContext);
        Assert.Single(QuenbyInitDesktopBridge.Records.ReadAll());
    }

    [Fact]
    public void FailedPublisherSdkCallLeavesTheMarkerUnsetAndReleasesTheHandles()
    {
        var bridge = new FailingBridge();
        PlatformBridge.Current = bridge;

        new GameObject("Quenby").AddComponent<QuenbyInit>();

        Assert.True(_world.Sink.Contains(LogLevel.Error, "publisher SDK unavailable"));
        Assert.Equal(0, EngineSettings.GetInt(QuenbyInit.InitializedSettingKey));
        // Each FindClass adds one and each Dispose takes one away, so zero means that the handles
        // were released although the call threw.
        Assert.Equal(0, bridge.Open);
    }

    private sealed class FailingBridge : IPlatformBridge
    {
        public int Open { get; private set; }

        public IPlatformClass FindClass(string className)
        {
            Open++;
            return new Handle(this, className == IPlatformBridge.PlayerClassName);
        }

        private sealed class Handle : IPlatformClass
        {
            private readonly FailingBridge _owner;
            private readonly bool _isPlayer;

            public Handle(FailingBridge owner, bool isPlayer)
            {
                _owner = owner;
                _isPlayer = isPlayer;
            }

            /// <summary>
            /// The player class yields a context, so the lookup succeeds and the failure comes from
            /// the later CallStatic.
            /// </summary>
            public object? GetStatic(string field) => _isPlayer ? new object() : null;

            public void CallStatic(string method, params object?[] arguments) => throw new InvalidOperationException("publisher SDK unavailable");

            public void Dispose() => _owner.Open--;
        }
    }
}
