using System.Numerics;
using Engine;
using Kestrel;

namespace Game.Tests.UI;

/// <summary>
/// A fresh 60 Hz engine world with its own data folder and store (the audio groups keep their settings there), a
/// root canvas over the default 540 x 960 screen, and scripted pointer input.
/// </summary>
internal sealed class UiTestWorld : IDisposable
{
    public UiTestWorld()
    {
        Folder = Path.Combine(Path.GetTempPath(), "game-ui-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        MonoSingleton<StorageModule>.ForgetAllInstances();
        Application.PersistentDataPath = Folder;
        StorageModule.Initialize();
        Haptics.Enabled = true;
        Haptics.ResetCounts();
        Log.AddSink(Sink);
        var canvasObject = new GameObject("canvas");
        canvasObject.GetOrAddRectTransform();
        Canvas = canvasObject.AddComponent<Canvas>();
        Loop.RunFrame();
    }

    public string Folder { get; }

    public EngineLoop Loop { get; }

    public Canvas Canvas { get; }

    public CapturingLogSink Sink { get; } = new();

    public PointerSource Pointer => PointerInput.Instance.Source;

    /// <summary>A silent clip of the given name, long enough to still play a few frames later.</summary>
    public static AudioClip Clip(string name) => AudioClip.Create(name, new float[2000], 1, 1000);

    public static Vector2 ScreenCentre => new(Screen.Width / 2f, Screen.Height / 2f);

    public void RunSeconds(double seconds) => Loop.RunFrames((int)Math.Round(seconds * 60));

    public void Dispose()
    {
        if (StorageModule.IsInitialized)
            StorageModule.Instance!.WaitForPendingWrites();
        Log.RemoveSink(Sink);
        EngineLoop.Reset();
        MonoSingleton<StorageModule>.ForgetAllInstances();
        MonoSingleton<ServiceProvider>.ForgetAllInstances();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
