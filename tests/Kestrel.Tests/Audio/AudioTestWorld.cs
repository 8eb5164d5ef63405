using Engine;

namespace Kestrel.Tests.Audio;

/// <summary>
/// A fresh engine world at 60 frames per second with its own data folder and store, an empty resource registry,
/// and the given clips registered under "Sounds/".
/// </summary>
internal sealed class AudioTestWorld : IDisposable
{
    public AudioTestWorld(params (string Name, float Seconds)[] clips)
    {
        Folder = Path.Combine(Path.GetTempPath(), "kestrel-audio-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Resources.Clear();
        Loop = NewWorld(Folder);
        Log.AddSink(Sink);
        foreach (var (name, seconds) in clips)
            Register("Sounds/" + name, seconds);
    }

    public string Folder { get; }

    public EngineLoop Loop { get; private set; }

    public CapturingLogSink Sink { get; } = new();

    public static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, new float[(int)MathF.Round(seconds * 1000)], 1, 1000);

    public AudioClip Register(string path, float seconds)
    {
        var clip = Clip(path[(path.LastIndexOf('/') + 1)..], seconds);
        Resources.Register(path, clip);
        return clip;
    }

    /// <summary>Starts a new run over the same data folder (quit and launch again).</summary>
    public void Restart()
    {
        StorageModule.Instance!.WaitForPendingWrites();
        EngineLoop.Current.SendApplicationQuit();
        Loop = NewWorld(Folder);
    }

    /// <summary>Frames for a span of seconds at 60 frames per second.</summary>
    public void RunSeconds(double seconds) => Loop.RunFrames((int)Math.Round(seconds * 60));

    public int Errors(string fragment) => Sink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(fragment, StringComparison.Ordinal));

    public int Warnings(string fragment) => Sink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment, StringComparison.Ordinal));

    private static EngineLoop NewWorld(string folder)
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        MonoSingleton<StorageModule>.ForgetAllInstances();
        Application.PersistentDataPath = folder;
        StorageModule.Initialize();
        LocalizationManager.Reset();
        AudioModuleUtils.DevelopmentBuild = true;
        loop.RunFrame(); // the first frame has no delta; start every test on a running clock
        return loop;
    }

    public void Dispose()
    {
        if (StorageModule.IsInitialized)
            StorageModule.Instance!.WaitForPendingWrites();
        Log.RemoveSink(Sink);
        Resources.Clear();
        LocalizationManager.Reset();
        EngineLoop.Reset();
        MonoSingleton<StorageModule>.ForgetAllInstances();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
