using Engine;

namespace Kestrel.UI.Core;

/// <summary>
/// Animates part of a UI group in when the group shows and out when it hides, and reports when it has finished.
/// A transition is idle (no callback), running (callback set, animation playing) or waiting for an enclosing
/// transition that runs before its children (callback set, start step appended to the parent's callback).
/// </summary>
public abstract class UITransition : Behaviour
{
    private bool _overrideDuration;
    private float _customShowDuration;
    private float _customHideDuration;
    private bool _executeBeforeChildTransitions;
    private RectTransform? _rectTransform;
    private float _showTransitionDuration;
    private float _hideTransitionDuration;
    private Action? _finishCallback;
    private Action? _transitionCompleted;
    private UITransition? _parentTransitionToWait;

    /// <summary>When true the transition ignores its group's durations and uses its custom ones.</summary>
    public bool OverrideDuration
    {
        get => _overrideDuration;
        set => _overrideDuration = value;
    }

    public float CustomShowDuration
    {
        get => _customShowDuration;
        set => _customShowDuration = value;
    }

    public float CustomHideDuration
    {
        get => _customHideDuration;
        set => _customHideDuration = value;
    }

    /// <summary>When true every other transition on this object and below waits for this one to finish first.</summary>
    public bool ExecuteBeforeChildTransitions
    {
        get => _executeBeforeChildTransitions;
        set => _executeBeforeChildTransitions = value;
    }

    /// <summary>The UI element the slide and scale kinds animate (their own object's when left unset).</summary>
    public RectTransform? RectTransform
    {
        get => _rectTransform;
        set => _rectTransform = value;
    }

    /// <summary>Effective show duration, known after <see cref="Initialize"/>.</summary>
    public float ShowTransitionDuration => _showTransitionDuration;

    /// <summary>Effective hide duration, known after <see cref="Initialize"/>.</summary>
    public float HideTransitionDuration => _hideTransitionDuration;

    /// <summary>The enclosing transition this one waits for, if any.</summary>
    public UITransition? ParentTransitionToWait => _parentTransitionToWait;

    /// <summary>True from a show or hide until it reports completion or is aborted.</summary>
    public bool IsRunning => _finishCallback is not null;

    /// <summary>Takes the group's durations (unless overridden) and claims the descendants when running before them.</summary>
    public virtual void Initialize(float showTransitionDuration, float hideTransitionDuration)
    {
        if (_overrideDuration)
        {
            _showTransitionDuration = _customShowDuration;
            _hideTransitionDuration = _customHideDuration;
        }
        else
        {
            _showTransitionDuration = showTransitionDuration;
            _hideTransitionDuration = hideTransitionDuration;
        }
        if (_executeBeforeChildTransitions)
        {
            foreach (var other in GameObject.GetComponentsInChildren<UITransition>(includeInactive: true))
            {
                if (!ReferenceEquals(other, this))
                    other._parentTransitionToWait = this;
            }
        }
    }

    /// <summary>Starts the show animation; <paramref name="finishCallback"/> runs once when it ends.</summary>
    public void Show(Action? finishCallback) => Start(finishCallback, show: true);

    /// <summary>Starts the hide animation; <paramref name="finishCallback"/> runs once when it ends.</summary>
    public void Hide(Action? finishCallback) => Start(finishCallback, show: false);

    /// <summary>Stops the transition; its pending callback (and the start steps of waiting children) are dropped.</summary>
    public void Abort()
    {
        _finishCallback = null;
        OnAbort();
    }

    /// <summary>
    /// Takes the pending callback off the transition (with the start steps of children waiting for it), so that a
    /// replaced transition can still report as finished and let its children go on.
    /// </summary>
    internal Action? TakeFinishCallback()
    {
        var callback = _finishCallback;
        _finishCallback = null;
        return callback;
    }

    /// <summary>Puts the transition in its hidden state at once, through a zero-length hide without callback.</summary>
    public virtual void HideWithoutAnimation()
    {
        var remembered = _hideTransitionDuration;
        _hideTransitionDuration = 0f;
        Hide(null);
        _hideTransitionDuration = remembered;
        FinishZeroLengthHide();
    }

    /// <summary>Puts the animated property in its hidden state.</summary>
    public abstract void Reset();

    protected abstract void OnShow(Action finishCallback);

    protected abstract void OnHide(Action finishCallback);

    protected abstract void OnAbort();

    /// <summary>
    /// Completes the zero-length hide tween started by <see cref="HideWithoutAnimation"/> now rather than at the
    /// next tween update, so a show in the same frame cannot be overtaken by it.
    /// </summary>
    protected virtual void FinishZeroLengthHide()
    {
    }

    private void Start(Action? finishCallback, bool show)
    {
        _finishCallback = finishCallback;
        var parent = _parentTransitionToWait;
        if (parent is not null && parent._finishCallback is not null)
        {
            // The parent's callbacks run in the order added: its group is told first, then this one starts.
            parent._finishCallback += show ? () => OnShow(TransitionCompleted) : () => OnHide(TransitionCompleted);
            return;
        }
        // One delegate for every show and hide of this transition.
        var completed = _transitionCompleted ??= TransitionCompleted;
        if (show)
            OnShow(completed);
        else
            OnHide(completed);
    }

    private void TransitionCompleted()
    {
        var callback = _finishCallback;
        _finishCallback = null;
        callback?.Invoke();
    }
}
