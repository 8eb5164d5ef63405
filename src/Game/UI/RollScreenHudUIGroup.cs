using Engine;
using Kestrel.UI.Core;

/// <summary>The rolling stage's HUD group: a hint that shows the swipe that rolls the carpet up.</summary>
public sealed class RollScreenHudUIGroup : HUDUIGroup
{
    private GameObject? _swipeHint;

    public GameObject? SwipeHint
    {
        get => _swipeHint;
        set => _swipeHint = value;
    }

    public void ShowSwipeHint(bool show) => _swipeHint?.SetActive(show);

    protected override void Reset()
    {
    }
}
