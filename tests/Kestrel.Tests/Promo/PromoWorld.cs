using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Kestrel.Tests.Services;

namespace Kestrel.Tests.Promo;

/// <summary>
/// A headless world for the cross promotion: storage over a temporary data folder, remote values the test sets, a
/// loopback server for the configuration and the videos, a 540 x 960 canvas for widgets, and recorders for the
/// analytics events and the addresses handed to the system.
/// </summary>
internal sealed class PromoWorld : TempDataWorld
{
    private readonly List<CrossPromo> _widgets = new();
    private readonly ConcurrentDictionary<string, LoopbackResponse> _routes = new(StringComparer.Ordinal);

    public PromoWorld()
        : base("promo")
    {
        Server = new LoopbackHttpServer(r => _routes.TryGetValue(r.Path, out var answer) ? answer : LoopbackResponse.Text(404, "not found"));
        Begin();
    }

    public LoopbackHttpServer Server { get; }

    /// <summary>What the server answers on a path from now on.</summary>
    public void Serve(string path, LoopbackResponse answer) => _routes[path] = answer;

    public void Serve(string path, string text, int status = 200) => Serve(path, LoopbackResponse.Text(status, text));

    public void Serve(string path, byte[] body) => Serve(path, LoopbackResponse.Bytes(body));

    /// <summary>Requests the server received on a path (any query).</summary>
    public int Hits(string path) => Server.Received.Count(r => r.Path == path);

    /// <summary>Every request's path and query, in arrival order.</summary>
    public IEnumerable<string> Targets => Server.Received.Select(r => r.Path + r.Query);

    public RecordingAnalytics Analytics { get; } = new();

    public List<Uri> Opened { get; } = new();

    /// <summary>The remote values every run starts with; change them before <see cref="StartDownloader"/>.</summary>
    public Dictionary<string, string> RemoteValues { get; } = new();

    public PromoRemote Remote { get; private set; } = null!;

    public GameObject UiRoot { get; private set; } = null!;

    public string ConfigUrl => Server.Url("/config.json");

    public Dictionary<string, WebAppAdInfo>? Stored =>
        StorageModule.GetValue<Dictionary<string, WebAppAdInfo>?>(CrossPromoDownloader.LocalConfigKey, null);

    public string VideoPath(string id) => Path.Combine(Folder, id + ".mp4");

    public string VideoRoute(string id) => $"/videos/{id}.mp4";

    /// <summary>A promoted game whose video and attribution link are on the test server.</summary>
    public WebAppAdInfo Game(string id, int version = 1) => new()
    {
        Id = id,
        Version = version,
        Name = "Game " + id,
        VideoURL = Server.Url(VideoRoute(id)),
        AndroidURL = $"https://store.invalid/details?id={id}",
        AndroidAttributionURL = Server.Url("/attribution/" + id),
    };

    /// <summary>The configuration text: an optional pattern section, "@", then {"Items":[...]}.</summary>
    public static string Config(string? pattern, params WebAppAdInfo[] games) =>
        (pattern is null ? "" : pattern + CrossPromoDownloader.PatternSeparator) + JsonHelper.ToJson(games);

    /// <summary>The real time the downloader's retries wait on: it stands still until the test moves it.</summary>
    public FixedStepClock RealTime { get; } = new();

    public CrossPromoDownloader StartDownloader(int preload = 1, long maxVideoBytes = 50L * 1024 * 1024)
    {
        foreach (var (key, value) in RemoteValues)
            Remote.SetFetched(key, value);
        var downloader = CrossPromoDownloader.Create(new CrossPromoSettings { PreloadVideosNumber = preload, MaxVideoBytes = maxVideoBytes }, Remote);
        downloader.RetryClock = RealTime;
        downloader.RetryRandom = new Random(7);
        return downloader;
    }

    public CrossPromo Widget(int videoIndex = -1)
    {
        var widget = CrossPromo.Create(UiRoot, new Vector2(440, 330), videoIndex);
        _widgets.Add(widget);
        return widget;
    }

    public void RunUntil(Func<bool> done, string what) => HeadlessRun.Until(Loop, done, what);

    public void RunSeconds(double seconds) => HeadlessRun.Frames(Loop, (int)Math.Ceiling(seconds * 60));

    public override void Restart()
    {
        StopWidgets();
        StorageModule.Instance!.Sync();
        base.Restart();
    }

    protected override void ResetForRun(EngineLoop loop)
    {
        Analytics.Install();
        SystemClock.Current = new TestClock(new DateTime(2024, 5, 1, 12, 0, 0));
        UrlOpener.Launcher = new RecordingLauncher(Opened);
        StorageModule.Initialize();
        Remote = new GameObject("Remote").AddComponent<PromoRemote>();
        Remote.SetFetched(GlobalConstants.RemoteConfigPromoEnabled, "1");
        Remote.SetFetched(GlobalConstants.RemoteConfigPromoURL, ConfigUrl);
        Remote.Init();
        UiRoot = new GameObject("UI");
        UiRoot.GetOrAddRectTransform();
        UiRoot.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(540, 960), MatchWidthOrHeight = 0.5f });
        UiRoot.AddComponent<Canvas>();
    }

    protected override void TearDown()
    {
        StopWidgets();
        Server.Dispose();
        Analytics.Dispose();
    }

    private void StopWidgets()
    {
        // The engine reset does not destroy objects: stop the decoders the widgets started.
        foreach (var widget in _widgets)
            widget.Hide();
        _widgets.Clear();
    }

    /// <summary>Remote values as a test sets them; anything not set falls back to the framework's defaults.</summary>
    internal sealed class PromoRemote : BaseRemoteConfigProvider
    {
        private readonly Dictionary<string, string> _fetched = new();

        public void SetFetched(string key, string value) => _fetched[key] = value;

        public override string? GetParameter(string key) => _fetched.TryGetValue(key, out var value) ? value : base.GetParameter(key);
    }

    private sealed class RecordingLauncher(List<Uri> opened) : IUrlLauncher
    {
        public bool Launch(Uri address)
        {
            opened.Add(address);
            return true;
        }
    }
}
