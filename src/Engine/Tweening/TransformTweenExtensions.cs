using System.Numerics;

namespace Engine;

/// <summary>Tweens of a transform's placement. Each tween targets the transform, so it dies with it.</summary>
public static class TransformTweenExtensions
{
    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, endValue, duration).SetTarget(t);

    public static Tweener<float> DOMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOMoveZ(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.Position.Z, z => t.Position = t.Position with { Z = z }, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveZ(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalPosition.Z, z => t.LocalPosition = t.LocalPosition with { Z = z }, endValue, duration).SetTarget(t);

    /// <summary>Turns to the world orientation given by Euler angles in degrees.</summary>
    public static Tween DORotate(this Transform t, Vector3 endEulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? t.DORotateQuaternion(MathUtil.Euler(endEulerDegrees), duration)
            : Tweens.To(() => t.EulerAngles, e => t.Rotation = MathUtil.Euler(e), endEulerDegrees, duration).SetTarget(t);

    /// <summary>Turns to a world orientation along the shortest arc.</summary>
    public static Tweener<Quaternion> DORotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tweens.To(() => t.Rotation, q => t.Rotation = q, endValue, duration).SetTarget(t);

    /// <summary>Turns to the local orientation given by Euler angles in degrees.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endEulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? t.DOLocalRotateQuaternion(MathUtil.Euler(endEulerDegrees), duration)
            : Tweens.To(() => t.LocalEulerAngles, e => t.LocalRotation = MathUtil.Euler(e), endEulerDegrees, duration).SetTarget(t);

    /// <summary>Turns to a local orientation along the shortest arc.</summary>
    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tweens.To(() => t.LocalRotation, q => t.LocalRotation = q, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    /// <summary>Scales to the same value on every axis.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue), duration);

    /// <summary>
    /// Turns the forward axis toward a world point (computed now). With <paramref name="aroundUpOnly"/> the turn
    /// is about the up axis alone: the point is taken at the transform's own height.
    /// </summary>
    public static Tweener<Quaternion> DOLookAt(this Transform t, Vector3 worldPoint, float duration, bool aroundUpOnly = false, Vector3? up = null)
    {
        var direction = worldPoint - t.Position;
        if (aroundUpOnly)
            direction.Y = 0f;
        var end = direction.LengthSquared() < 1e-12f ? t.Rotation : MathUtil.LookRotation(direction, up ?? Vector3.UnitY);
        return t.DORotateQuaternion(end, duration);
    }
}
