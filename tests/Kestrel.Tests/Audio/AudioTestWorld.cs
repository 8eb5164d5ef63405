using Engine;

namespace Kestrel.Tests.Audio;

/// <summary>
/// A fresh engine world at 60 frames per second with its own data folder and store, an empty resource registry,
/// and the given clips registered under "Sounds/".
/// </summary>
internal sealed class AudioTestWorld : TempDataWorld
{
    public AudioTestWorld(params (string Name, float Seconds)[] clips)
        : base("kestrel-audio-tests")
    {
        Resources.Clear();
        Begin();
        foreach (var (name, seconds) in clips)
            Register("Sounds/" + name, seconds);
    }

    public static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, new float[(int)MathF.Round(seconds * 1000)], 1, 1000);

    public AudioClip Register(string path, float seconds)
    {
        var clip = Clip(path[(path.LastIndexOf('/') + 1)..], seconds);
        Resources.Register(path, clip);
        return clip;
    }

    /// <summary>Starts a new run over the same data folder (quit and launch again).</summary>
    public override void Restart()
    {
        StorageModule.Instance!.WaitForPendingWrites();
        EngineLoop.Current.SendApplicationQuit();
        StartRun();
    }

    /// <summary>Frames for a span of seconds at 60 frames per second.</summary>
    public void RunSeconds(double seconds) => Loop.RunFrames((int)Math.Round(seconds * 60));

    public int Errors(string fragment) => Sink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(fragment, StringComparison.Ordinal));

    public int Warnings(string fragment) => Sink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment, StringComparison.Ordinal));

    protected override void ResetForRun(EngineLoop loop)
    {
        StorageModule.Initialize();
        AudioModuleUtils.DevelopmentBuild = true;
        loop.RunFrame(); // the first frame has no delta; start every test on a running clock
    }

    protected override void TearDown()
    {
        Resources.Clear();
    }
}
