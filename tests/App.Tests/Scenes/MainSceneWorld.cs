using System.Numerics;
using App.Content;
using App.Content.Sounds;
using App.Scenes;
using Engine;
using Kestrel;

namespace App.Tests.Scenes;

/// <summary>
/// A fresh headless world holding the real main scene: its own data folder and store, the game's content, a service
/// object with only remote configuration (and, when asked, analytics for install attribution), analytics events
/// recorded, and the scripted pointer. The flow starts at the home screen as in the game.
/// </summary>
internal sealed class MainSceneWorld : TempDataWorld
{
    private readonly bool _withAnalytics;

    public MainSceneWorld(bool withAnalytics = false)
        : base("main-scene")
    {
        _withAnalytics = withAnalytics;
        Begin();
    }

    public TestRemote Remote { get; private set; } = null!;

    public EventRecorder Events { get; } = new();

    public PointerSource Pointer => PointerInput.Instance.Source;

    public MainScene Scene { get; private set; } = null!;

    protected override void ResetForRun(EngineLoop loop)
    {
        StorageModule.Initialize();
        GameResources.RegisterAll();
        GameSounds.RegisterAll();
        VacuumContent.RegisterAll();
        var root = new GameObject("Services", active: false);
        Remote = root.AddComponent<TestRemote>();
        var provider = root.AddComponent<QuietServiceProvider>();
        provider._remoteConfig = Remote;
        if (_withAnalytics)
            provider._analytics = root.AddComponent<AnalyticsProvider>();
        root.SetActive(true);
        AnalyticsEvents.Sink = Events;
    }

    protected override void TearDown()
    {
    }

    /// <summary>Builds the main scene; the flow starts at once (at the home screen unless the options say otherwise).</summary>
    public MainScene Build(MainSceneOptions? options = null)
    {
        Scene = MainSceneBuilder.Build(options);
        return Scene;
    }

    public void RunSeconds(double seconds) => Loop.RunFrames((int)Math.Round(seconds * 60));

    /// <summary>Runs frames until the condition holds (checked after each frame); fails after the given game time.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string what)
    {
        var frames = Loop.RunUntil(condition, (int)Math.Round(maxSeconds * 60));
        Assert.True(condition(), $"{what} did not happen within {maxSeconds} s ({frames} frames)");
    }

    /// <summary>A tap: down for a frame and up in the next, where it went down.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Pointer.Press(screenPoint);
        Loop.RunFrame();
        Pointer.Release();
        Loop.RunFrame();
    }

    public void TapCentre() => Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));

    /// <summary>The first press of a run: held until the home screen lets go of the level, then released.</summary>
    public void StartLevelFromHome()
    {
        Pointer.Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        RunUntil(() => !ReferenceEquals(Scene.CurrentState, Scene.Home), 5, "leaving the home screen");
        Pointer.Release();
    }

    /// <summary>
    /// Builds the main scene with its flow held at the home screen (which then never takes a press), for a test that
    /// drives one state by hand without the flow playing a level underneath.
    /// </summary>
    public MainScene BuildHeld()
    {
        var scene = Build();
        scene.Home.StopAllCoroutines();
        return scene;
    }

    /// <summary>
    /// Runs a check on a held main scene built for a view of the given size (the screen's size is put back after),
    /// one frame after building, so that the camera and the UI have laid themselves out.
    /// </summary>
    public static void OnView(int width, int height, Action<MainSceneWorld, MainScene> check)
    {
        Screen.Width = width;
        Screen.Height = height;
        try
        {
            using var world = new MainSceneWorld();
            var scene = world.BuildHeld();
            world.Loop.RunFrame();
            check(world, scene);
        }
        finally
        {
            (Screen.Width, Screen.Height) = (540, 960);
        }
    }

    /// <summary>A level's data for driving one state directly, with its first carpet made and laid at the play position.</summary>
    public LevelData LevelWithCarpet(int level)
    {
        var data = new LevelData(ConfigLoader.GetLevelsConfig().LevelsData[Math.Min(level, 10) - 1])
        {
            Stages = GameStatesController.StagesForLevel(level),
        };
        var carpet = CarpetPrefabHelper.InstantiateCarpetObject(data.LevelConfig.CarpetsInLevel[0].CarpetType)!;
        carpet.Transform.Position = Scene.Rig.CarpetPlayPosition.Position;
        data.InstantiatedCarpets.Add(carpet);
        return data;
    }

    /// <summary>Remote configuration whose fetched values the test sets; other keys answer with their defaults.</summary>
    internal sealed class TestRemote : BaseRemoteConfigProvider
    {
        private readonly Dictionary<string, string> _fetched = new();

        public void SetFetched(string key, string value) => _fetched[key] = value;

        public override string? GetParameter(string key) => _fetched.TryGetValue(key, out var value) ? value : base.GetParameter(key);
    }

    /// <summary>The analytics events the game sent, in order.</summary>
    internal sealed class EventRecorder : IAnalyticsEventSink
    {
        public List<(string Name, Dictionary<string, object>? Payload)> Sent { get; } = new();

        public void SendEvent(string name, Dictionary<string, object>? payload) =>
            Sent.Add((name, payload is null ? null : new Dictionary<string, object>(payload)));

        public int Count(string name) => Sent.Count(e => e.Name == name);
    }

    /// <summary>The service hub without its start-up sequence: only the static access to the services.</summary>
    private sealed class QuietServiceProvider : ServiceProvider
    {
        protected override void Init()
        {
        }
    }
}
