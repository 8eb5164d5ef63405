namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons applied over the next step.</summary>
    Force = 0,

    /// <summary>An acceleration applied over the next step, whatever the mass.</summary>
    Acceleration = 5,

    /// <summary>An instant change of momentum.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}
