using System.Text.Json;
using Engine;

namespace Kestrel.Tests.Services;

/// <summary>
/// A fresh engine world over its own data folder with the service SDK layers reset, for the service, ads and
/// analytics tests. <see cref="TempDataWorld.Restart"/> starts a new run over the same folder, like launching the game again.
/// </summary>
internal sealed class StartUpTestWorld : TempDataWorld
{
    public StartUpTestWorld()
        : base("kestrel-tests")
    {
        Begin();
    }

    /// <summary>Runs frames until the given real seconds have passed on the fixed clock.</summary>
    public void RunSeconds(double seconds) => Loop.RunFrames((int)Math.Ceiling(seconds * 60) + 1);

    /// <summary>Probes answer while online; the connectivity checker publishes the change within a few frames.</summary>
    public ScriptedPinger Pinger { get; } = new();

    /// <summary>Makes the probes answer (or not) and runs frames until the connectivity checker has published it.</summary>
    public void SetOnline(bool online)
    {
        Pinger.Answers = online;
        if (EngineObject.FindFirstObjectOfType<InternetChecker>() is null)
        {
            var go = new GameObject("Connectivity");
            EngineObject.DontDestroyOnLoad(go);
            var checker = go.AddComponent<InternetChecker>();
            checker.CheckDelay = 0.05f;
            checker.MaxResponseTime = 0.1f;
            checker.Init();
        }
        Loop.RunUntil(() => InternetChecker.InternetAvailable == online, 60 * 10);
        Assert.Equal(online, InternetChecker.InternetAvailable);
    }

    /// <summary>The names of the events recorded in the cloud analytics log, in order.</summary>
    public List<string> CloudEventNames() => CloudAnalytics.Events.ReadAll().Select(static e => e.GetProperty("name").GetString()!).ToList();

    public List<string> EngineEventNames() => EngineAnalytics.Events.ReadAll().Select(static e => e.GetProperty("name").GetString()!).ToList();

    /// <summary>The last cloud record of an event, or null.</summary>
    public JsonElement? LastCloudEvent(string name)
    {
        JsonElement? found = null;
        foreach (var e in CloudAnalytics.Events.ReadAll())
        {
            if (e.GetProperty("name").GetString() == name)
                found = e;
        }
        return found;
    }

    /// <summary>An analytics provider whose cloud service is ready, on its own object.</summary>
    public AnalyticsProvider ReadyAnalytics()
    {
        var go = new GameObject("Analytics");
        var cloud = go.AddComponent<BaseCloudInitializer>();
        var analytics = go.AddComponent<AnalyticsProvider>();
        analytics.Init(cloud);
        cloud.Init();
        return analytics;
    }

    /// <summary>Probes that answer at once while <see cref="Answers"/> holds and never otherwise.</summary>
    internal sealed class ScriptedPinger : IPinger
    {
        public bool Answers { get; set; } = true;

        public PingProbe Start(string address, TimeSpan timeout)
        {
            var probe = new PingProbe(address);
            if (Answers)
                probe.Answered(1);
            return probe;
        }
    }

    // Every run, the first and each restart, probes through the scripted pinger.
    protected override void ResetForRun(EngineLoop loop) => Engine.Pinger.Current = Pinger;
}
