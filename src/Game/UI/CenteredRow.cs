using System.Numerics;
using Engine;

/// <summary>
/// Lays its active children out in a row centred on its own position, a fixed distance apart, whenever the set of
/// active children changes (a level with fewer stages shows fewer icons, still centred).
/// </summary>
public sealed class CenteredRow : Behaviour
{
    private int _layoutKey = -1;

    /// <summary>Distance between the centres of neighbours, UI units.</summary>
    public float Spacing { get; set; } = 84f;

    protected override void OnEnable() => _layoutKey = -1;

    protected override void LateUpdate()
    {
        var children = Transform.Children;
        var key = 0;
        var active = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf)
            {
                key = key * 31 + i + 1;
                active++;
            }
        }
        if (key == _layoutKey)
            return;
        _layoutKey = key;
        var x = -(active - 1) * Spacing * 0.5f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf)
                continue;
            var rect = child.GetOrAddRectTransform();
            rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
            x += Spacing;
        }
    }
}
