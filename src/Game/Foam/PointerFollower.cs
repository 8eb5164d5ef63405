using System.Numerics;
using Engine;

/// <summary>
/// Moves an object by the finger's movement over the ground, as the foam cleaner and the bubble machine do: a press
/// remembers the ground point under the finger; each drag moves the object by the ground distance the finger
/// travelled, scaled, inside a rectangle, and turns it (about the vertical only) toward where it is going once the
/// look-ahead has moved far enough. Kept as a value in its owner, so following allocates nothing.
/// </summary>
internal struct PointerFollower
{
    public const float TurnThreshold = 0.11f;
    public const float TurnTime = 0.2f;

    private Camera? _mainCamera;
    private Vector3 _lastPosition;
    private Vector3 _firstPosition;
    private Vector3 _positionForRotation;
    private TurnToward _turn;

    /// <summary>The ground point where the current press began.</summary>
    public readonly Vector3 FirstPosition => _firstPosition;

    /// <summary>Runs the turn in progress; call every frame.</summary>
    public void Step(Transform transform, float deltaTime) => _turn.Step(transform, deltaTime);

    public void StopTurning() => _turn.Stop();

    /// <summary>The finger went down: remembers the ground point under it; false when the ray meets no ground.</summary>
    public bool Press(Transform transform, Vector2 screenPoint)
    {
        if (!RayToGround(screenPoint, out var hit))
            return false;
        _lastPosition = _firstPosition = hit;
        _positionForRotation = transform.Position;
        return true;
    }

    /// <summary>The finger moved: follows it by the scaled ground movement, held inside the x and z ranges.</summary>
    public void Drag(Transform transform, Vector2 screenPoint, float moveSpeed, Vector2 xRange, Vector2 zRange)
    {
        if (!RayToGround(screenPoint, out var hit))
            return;
        var d = (hit - _lastPosition) * moveSpeed;
        _lastPosition = hit;
        var position = transform.Position;
        var look = position + d * moveSpeed;
        look.Y = position.Y;
        if (Vector3.Distance(look, _positionForRotation) > TurnThreshold)
        {
            _positionForRotation = look;
            _turn.Start(transform, look, TurnTime);
        }
        transform.Position = new Vector3(
            Math.Clamp(position.X + d.X, xRange.X, xRange.Y),
            position.Y,
            Math.Clamp(position.Z + d.Z, zRange.X, zRange.Y));
    }

    // Triggers (the carpet's foam volume, the cleaner's own destroy volume) are not ground.
    private bool RayToGround(Vector2 screenPoint, out Vector3 point) => GroundRay.Cast(ref _mainCamera, screenPoint, out point);
}
