using System.Numerics;
using Engine;

namespace Kestrel.Tests.UI;

/// <summary>A root canvas over the default 540 x 960 screen, and elements on it.</summary>
internal static class CanvasKit
{
    public static Canvas Canvas()
    {
        var go = new GameObject("canvas");
        go.GetOrAddRectTransform();
        return go.AddComponent<Canvas>();
    }

    public static RectTransform Element(Transform parent, string name, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var rt = parent.GameObject.CreateUiChild(name);
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = sizeDelta;
        return rt;
    }
}
