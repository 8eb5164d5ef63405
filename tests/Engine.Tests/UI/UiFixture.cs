using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A fresh world with a 540 × 960 screen and helpers to build UI and tap it.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        Loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        Screen.Width = width;
        Screen.Height = height;
        Input = PointerInput.Instance;
    }

    public EngineLoop Loop { get; }

    public PointerInput Input { get; }

    public static Canvas Canvas(int sortOrder = 0, Vector2? reference = null)
    {
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        if (reference is { } r)
            go.AddComponent(new CanvasScaler { ReferenceResolution = r });
        return canvas;
    }

    /// <summary>A child element with a fixed size centred at an anchored position.</summary>
    public static RectTransform Element(Component parent, string name, Vector2 position, Vector2 size)
    {
        var rt = parent.GameObject.CreateUiChild(name);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public void Tap(Vector2 screenPoint)
    {
        Input.Source.Press(screenPoint);
        Loop.RunFrame();
        Input.Source.Release();
        Loop.RunFrame();
    }
}
