namespace Engine;

/// <summary>
/// Advances every enabled <see cref="Animator"/> once per frame, after timed sequences and tweens and before
/// LateUpdate, so a pose set by a sequence this frame is seen by LateUpdate and rendering. Steady-state frames
/// allocate nothing; animators disabled during the pass leave a hole that is compacted afterwards.
/// </summary>
internal sealed class AnimatorSystem : IEngineSystem
{
    /// <summary>Runs after the tween runner in the same phase.</summary>
    public const int HookOrder = Engine.HookOrder.Animators;

    private readonly List<Animator?> _animators = new();
    private bool _updating;
    private bool _hasHoles;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var a in _animators)
            {
                if (a is not null)
                    n++;
            }
            return n;
        }
    }

    public void Install(EngineLoop loop) => loop.AddHook(FramePhase.Tweens, Update, HookOrder);

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator))
            _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var index = _animators.IndexOf(animator);
        if (index < 0)
            return;
        if (_updating)
        {
            _animators[index] = null;
            _hasHoles = true;
        }
        else
        {
            _animators.RemoveAt(index);
        }
    }

    private void Update()
    {
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        _updating = true;
        try
        {
            // Animators enabled during the pass are advanced too; they start from their default pose.
            for (var i = 0; i < _animators.Count; i++)
            {
                var animator = _animators[i];
                if (animator is null)
                    continue;
                animator.Advance(animator.UseUnscaledTime ? unscaled : scaled);
            }
        }
        finally
        {
            _updating = false;
        }
        if (_hasHoles)
        {
            _animators.RemoveAll(static a => a is null);
            _hasHoles = false;
        }
    }
}
