using System.Numerics;
using Engine;

/// <summary>
/// Shows which button the keyboard would press (or slider it would move): a ring round the focused button that breathes softly, hidden while
/// nothing has the focus (the pointer took over, or no key has moved it yet).
/// </summary>
public sealed class FocusRing : Behaviour
{
    private const float BreathPeriod = 1.2f;
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>The ring: a sliced outline image under a full-size parent, drawn over every other UI.</summary>
    public Image? Ring { get; set; }

    /// <summary>How far the ring stands off the button's edge, in UI units.</summary>
    public float Margin { get; set; } = 7f;

    // The keyboard focus works only once it exists in the world.
    protected override void Awake() => _ = KeyboardFocus.Instance;

    protected override void LateUpdate()
    {
        if (Ring == null)
            return;
        var focused = KeyboardFocus.Instance.Focused;
        var ring = Ring.RectTransform;
        if (focused is null || ring.ParentRect is not { } parent
            || !LocalPoint(parent, focused.GameObject.GetOrAddRectTransform(), 0, out var min) || !LocalPoint(parent, focused.GameObject.GetOrAddRectTransform(), 2, out var max))
        {
            if (Ring.GameObject.ActiveSelf)
                Ring.GameObject.SetActive(false);
            return;
        }
        if (!Ring.GameObject.ActiveSelf)
            Ring.GameObject.SetActive(true);
        var breath = 0.5f + 0.5f * MathF.Sin((float)(Time.UnscaledTime % BreathPeriod) * MathF.Tau / BreathPeriod);
        ring.AnchorMin = parent.Pivot;
        ring.AnchorMax = parent.Pivot;
        ring.Pivot = new Vector2(0.5f, 0.5f);
        ring.AnchoredPosition = (min + max) / 2f;
        var grow = 2f * (Margin + 2f * breath);
        ring.SizeDelta = new Vector2(MathF.Abs(max.X - min.X) + grow, MathF.Abs(max.Y - min.Y) + grow);
    }

    private bool LocalPoint(RectTransform parent, RectTransform of, int corner, out Vector2 local)
    {
        of.GetWorldCorners(_corners);
        var world = _corners[corner];
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(world.X, world.Y), out local);
    }
}
