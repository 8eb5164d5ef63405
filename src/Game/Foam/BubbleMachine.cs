using System.Numerics;
using Engine;

/// <summary>
/// A foam emitter that follows the finger over the floor, like the foam cleaner, spraying while the finger is down.
/// The flow does not need one; a scene may place it as a toy.
/// </summary>
internal sealed class BubbleMachine : Behaviour
{
    private float _moveSpeed = 1f;
    private Vector2 _xPos = new(-2f, 2f);
    private Vector2 _zPos = new(-2f, 2f);
    private ParticleSystem? _particleSystem;
    private PointerFollower _follower;

    public float MoveSpeed { get => _moveSpeed; set => _moveSpeed = value; }

    public Vector2 XRange { get => _xPos; set => _xPos = value; }

    public Vector2 ZRange { get => _zPos; set => _zPos = value; }

    public ParticleSystem? ParticleSystem { get => _particleSystem; set => _particleSystem = value; }

    public Vector3 FirstPosition => _follower.FirstPosition;

    protected override void Update()
    {
        _follower.Step(Transform, Time.DeltaTime);
        if (InputController.Instance is not { } input)
            return;
        if (input.WasPointerDown)
        {
            _follower.Press(Transform, input.PressPosition);
        }
        else if (input.Pressed)
        {
            if (_particleSystem is not null)
            {
                if (!_particleSystem.IsPlaying)
                    _particleSystem.Play();
                _particleSystem.Emission.Enabled = true;
            }
            if (input.DragValue != Vector2.Zero)
                _follower.Drag(Transform, input.PressPosition, _moveSpeed, _xPos, _zPos);
        }
        else if (input.WasPointerUp && _particleSystem is not null)
        {
            _particleSystem.Emission.Enabled = false;
        }
    }
}
