using System.Numerics;
using Engine;

namespace App.Autoplay;

/// <summary>
/// What the scripted player sees of the UI: where an element sits on the screen and whether a tap there would reach
/// it, which is so only when it is shown, can be pressed and nothing lies over it.
/// </summary>
internal static class ScreenLook
{
    /// <summary>Pixels kept clear of the screen's edges.</summary>
    private const float Edge = 4f;

    /// <summary>The screen point at the middle of a UI element (the UI canvas works in screen pixels).</summary>
    public static Vector2 CentreOf(Transform ui) => new(ui.Position.X, ui.Position.Y);

    public static bool OnScreen(Vector2 p) => p.X >= Edge && p.Y >= Edge && p.X <= Screen.Width - Edge && p.Y <= Screen.Height - Edge;

    /// <summary>The point to tap to press <paramref name="element"/>, when a tap there would reach it.</summary>
    public static bool TryTapPoint(GameObject? element, out Vector2 point)
    {
        point = default;
        if (element is null || element.IsDestroyed || !element.ActiveInHierarchy)
            return false;
        if (element.GetComponent<Button>() is { } button && (!button.IsActive() || !button.IsInteractable()))
            return false;
        point = CentreOf(element.Transform);
        return OnScreen(point) && Reaches(point, element);
    }

    /// <summary>True when a tap at <paramref name="point"/> would be taken by <paramref name="element"/> or one of its children.</summary>
    public static bool Reaches(Vector2 point, GameObject element)
    {
        var taker = PointerInput.FindHandlerObject<IPointerClickHandler>(PointerInput.Instance.RaycastTopmost(point));
        for (var t = taker?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, element))
                return true;
        }
        return false;
    }

    /// <summary>True when nothing of the UI would take a press at <paramref name="point"/> (it goes to the game behind).</summary>
    public static bool ReachesTheGame(Vector2 point, GameObject gameReceiver) =>
        OnScreen(point) && ReferenceEquals(PointerInput.Instance.RaycastTopmost(point), gameReceiver);
}
