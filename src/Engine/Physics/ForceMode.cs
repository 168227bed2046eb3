namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force (mass-scaled), applied over the next fixed step.</summary>
    Force = 0,
    /// <summary>An instant change of momentum (mass-scaled).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
    /// <summary>An acceleration, whatever the mass, applied over the next fixed step.</summary>
    Acceleration = 5,
}
