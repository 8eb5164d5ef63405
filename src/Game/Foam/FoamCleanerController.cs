using System.Numerics;
using Engine;

/// <summary>
/// The foam cleaner: while enabled it follows the finger's movement over the carpet (scaled by
/// <see cref="MoveSpeed"/>, held inside its rectangle) and turns toward where it is going. Its destroy volume comes
/// on at the first press after it is enabled (a finger already down counts, from the frame it is enabled) and stays
/// on until it is disabled, so no bubble dies before the player has touched the screen.
/// </summary>
public sealed class FoamCleanerController : Behaviour
{
    private Vector2 _xPos = new(-2f, 2f);
    private Vector2 _zPos = new(-2f, 2f);
    private float _moveSpeed = 1f;
    private Collider? _foamDestroyCollider;
    private PointerFollower _follower;
    private bool _enabled;
    private bool _pressBegun;

    /// <summary>Allowed world x range (minimum, maximum).</summary>
    public Vector2 XRange { get => _xPos; set => _xPos = value; }

    /// <summary>Allowed world z range (minimum, maximum).</summary>
    public Vector2 ZRange { get => _zPos; set => _zPos = value; }

    public float MoveSpeed { get => _moveSpeed; set => _moveSpeed = value; }

    public Collider? FoamDestroyCollider { get => _foamDestroyCollider; set => _foamDestroyCollider = value; }

    /// <summary>Where the current press began on the ground.</summary>
    public Vector3 FirstPosition => _follower.FirstPosition;

    public new bool Enabled
    {
        get => _enabled;
        set
        {
            if (value != _enabled)
                _pressBegun = false; // a finger already down is taken as a fresh press
            _enabled = value;
            if (!value && _foamDestroyCollider is not null)
                _foamDestroyCollider.Enabled = false;
        }
    }

    protected override void Awake() => Enabled = false;

    protected override void Update()
    {
        _follower.Step(Transform, Time.DeltaTime);
        if (!_enabled || InputController.Instance is not { } input)
            return;
        if (input.WasPointerDown || (input.Pressed && !_pressBegun))
        {
            if (_foamDestroyCollider is not null)
                _foamDestroyCollider.Enabled = true;
            _pressBegun = _follower.Press(Transform, input.PressPosition);
        }
        else if (input.Pressed && input.DragValue != Vector2.Zero)
        {
            _follower.Drag(Transform, input.PressPosition, _moveSpeed, _xPos, _zPos);
        }
    }

    /// <summary>Stops any turn in progress (when the cleaner is put back to its rest pose).</summary>
    public void StopTurning() => _follower.StopTurning();
}
