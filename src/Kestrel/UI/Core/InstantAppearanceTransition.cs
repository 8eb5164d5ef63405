namespace Kestrel.UI.Core;

/// <summary>
/// Switches its scene object on when shown and off when hidden, and reports completion at once, inside the
/// show or hide call (its group counts it before starting it).
/// </summary>
public class InstantAppearanceTransition : UITransition
{
    public override void Reset()
    {
    }

    protected override void OnShow(Action finishCallback)
    {
        GameObject.SetActive(true);
        finishCallback();
    }

    protected override void OnHide(Action finishCallback)
    {
        GameObject.SetActive(false);
        finishCallback();
    }

    protected override void OnAbort()
    {
    }
}
