/*
 * Adds a handle turn to the base skin's switching on and off, and on request tweens the nozzle
 * parent back to zero local position and rotation. Both switch methods run the base step, then
 * share TurnHandle; a part that is not set is skipped.
 */
using System.Numerics;
using Engine;

/// <summary>The upright cleaner: its handle leans in while it runs, and its nozzle can be put back in place.</summary>
public sealed class SimpleVacuumCleanerSkin : VacuumCleanerSkin
{
    /// <summary>
    /// Only the X angle differs from the rest pose, so the handle swings 40 − 22 = 18 degrees.
    /// </summary>
    public static readonly Vector3 HandleRunningEuler = new(40f, -180f, 0f);
    public static readonly Vector3 HandleRestEuler = new(22f, -180f, 0f);
    public const float HandleTurnTime = 0.6f;

    private GameObject? _handlePart;
    private Transform? _nozzleParent;

    public GameObject? HandlePart { get => _handlePart; set => _handlePart = value; }

    public Transform? NozzleParent { get => _nozzleParent; set => _nozzleParent = value; }

    public override void ReturnToInitialPosition(float animationTime)
    {
        if (_nozzleParent is null)
            return;
        _nozzleParent.TweenLocalMove(Vector3.Zero, animationTime);
        _nozzleParent.TweenLocalRotation(Quaternion.Identity, animationTime);
    }

    public override void OnTiltOn()
    {
        base.OnTiltOn();
        TurnHandle(HandleRunningEuler);
    }

    public override void OnTiltStop()
    {
        base.OnTiltStop();
        TurnHandle(HandleRestEuler);
    }

    private void TurnHandle(Vector3 euler)
    {
        if (_handlePart is null)
            return;
        var handle = _handlePart.Transform;
        // Ends a turn still under way, so switching again within 0.6 seconds does not leave two
        // tweens writing the same rotation.
        Tweens.Kill(handle);
        handle.TweenLocalRotation(MathUtil.Euler(euler), HandleTurnTime);
    }
}
