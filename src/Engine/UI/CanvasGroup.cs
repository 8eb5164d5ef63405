namespace Engine;

/// <summary>
/// Controls a UI subtree as a whole: its alpha multiplies the alpha of every graphic below (and of nested
/// groups), <see cref="Interactable"/> false disables buttons below, and <see cref="BlocksRaycasts"/> false
/// lets pointer events pass through the subtree to whatever lies behind. A group with
/// <see cref="IgnoreParentGroups"/> starts afresh instead of combining with groups above it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? MathUtil.Clamp01(value) : 1f;
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            NotifySelectables();
        }
    }

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Alpha of all enabled groups from the object up (the product), stopping at a group that ignores its parents.</summary>
    public static float EffectiveAlpha(Transform from)
    {
        var alpha = 1f;
        for (var t = from; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled)
                continue;
            alpha *= g._alpha;
            if (g.IgnoreParentGroups)
                break;
        }
        return alpha;
    }

    /// <summary>False when an enabled group at or above the object stops raycasts.</summary>
    public static bool AllowsRaycasts(Transform from) => Allows(from, static g => g.BlocksRaycasts);

    /// <summary>False when an enabled group at or above the object is not interactable.</summary>
    public static bool AllowsInteraction(Transform from) => Allows(from, static g => g._interactable);

    private static bool Allows(Transform from, Func<CanvasGroup, bool> flag)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled)
                continue;
            if (!flag(g))
                return false;
            if (g.IgnoreParentGroups)
                break;
        }
        return true;
    }

    protected override void OnEnable() => NotifySelectables();

    protected override void OnDisable() => NotifySelectables();

    private void NotifySelectables()
    {
        if (!Awoken)
            return;
        foreach (var button in GameObject.GetComponentsInChildren<Button>())
            button.OnCanvasGroupChanged();
    }
}
