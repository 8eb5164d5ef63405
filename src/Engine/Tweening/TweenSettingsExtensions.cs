namespace Engine;

/// <summary>Fluent settings for any tween; each returns the tween itself so calls chain.</summary>
public static class TweenSettingsExtensions
{
    /// <summary>Ties a tween to an object: <see cref="Tweens.Kill(object, bool)"/> finds it there, and a destroyed
    /// scene object as target kills the tween silently.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        if (tween is not Sequence)
            tween.Ease = ease == Ease.Unset ? Tweens.DefaultEase : ease;
        return tween;
    }

    /// <summary>Repeats the tween; -1 loops forever, 0 counts as 1. Set before the tween starts.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        if (tween.HasStarted || tween.Parent is not null)
            return tween;
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Waits this many seconds after the first play before starting. Set before the tween starts.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (!tween.HasStarted && tween.Parent is null)
            tween.SetStartDelay(seconds);
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween follows real time and keeps going while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Called once, when the delay is over and the tween takes its start values.</summary>
    public static T OnStart<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.SetCallback(TweenCallbackKind.Start, action);
        return tween;
    }

    /// <summary>Called after every step that changed the values.</summary>
    public static T OnUpdate<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.SetCallback(TweenCallbackKind.Update, action);
        return tween;
    }

    /// <summary>Called when the tween reaches its end (not when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.SetCallback(TweenCallbackKind.Complete, action);
        return tween;
    }

    /// <summary>Called when the tween dies, whether it completed or was killed.</summary>
    public static T OnKill<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.SetCallback(TweenCallbackKind.Kill, action);
        return tween;
    }
}
