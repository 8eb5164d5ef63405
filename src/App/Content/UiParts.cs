using System.Numerics;
using Engine;

namespace App.Content;

/// <summary>Small builders for the UI the app composes in code: placed rectangles and centred labels.</summary>
internal static class UiParts
{
    /// <summary>A child rectangle centred on its parent at an offset, of a size.</summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var rt = parent.CreateUiChild(name);
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred, non-interactive text label.</summary>
    public static Text Label(GameObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color) =>
        Rect(parent, name, at, size).GameObject.AddComponent(new Text
        {
            Value = text,
            FontSize = fontSize,
            Alignment = TextAnchor.MiddleCenter,
            Color = color,
            RaycastTarget = false,
        });
}
