using System.Numerics;
using Engine;

namespace Kestrel.UI.Core;

/// <summary>
/// Shows windows one at a time. It keeps the active window, a queue of show requests carried out once the window
/// being hidden reports that it is gone, and a stack of windows that come back when the window above them closes.
/// </summary>
public sealed class WindowsManager : UIGroupManager
{
    private readonly List<(IWindow Window, IUIGroupProperties? Properties)> _nextWindowsToShow = new();

    // One hidden handler per window, so each report unsubscribes the window that actually hid: while one window
    // hides, a newer one may already have become the window being hidden.
    private readonly Dictionary<IWindow, Action> _hiddenHandlers = new(ReferenceEqualityComparer.Instance);
    private bool _needPushActiveWindowToStack;
    private IWindow? _activeWindow;
    private IWindow? _windowToHide;
    private List<IWindow>? _windowsStack;
    private bool _hiddenReported;
    private bool _holdHiddenReport;
    private bool _hiddenReportHeld;

    private WindowsManager()
    {
        SceneManager.SceneUnloaded += ForgetDestroyedWindows;
    }

    /// <summary>The engine world's one manager, created on first use (a new engine world gets a new one).</summary>
    public static WindowsManager Instance => EngineLoop.Current.GetOrCreate(static () => new WindowsManager());

    /// <summary>The window currently in charge; none when none is.</summary>
    public IWindow? ActiveWindow => _activeWindow;

    /// <summary>The window whose hide the manager waits for (or waited for last).</summary>
    public IWindow? WindowToHide => _windowToHide;

    /// <summary>Windows to bring back, bottom first.</summary>
    public IReadOnlyList<IWindow> WindowsStack => (IReadOnlyList<IWindow>?)_windowsStack ?? Array.Empty<IWindow>();

    /// <summary>Show requests waiting, in request order.</summary>
    public int QueuedCount => _nextWindowsToShow.Count;

    public void RegisterWindow<T>(T window, bool visibleOnStart = false)
        where T : IWindow => RegisterUIGroup(window, visibleOnStart);

    public void RegisterWindowByRef(IWindow window, bool visibleOnStart = false) => RegisterUIGroupByRef(window, visibleOnStart);

    public void UnregisterWindow(IWindow window) => UnregisterUIGroup(window);

    /// <summary>
    /// Shows the window registered under <typeparamref name="T"/>. By default the active window hides first and
    /// the new one shows when it has gone; with <paramref name="closePreviousWindow"/> false the active window stays
    /// under the new one on the stack. Returns false when the window is unknown, already settled on the screen, or
    /// the active window refused to hide (the request then stays queued).
    /// </summary>
    public bool ShowWindow<T>(
        IUIGroupProperties? windowProperties = null,
        bool closePreviousWindow = true,
        bool pushActiveWindowToStack = false,
        Vector3? setNewWindowPosition = null,
        UITransitionBuilder? customParentTransitionBuilder = null)
        where T : class, IWindow
    {
        // A refused request changes nothing: were the push flag set here, a later close would push the closed window
        // back onto the stack and it would return.
        if (GetUIGroup(typeof(T)) is not IWindow window)
            return false;
        if (ReferenceEquals(window, _activeWindow) && window.Visible && !window.TransitionsActive)
        {
            Log.Warning("Window " + typeof(T).FullName + " is already on the screen");
            return false;
        }
        _needPushActiveWindowToStack = pushActiveWindowToStack || !closePreviousWindow;
        _nextWindowsToShow.Add((window, windowProperties));

        if (!closePreviousWindow)
        {
            PushWindowToStack(_activeWindow);
            _needPushActiveWindowToStack = false;
            Prepare(window, setNewWindowPosition, customParentTransitionBuilder);
            ShowNextWindow();
            return true;
        }
        if (_activeWindow is not null)
        {
            // A window whose hide ends inside the call (or inside a builder replacing its running transition)
            // reports at once; the queue goes on only once the new window has its builder and position, as it
            // would after a hide that takes frames.
            _holdHiddenReport = true;
            bool hidden;
            try
            {
                hidden = HideWindow(_activeWindow);
                if (hidden)
                    Prepare(window, setNewWindowPosition, customParentTransitionBuilder);
            }
            finally
            {
                _holdHiddenReport = false;
            }
            if (!hidden)
            {
                _needPushActiveWindowToStack = false;
                return false;
            }
            if (_hiddenReportHeld)
            {
                _hiddenReportHeld = false;
                GoOnAfterHidden();
            }
            return true;
        }
        Prepare(window, setNewWindowPosition, customParentTransitionBuilder);
        ShowNextWindow();
        return true;
    }

    public bool HideWindow<T>()
        where T : IWindow => HideWindow(GetUIGroup(typeof(T)) as IWindow);

