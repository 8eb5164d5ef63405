using System.Numerics;
using Engine;

namespace Kestrel.UI.Core;

/// <summary>Places a group's UI rectangle, as the managers do when a show request names a position.</summary>
internal static class UIGroupPlacement
{
    public static void SetAnchoredPosition(IUIGroup group, Vector3 position)
    {
        if (group is Component component && component != null)
            component.GetRectTransform().AnchoredPosition = new Vector2(position.X, position.Y);
    }
}
