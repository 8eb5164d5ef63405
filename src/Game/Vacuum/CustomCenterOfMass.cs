using Engine;

/// <summary>Moves its rigid body's centre of mass to a marker, so the object tips over the way it should.</summary>
public sealed class CustomCenterOfMass : Behaviour
{
    private Transform? _centerOfMassTransform;
    private Rigidbody? _rigidbody;

    /// <summary>Marker whose local position becomes the body's centre of mass.</summary>
    public Transform? CenterOfMassTransform { get => _centerOfMassTransform; set => _centerOfMassTransform = value; }

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        SetCenterOfMass();
    }

    public void SetCenterOfMass()
    {
        if (_rigidbody is null || _centerOfMassTransform is null)
            return;
        _rigidbody.CenterOfMass = _centerOfMassTransform.LocalPosition;
    }

    /// <summary>Back to the centre of mass the physics computes from the shapes.</summary>
    public void ResetCenterOfMass() => _rigidbody?.ResetCenterOfMass();
}
