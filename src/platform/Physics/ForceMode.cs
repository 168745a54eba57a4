namespace Fletch.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> and its relatives interpret their vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons (torque in newton-metres), applied over the next physics step; mass matters.</summary>
    Force = 0,

    /// <summary>An instant impulse in newton-seconds; mass matters. Changes the velocity at once.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity in metres per second (radians per second for torque); mass is ignored.</summary>
    VelocityChange = 2,

    /// <summary>A continuous acceleration in metres per second squared, applied over the next physics step; mass is ignored.</summary>
    Acceleration = 5,
}
