namespace Fletch.Platform.Physics;

/// <summary>
/// Softens a joint limit: with a spring above zero the limit gives way and pulls back like a spring with this stiffness and damping
/// (converted to the solver's softness and error correction for the current step). Zero spring means a hard limit.
/// </summary>
/// <param name="Spring">Stiffness; 0 for a hard limit.</param>
/// <param name="Damper">Damping.</param>
public readonly record struct SoftJointLimitSpring(float Spring = 0f, float Damper = 0f);
