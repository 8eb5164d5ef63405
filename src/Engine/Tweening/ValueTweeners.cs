/*
 * Supplies the arithmetic that Tweener<T> needs to animate numbers, vectors, colours and
 * rotations. At startup the base class calls Add to turn a relative end into an absolute one, then
 * Subtract for the change per cycle. Each render calls Interpolate, and incremental loops after
 * the first add Scale of that change.
 */
using System.Numerics;

namespace Engine;

internal sealed class FloatTweener : Tweener<float>
{
    public FloatTweener(Func<float> getter, Action<float> setter, float endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    /// <summary>
    /// Meets the new() constraint of TweenRunner.Rent. It leaves the accessors null, so Use must
    /// run before the value is read or written.
    /// </summary>
    public FloatTweener()
    {
    }

    /// <summary>
    /// Eased t may leave [0, 1]: from 10 to 20, t = 1.1 gives 21.
    /// </summary>
    private protected override float Interpolate(float from, float to, float t) => from + (to - from) * t;

    private protected override float Add(float a, float b) => a + b;

    private protected override float Subtract(float a, float b) => a - b;

    private protected override float Scale(float a, long times) => a * times;
}

internal sealed class Vector2Tweener : Tweener<Vector2>
{
    public Vector2Tweener(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    public Vector2Tweener()
    {
    }

    private protected override Vector2 Interpolate(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    private protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    private protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    /// <summary>
    /// For incremental loops: a change of (10, 0) in loop 2 shifts the value by (20, 0).
    /// </summary>
    private protected override Vector2 Scale(Vector2 a, long times) => a * times;
}

internal sealed class Vector3Tweener : Tweener<Vector3>
{
    public Vector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    public Vector3Tweener()
    {
    }

    private protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    private protected override Vector3 Scale(Vector3 a, long times) => a * times;
}

internal sealed class ColorTweener : Tweener<Color>
{
    public ColorTweener(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    public ColorTweener()
    {
    }

    /// <summary>
    /// Unclamped, so overshooting eases can pass the end colour.
    /// </summary>
    private protected override Color Interpolate(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);

    private protected override Color Add(Color a, Color b) => a + b;

    private protected override Color Subtract(Color a, Color b) => a - b;

    private protected override Color Scale(Color a, long times) => a * times;
}

/// <summary>Turns along the shortest arc between orientations; relative and incremental changes compose rotations.</summary>
internal sealed class QuaternionTweener : Tweener<Quaternion>
{
    public QuaternionTweener(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    public QuaternionTweener()
    {
    }

    /// <summary>
    /// At exactly zero the start orientation is returned untouched, skipping Slerp and normalizing.
    /// </summary>
    private protected override Quaternion Interpolate(Quaternion from, Quaternion to, float t) =>
        t <= 0f && t >= 0f ? from : Quaternion.Normalize(Quaternion.Slerp(from, to, t));

    // Rotations compose: "a then b" is b applied after a.
    private protected override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    /// <summary>
    /// The inverse goes on the left so that Add(b, Subtract(a, b)) gives back a; multiplication
    /// order matters for rotations.
    /// </summary>
    private protected override Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);

    private protected override Quaternion Scale(Quaternion a, long times)
    {
        // Multiplies the turn up step by step: 90 degrees three times gives 270, zero times gives
        // identity. The count stops at 64, which bounds the work per render.
        var r = Quaternion.Identity;
        for (long i = 0; i < times && i < 64; i++)
            r *= a;
        return r;
    }
}