    /// <summary>
    /// Hides a window. Hiding the active window makes the manager go on (queue, push, stack) once it has gone.
    /// Whichever window is hidden, the active one is recorded as the window being hidden and none is active after.
    /// </summary>
    public bool HideWindow(IWindow? window)
    {
        if (window is null)
        {
            Log.Error("Window " + "" + " is not on the screen");
            return false;
        }
        var wasActive = ReferenceEquals(window, _activeWindow);
        var onHidden = HiddenHandlerOf(window);
        if (wasActive)
        {
            window.GroupHidden -= onHidden; // at most one subscription per window
            window.GroupHidden += onHidden;
            _hiddenReported = false;
        }
        else
        {
            _windowsStack?.Remove(window);
        }
        // Recorded before the hide starts: a window whose transitions report at once goes on from inside Hide.
        _windowToHide = _activeWindow;
        _activeWindow = null;
        var ok = window.Hide();
        if (!ok && wasActive)
            window.GroupHidden -= onHidden;
        else if (ok && wasActive && !_hiddenReported && !window.TransitionsActive)
        {
            // No transition ran, so no hidden event will come: go on now rather than stall the queue.
            OnActiveWindowHidden(window);
        }
        return ok;
    }

    /// <summary>Hides every visible window at once and forgets the stack, the queue and the active window.</summary>
    public void HideAllVisibleWindows()
    {
        var visible = GetVisibleGroups().ToArray();
        if (visible.Length == 0)
            return;
        foreach (var window in visible)
            window.Hide();
        _windowsStack?.Clear();
        _activeWindow = null;
        _nextWindowsToShow.Clear();
    }

    /// <summary>
    /// Scene-unloaded handler beside the registry's: a window destroyed with its scene must not stay the active
    /// window, the window being hidden, or an entry of the stack or the queue.
    /// </summary>
    private void ForgetDestroyedWindows(Scene scene)
    {
        if (IsDestroyed(_activeWindow))
            _activeWindow = null;
        if (IsDestroyed(_windowToHide))
            _windowToHide = null;
        _windowsStack?.RemoveAll(static w => IsDestroyed(w));
        _nextWindowsToShow.RemoveAll(static p => IsDestroyed(p.Window));
        foreach (var window in _hiddenHandlers.Keys.Where(static w => IsDestroyed(w)).ToArray())
            _hiddenHandlers.Remove(window);
    }

    private void Prepare(IWindow window, Vector3? position, UITransitionBuilder? builder)
    {
        if (builder is not null)
            window.SetOrUpdateMainTransition(builder);
        if (position is { } p)
            UIGroupPlacement.SetAnchoredPosition(window, p);
    }

    private Action HiddenHandlerOf(IWindow window)
    {
        if (!_hiddenHandlers.TryGetValue(window, out var handler))
        {
            handler = () => OnActiveWindowHidden(window);
            _hiddenHandlers[window] = handler;
        }
        return handler;
    }

    private void OnActiveWindowHidden(IWindow hidden)
    {
        _hiddenReported = true;
        hidden.GroupHidden -= HiddenHandlerOf(hidden);
        if (_holdHiddenReport)
        {
            _hiddenReportHeld = true;
            return;
        }
        GoOnAfterHidden();
    }

    private void GoOnAfterHidden()
    {
        if (_needPushActiveWindowToStack && _windowToHide is not null)
        {
            PushWindowToStack(_windowToHide);
            _needPushActiveWindowToStack = false;
            ShowNextWindow();
            return;
        }
        if (_nextWindowsToShow.Count > 0)
        {
            ShowNextWindow();
            return;
        }
        if (_windowsStack is { Count: > 0 })
        {
            PopWindowFromStack();
            return;
        }
        _windowToHide = null;
    }

    private void ShowNextWindow()
    {
        // Taken out first (into a pooled copy): a window's show hooks may queue further requests, which must survive.
        var count = _nextWindowsToShow.Count;
        var pending = System.Buffers.ArrayPool<(IWindow Window, IUIGroupProperties? Properties)>.Shared.Rent(count);
        _nextWindowsToShow.CopyTo(pending);
        _nextWindowsToShow.Clear();
        try
        {
            for (var i = 0; i < count; i++)
            {
                pending[i].Window.Show(pending[i].Properties);
                _activeWindow = pending[i].Window;
            }
        }
        finally
        {
            Array.Clear(pending, 0, count);
            System.Buffers.ArrayPool<(IWindow Window, IUIGroupProperties? Properties)>.Shared.Return(pending);
        }
    }

    private void PopWindowFromStack()
    {
        var top = _windowsStack![^1];
        _windowsStack.RemoveAt(_windowsStack.Count - 1);
        if (!top.Visible)
            top.Show(null);
        _activeWindow = top;
    }

    private void PushWindowToStack(IWindow? window)
    {
        if (window is null)
            return;
        (_windowsStack ??= new List<IWindow>(3)).Add(window);
    }
}
