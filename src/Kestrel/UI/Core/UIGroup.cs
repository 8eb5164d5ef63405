using Engine;

namespace Kestrel.UI.Core;

/// <summary>
/// One block of UI that shows and hides as a unit through the transitions on its object and its descendants,
/// takes a typed properties object when shown, and offers hooks around showing and hiding.
/// <para>
/// A show: properties, object on, <see cref="BeforeShow"/>, transitions started, all report, <see cref="AfterShow"/>.
/// A hide: <see cref="BeforeHide"/>, transitions started, all report, object off, <see cref="AfterHide"/>,
/// <see cref="Reset"/>, <see cref="GroupHidden"/>. Transitions are counted before they are started, so one that
/// reports during its own start (an instant switch) completes the show or hide correctly.
/// </para>
/// </summary>
public abstract class UIGroup<TUIGroupProps> : Behaviour, IUIGroup
    where TUIGroupProps : IUIGroupProperties
{
    private readonly List<UITransition> _uiTransitions = new();
    private Canvas? _canvas;
    private float _hideTransitionDuration;
    private float _showTransitionDuration;
    private bool _visibleOnStart;
    private int _numOfActiveTransitions;
    private UITransition? _mainTransition;

    public event Action? GroupHidden;

    /// <summary>When set, showing enables this canvas and hiding disables it; otherwise the group's object is switched.</summary>
    public Canvas? Canvas
    {
        get => _canvas;
        set => _canvas = value;
    }

    /// <summary>Hide duration handed to every transition at initialisation (set when the scene is built).</summary>
    public float HideTransitionDuration
    {
        get => _hideTransitionDuration;
        set => _hideTransitionDuration = value;
    }

    /// <summary>Show duration handed to every transition at initialisation (set when the scene is built).</summary>
    public float ShowTransitionDuration
    {
        get => _showTransitionDuration;
        set => _showTransitionDuration = value;
    }

    public bool Initialized { get; private set; }

    public bool Visible { get; private set; }

    public bool TransitionsActive => _numOfActiveTransitions > 0;

    /// <summary>The argument of the initialisation that took effect.</summary>
    protected bool VisibleOnStart => _visibleOnStart;

    /// <summary>The transition on the group's own object, if any.</summary>
    protected UITransition? MainTransition => _mainTransition;

    /// <summary>The group's transitions in hierarchy order.</summary>
    protected IReadOnlyList<UITransition> UITransitions => _uiTransitions;

    public void Initialize(bool visibleOnStart)
    {
        if (Initialized)
            return;
        _visibleOnStart = visibleOnStart;
        _uiTransitions.AddRange(GameObject.GetComponentsInChildren<UITransition>(includeInactive: true));
        foreach (var transition in _uiTransitions)
            transition.Initialize(_showTransitionDuration, _hideTransitionDuration);
        Initialized = true;
        Visible = visibleOnStart;
        if (!visibleOnStart)
        {
            foreach (var transition in _uiTransitions)
            {
                if (IsUsable(transition))
                    transition.HideWithoutAnimation();
            }
            SwitchOff();
        }
        OnInitialize(visibleOnStart);
        _mainTransition = GameObject.GetComponent<UITransition>();
    }

    public bool Show(IUIGroupProperties? props)
    {
        if (Visible)
        {
            Log.Warning("Cannot show, uigroup is already on the screen", this);
            return false;
        }
        Visible = true;
        if (_numOfActiveTransitions != 0)
        {
            // A hide is still running: drop it, and with it whoever waited for it to end.
            foreach (var transition in _uiTransitions)
                transition.Abort();
            GroupHidden = null;
            _numOfActiveTransitions = 0;
        }
        if (props is not null)
        {
            if (props is TUIGroupProps typed)
                SetProperties(typed);
            else
                Log.Error("Passed invalid properties object. You should pass " + typeof(TUIGroupProps).FullName + " object", this);
        }
        BeforeShowInternal();

        _numOfActiveTransitions = CountUsableTransitions();
        if (_numOfActiveTransitions == 0)
        {
            AfterShowInternal();
            return true;
        }
        StartUsable(show: true);
        return true;
    }

    public bool Hide()
    {
        if (!Visible)
        {
            Log.Warning("Cannot hide, uigroup is not visilble", this);
            return false;
        }
        Visible = false;
        if (_numOfActiveTransitions != 0)
        {
            foreach (var transition in _uiTransitions)
                transition.Abort();
            _numOfActiveTransitions = 0;
        }
        BeforeHide();

        foreach (var transition in _uiTransitions)
        {
            if (transition != null && !transition.Enabled)
                Log.Info("skip transition on " + transition.GameObject.Name, this);
        }
        _numOfActiveTransitions = CountUsableTransitions();
        if (_numOfActiveTransitions == 0)
        {
            AfterHideInternal();
            return true;
        }
        StartUsable(show: false);
        return true;
    }

    public Type GetPropertiesType() => typeof(TUIGroupProps);

    /// <summary>Hands new properties to the group without showing it; a foreign type is a caller error and throws.</summary>
    public void UpdateProperties(IUIGroupProperties? props)
    {
        if (props is null)
            return;
        SetProperties((TUIGroupProps)props);
    }

    /// <summary>
    /// Replaces the transition on the group's own object by one the builder attaches. The new transition takes the
    /// old one's place in the group's list and gets the group's durations; a replaced transition that was running
    /// counts as finished, so children waiting for it start then.
    /// </summary>
    public void SetOrUpdateMainTransition(UITransitionBuilder transitionBuilder)
    {
        ArgumentNullException.ThrowIfNull(transitionBuilder);
        if (_mainTransition == null)
            return;
        var old = _mainTransition;
        // Its pending report holds the group's count step and the start steps of children waiting for it.
        var pending = old.TakeFinishCallback();
        old.Abort();
        var fresh = transitionBuilder.AttachToObject(GameObject);
        var index = _uiTransitions.IndexOf(old);
        if (index >= 0)
            _uiTransitions[index] = fresh;
        else
            _uiTransitions.Insert(0, fresh);
        Destroy(old);
        fresh.Initialize(_showTransitionDuration, _hideTransitionDuration);
        // As at initialisation, a transition of a group that is off starts in its hidden state (a slide off screen).
        if (!Visible && IsUsable(fresh))
            fresh.HideWithoutAnimation();
        _mainTransition = fresh;
        pending?.Invoke();
    }

    /// <summary>Returns the group's UI to its initial look; runs after every completed hide.</summary>
    protected abstract void Reset();

    protected virtual void OnInitialize(bool visibleOnStart)
    {
    }

    protected virtual void BeforeHide()
    {
    }

    protected virtual void AfterHide()
    {
    }

    protected virtual void BeforeShow()
    {
    }

    protected virtual void AfterShow()
    {
    }

    protected virtual void SetProperties(TUIGroupProps props)
    {
    }

    private static bool IsUsable(UITransition transition) => transition != null && transition.Enabled;

    private int CountUsableTransitions()
    {
        var n = 0;
        foreach (var transition in _uiTransitions)
        {
            if (IsUsable(transition))
                n++;
        }
        return n;
    }

    // A transition reporting during its start may lead to list changes (a main transition replaced); start from a
    // pooled copy. The finish reports are made once, so showing and hiding a window again makes nothing new.
    private void StartUsable(bool show)
    {
        var count = CountUsableTransitions();
        var usable = System.Buffers.ArrayPool<UITransition>.Shared.Rent(count);
        try
        {
            var n = 0;
            foreach (var transition in _uiTransitions)
            {
                if (IsUsable(transition) && n < count)
                    usable[n++] = transition;
            }
            for (var i = 0; i < n; i++)
            {
                if (show)
                    usable[i].Show(_onShowTransitionFinished ??= OnShowTransitionFinished);
                else
                    usable[i].Hide(_onHideTransitionFinished ??= OnHideTransitionFinished);
            }
        }
        finally
        {
            Array.Clear(usable, 0, count);
            System.Buffers.ArrayPool<UITransition>.Shared.Return(usable);
        }
    }

    private Action? _onShowTransitionFinished;
    private Action? _onHideTransitionFinished;

    private void SwitchOn()
    {
        if (_canvas != null)
            _canvas.Enabled = true;
        else
            GameObject.SetActive(true);
    }

    private void SwitchOff()
    {
        if (_canvas != null)
            _canvas.Enabled = false;
        else
            GameObject.SetActive(false);
    }

    private void BeforeShowInternal()
    {
        SwitchOn();
        BeforeShow();
    }

    private void AfterShowInternal() => AfterShow();

    private void AfterHideInternal()
    {
        SwitchOff();
        AfterHide();
        Reset();
    }

    private void OnShowTransitionFinished()
    {
        _numOfActiveTransitions--;
        if (_numOfActiveTransitions == 0)
            AfterShowInternal();
        if (_numOfActiveTransitions < 0)
        {
            _numOfActiveTransitions = 0;
            Log.Error("Something went wrong, finished more transitions than were started", this);
        }
    }

    private void OnHideTransitionFinished()
    {
        _numOfActiveTransitions--;
        if (_numOfActiveTransitions == 0)
        {
            AfterHideInternal();
            GroupHidden?.Invoke();
        }
        if (_numOfActiveTransitions < 0)
        {
            _numOfActiveTransitions = 0;
            Log.Error("Something went wrong, finished more transitions than were started", this);
        }
    }
}
