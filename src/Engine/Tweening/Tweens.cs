using System.Numerics;

namespace Engine;

/// <summary>
/// Entry point of the tween library: generic getter/setter tweens, sequences, and killing by target. Every tween
/// plays as soon as it is created; new tweens take <see cref="DefaultEase"/> unless told otherwise.
/// </summary>
public static class Tweens
{
    private static TweenRunner Runner => EngineLoop.Current.GetSystem<TweenRunner>();

    /// <summary>The ease of new tweens (out-quad unless changed); set <see cref="Ease.Unset"/> to go back to it.</summary>
    public static Ease DefaultEase
    {
        get => Runner.DefaultEase;
        set => Runner.DefaultEase = value;
    }

    /// <summary>Live top-level tweens.</summary>
    public static int ActiveCount => Runner.ActiveCount;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new FloatTweener(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new Vector2Tweener(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new Vector3Tweener(getter, setter, endValue, duration);

    /// <summary>Turns along the shortest arc to the end orientation.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        new QuaternionTweener(getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new ColorTweener(getter, setter, endValue, duration);

    /// <summary>Tweens only the alpha of a colour, leaving its other channels as they are at every step.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new FloatTweener(() => getter().A, a => setter(getter().WithAlpha(a)), endAlpha, duration);
    }

    /// <summary>Tweens a plain number from one value to another, handing every step to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var box = new ValueBox(from);
        var tween = new FloatTweener(box.Get, v =>
        {
            box.Value = v;
            onValue(v);
        }, to, duration);
        return tween;
    }

    /// <summary>A new empty sequence; fill it before the next tween update.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills every live tween whose target is <paramref name="target"/>; returns how many were killed.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Runner.Kill(target, complete, all: false);
    }

    /// <summary>Kills every live tween; returns how many were killed.</summary>
    public static int KillAll(bool complete = false) => Runner.Kill(null, complete, all: true);

    /// <summary>True when some live tween has this target.</summary>
    public static bool IsTweening(object target) => target is not null && Runner.IsTweening(target);

    private sealed class ValueBox
    {
        public ValueBox(float value) => Value = value;

        public float Value { get; set; }

        public float Get() => Value;
    }
}
