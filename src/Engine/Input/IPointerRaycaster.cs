using System.Numerics;

namespace Engine;

/// <summary>
/// Finds what lies under a screen point, topmost first. The UI canvas is one raycaster; gameplay receivers behind
/// the UI (a full-screen input catcher) form another with a lower priority.
/// </summary>
public interface IPointerRaycaster
{
    /// <summary>Higher runs first; the UI canvas uses 100, full-screen gameplay receivers 0.</summary>
    int Priority { get; }

    /// <summary>Appends the objects hit at the point, topmost first.</summary>
    void Raycast(Vector2 screenPoint, List<GameObject> hits);
}
