using System.Numerics;
using Engine;

/// <summary>
/// A turn about the vertical axis toward a point over a fixed time with the tween library's default easing, kept
/// in place rather than as a tween object: the cleaner starts one on most dragged frames, and this way starting
/// and running one allocates nothing. A new turn replaces the running one, from the pose reached so far.
/// </summary>
internal struct TurnToward
{
    private Quaternion _from;
    private Quaternion _to;
    private float _elapsed;
    private float _duration;

    public readonly bool IsRunning => _duration > 0f;

    public void Start(Transform transform, Vector3 worldPoint, float duration)
    {
        var direction = worldPoint - transform.Position;
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-12f)
            return;
        _from = transform.Rotation;
        _to = MathUtil.LookRotation(direction, Vector3.UnitY);
        _elapsed = 0f;
        _duration = duration;
    }

    public void Step(Transform transform, float deltaTime)
    {
        if (_duration <= 0f)
            return;
        _elapsed += deltaTime;
        var t = Math.Clamp(_elapsed / _duration, 0f, 1f);
        transform.Rotation = Quaternion.Slerp(_from, _to, Easing.Evaluate(Tweens.DefaultEase, t));
        if (t >= 1f)
            _duration = 0f;
    }

    public void Stop() => _duration = 0f;
}
