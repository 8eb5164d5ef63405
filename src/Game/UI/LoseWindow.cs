using Kestrel.UI.Core;

/// <summary>The window shown when a lose object spills; the lose state waits while it is on the screen.</summary>
public sealed class LoseWindow : WindowBase
{
    /// <summary>True from the start of a show until the hide has completed.</summary>
    public bool OnScreen { get; private set; }

    protected override void BeforeShow()
    {
        base.BeforeShow();
        OnScreen = true;
    }

    protected override void AfterHide()
    {
        base.AfterHide();
        OnScreen = false;
    }

    protected override void Reset()
    {
    }
}
