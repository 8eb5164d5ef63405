namespace Engine;

/// <summary>Short ways to reach an object's UI rectangle.</summary>
public static class UiExtensions
{
    /// <summary>The object's rectangle transform, added when it has none.</summary>
    public static RectTransform GetOrAddRectTransform(this GameObject gameObject) =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The rectangle transform of a component's object (added when missing).</summary>
    public static RectTransform GetRectTransform(this Component component) => component.GameObject.GetOrAddRectTransform();

    /// <summary>Creates a UI child object with a rectangle transform.</summary>
    public static RectTransform CreateUiChild(this GameObject parent, string name, bool active = true)
    {
        var child = parent.CreateChild(name, active);
        return child.AddComponent<RectTransform>();
    }
}
