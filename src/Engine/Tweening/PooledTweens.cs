/*
 * Starts pooled tweens for transforms, rect transforms, graphics and canvas groups. An extension
 * method picks the property and passes its object, with static accessors, to the factory for that
 * value type; the factory rents a tweener from the current loop's TweenRunner, sets it up with Use
 * and wraps it in a handle. The accessors capture nothing, so the animated object comes back to
 * them as an argument and is cast to its real type. Nothing is stored here: progress and callbacks
 * live in the tween, which the runner drives once it is rented.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Tweens of the values the game animates most, made from a pool and without closures: each reads and writes its
/// value through static accessors of its target, and the caller holds a <see cref="TweenHandle"/> instead of the
/// tween. Like the DO... tweens they target what they animate, so they die with it. In steady play they allocate
/// nothing.
/// </summary>
public static class PooledTweens
{
    /// <summary>
    /// Looked up on each call instead of being kept in a static field, so a new tween goes to the
    /// runner of whichever loop is current.
    /// </summary>
    private static TweenRunner Runner => EngineLoop.Current.GetSystem<TweenRunner>();

    /// <summary>A float of a target through static accessors (a lambda marked static makes nothing when passed).</summary>
    public static TweenHandle Float(object target, Func<object, float> get, Action<object, float> set, float endValue, float duration)
    {
        var tween = Runner.Rent<FloatTweener>();
        // Has to run for every rental: ResetForReuse clears the target, callbacks, delay and loops
        // of an earlier life, but leaves Duration as it was.
        tween.Use(target, get, set, endValue, duration);
        // The handle is tied to this life of the tween. Generation goes up at each reuse, so a
        // handle kept after the kill can't act on the tween's next user.
        return new TweenHandle(tween);
    }

    /// <summary>
    /// Shares its name with the type: in a type position Vector2 still means the struct, while a
    /// call such as the one in TweenSizeDelta means this method.
    /// </summary>
    public static TweenHandle Vector2(object target, Func<object, Vector2> get, Action<object, Vector2> set, Vector2 endValue, float duration)
    {
        var tween = Runner.Rent<Vector2Tweener>();
        tween.Use(target, get, set, endValue, duration);
        return new TweenHandle(tween);
    }

    public static TweenHandle Color(object target, Func<object, Color> get, Action<object, Color> set, Color endValue, float duration)
    {
        var tween = Runner.Rent<ColorTweener>();
        tween.Use(target, get, set, endValue, duration);
        return new TweenHandle(tween);
    }

    /// <summary>
    /// The setter receives the whole vector, so all three components are written at each step; to
    /// leave the others free, use Float on one component.
    /// </summary>
    public static TweenHandle Vector3(object target, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 endValue, float duration)
    {
        var tween = Runner.Rent<Vector3Tweener>();
        tween.Use(target, get, set, endValue, duration);
        return new TweenHandle(tween);
    }

    /// <summary>Turns along the shortest arc to the end orientation.</summary>
    public static TweenHandle Quaternion(object target, Func<object, Quaternion> get, Action<object, Quaternion> set, Quaternion endValue, float duration)
    {
        var tween = Runner.Rent<QuaternionTweener>();
        tween.Use(target, get, set, endValue, duration);
        return new TweenHandle(tween);
    }

    /// <summary>
    /// The cast relies on the target and the accessors being given together: o is the same t passed
    /// as the first argument.
    /// </summary>
    public static TweenHandle TweenMove(this Transform t, Vector3 endValue, float duration) =>
        Vector3(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, endValue, duration);

    public static TweenHandle TweenLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Vector3(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, endValue, duration);

    /// <summary>
    /// The setter reads the position again at each step and replaces X alone, so tweens of Y and Z
    /// can run beside it. With a position of (1, 2, 3), a step to 5 writes (5, 2, 3).
    /// </summary>
    public static TweenHandle TweenLocalMoveX(this Transform t, float endValue, float duration) =>
        Float(t, static o => ((Transform)o).LocalPosition.X, static (o, x) => ((Transform)o).LocalPosition = ((Transform)o).LocalPosition with { X = x }, endValue, duration);

    public static TweenHandle TweenLocalMoveY(this Transform t, float endValue, float duration) =>
        Float(t, static o => ((Transform)o).LocalPosition.Y, static (o, y) => ((Transform)o).LocalPosition = ((Transform)o).LocalPosition with { Y = y }, endValue, duration);

    public static TweenHandle TweenLocalMoveZ(this Transform t, float endValue, float duration) =>
        Float(t, static o => ((Transform)o).LocalPosition.Z, static (o, z) => ((Transform)o).LocalPosition = ((Transform)o).LocalPosition with { Z = z }, endValue, duration);

    /// <summary>Turns to a local orientation along the shortest arc.</summary>
    public static TweenHandle TweenLocalRotation(this Transform t, Quaternion endValue, float duration) =>
        Quaternion(t, static o => ((Transform)o).LocalRotation, static (o, q) => ((Transform)o).LocalRotation = q, endValue, duration);

    /// <summary>
    /// Works like the local version but on world Position: world Y and Z are read back at each
    /// step, so changes made to them meanwhile are kept.
    /// </summary>
    public static TweenHandle TweenMoveX(this Transform t, float endValue, float duration) =>
        Float(t, static o => ((Transform)o).Position.X, static (o, x) => ((Transform)o).Position = ((Transform)o).Position with { X = x }, endValue, duration);

    public static TweenHandle TweenMoveY(this Transform t, float endValue, float duration) =>
        Float(t, static o => ((Transform)o).Position.Y, static (o, y) => ((Transform)o).Position = ((Transform)o).Position with { Y = y }, endValue, duration);

    public static TweenHandle TweenMoveZ(this Transform t, float endValue, float duration) =>
        Float(t, static o => ((Transform)o).Position.Z, static (o, z) => ((Transform)o).Position = ((Transform)o).Position with { Z = z }, endValue, duration);

    /// <summary>Turns to a world orientation along the shortest arc.</summary>
    public static TweenHandle TweenRotation(this Transform t, Quaternion endValue, float duration) =>
        Quaternion(t, static o => ((Transform)o).Rotation, static (o, q) => ((Transform)o).Rotation = q, endValue, duration);

    /// <summary>
    /// Takes a scale for each axis; for an even scale pass the same number three times, as DOScale
    /// does with new Vector3(endValue).
    /// </summary>
    public static TweenHandle TweenScale(this Transform t, Vector3 endValue, float duration) =>
        Vector3(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, endValue, duration);

    /// <summary>
    /// Replaces X in the current AnchoredPosition, so it can run together with TweenAnchorPosY on
    /// the same rect.
    /// </summary>
    public static TweenHandle TweenAnchorPosX(this RectTransform rt, float endValue, float duration) =>
        Float(rt, static o => ((RectTransform)o).AnchoredPosition.X, static (o, x) => ((RectTransform)o).AnchoredPosition = ((RectTransform)o).AnchoredPosition with { X = x }, endValue, duration);

    public static TweenHandle TweenAnchorPosY(this RectTransform rt, float endValue, float duration) =>
        Float(rt, static o => ((RectTransform)o).AnchoredPosition.Y, static (o, y) => ((RectTransform)o).AnchoredPosition = ((RectTransform)o).AnchoredPosition with { Y = y }, endValue, duration);

    /// <summary>
    /// Writes width and height parts together, so a change made elsewhere to either one during the
    /// tween is overwritten at the next step.
    /// </summary>
    public static TweenHandle TweenSizeDelta(this RectTransform rt, Vector2 endValue, float duration) =>
        Vector2(rt, static o => ((RectTransform)o).SizeDelta, static (o, v) => ((RectTransform)o).SizeDelta = v, endValue, duration);

    /// <summary>
    /// Writes alpha along with the other channels. If TweenFade runs on the same graphic, both set
    /// alpha and the one updated later in the frame wins.
    /// </summary>
    public static TweenHandle TweenColor(this Graphic g, Color endValue, float duration) =>
        Color(g, static o => ((Graphic)o).Color, static (o, c) => ((Graphic)o).Color = c, endValue, duration);

    /// <summary>Fades the graphic's alpha, keeping its colour.</summary>
    public static TweenHandle TweenFade(this Graphic g, float endAlpha, float duration) =>
        Float(g, static o => ((Graphic)o).Color.A, static (o, a) => ((Graphic)o).Color = ((Graphic)o).Color.WithAlpha(a), endAlpha, duration);

    /// <summary>Fades a group's alpha.</summary>
    public static TweenHandle TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Float(group, static o => ((CanvasGroup)o).Alpha, static (o, a) => ((CanvasGroup)o).Alpha = a, endAlpha, duration);
}
