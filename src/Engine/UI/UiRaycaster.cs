using System.Numerics;

namespace Engine;

/// <summary>Pointer raycasts over all visible canvases; runs before the full-screen gameplay receivers.</summary>
public sealed class UiRaycaster : IPointerRaycaster
{
    private readonly UiSystem _system;

    internal UiRaycaster(UiSystem system) => _system = system;

    public int Priority => 100;

    public void Raycast(Vector2 screenPoint, List<GameObject> hits) => _system.Raycast(screenPoint, hits);
}
