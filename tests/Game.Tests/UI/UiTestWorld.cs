using System.Numerics;
using Engine;
using Kestrel;

namespace Game.Tests.UI;

/// <summary>
/// A fresh 60 Hz engine world with its own data folder and store (the audio groups keep their settings there), a
/// root canvas over the default 540 x 960 screen, and scripted pointer input.
/// </summary>
internal sealed class UiTestWorld : TempDataWorld
{
    public UiTestWorld()
        : base("game-ui")
    {
        Begin();
        var canvasObject = new GameObject("canvas");
        canvasObject.GetOrAddRectTransform();
        Canvas = canvasObject.AddComponent<Canvas>();
        Loop.RunFrame();
    }

    public Canvas Canvas { get; }

    public PointerSource Pointer => PointerInput.Instance.Source;

    /// <summary>A silent clip of the given name, long enough to still play a few frames later.</summary>
    public static AudioClip Clip(string name) => AudioClip.Create(name, new float[2000], 1, 1000);

    public static Vector2 ScreenCentre => new(Screen.Width / 2f, Screen.Height / 2f);

    public void RunSeconds(double seconds) => Loop.RunFrames((int)Math.Round(seconds * 60));

    /// <summary>A press and release at a screen point, a frame each.</summary>
    public void Tap(Vector2 at)
    {
        Pointer.Press(at);
        Loop.RunFrame();
        Pointer.Release();
        Loop.RunFrame();
    }

    protected override void ResetForRun(EngineLoop loop)
    {
        StorageModule.Initialize();
    }
}
