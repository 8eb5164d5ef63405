using Engine;

namespace Kestrel.UI.Core;

/// <summary>
/// A UI group handled by the window manager. Unless told otherwise it registers itself (hidden) when created and
/// unregisters when destroyed; its optional close button hides it through the manager.
/// </summary>
public abstract class WindowBase<TUIGroupProps> : UIGroup<TUIGroupProps>, IWindow
    where TUIGroupProps : IUIGroupProperties
{
    private Button? _closeButton;
    private bool _registerAutomatically = true;

    /// <summary>Pressing it closes the window (set when the scene is built).</summary>
    public Button? CloseButton
    {
        get => _closeButton;
        set => _closeButton = value;
    }

    /// <summary>Whether the window registers itself with the window manager when it is created.</summary>
    public bool RegisterAutomatically
    {
        get => _registerAutomatically;
        set => _registerAutomatically = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (_registerAutomatically)
            WindowsManager.Instance.RegisterWindowByRef(this, false);
    }

    protected override void OnInitialize(bool visibleOnStart)
    {
        base.OnInitialize(visibleOnStart);
        if (_closeButton != null)
            _closeButton.OnClick.AddListener(OnClosePressedl);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        WindowsManager.Instance.UnregisterWindow(this);
    }

    private void OnClosePressedl() => WindowsManager.Instance.HideWindow(this);
}

/// <summary>A window that takes no properties.</summary>
public abstract class WindowBase : WindowBase<EmptyWindowProperties>
{
}
