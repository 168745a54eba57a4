namespace Fletch.Platform.Physics;

/// <summary>
/// Collision detection of a dynamic body. Every mode other than <see cref="Discrete"/> turns on continuous detection for the body,
/// which keeps fast bodies from passing through thin geometry at extra cost. Kinematic bodies always sweep their motion instead.
/// </summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are looked for at the end of each step only.</summary>
    Discrete = 0,

    /// <summary>Continuous detection against everything.</summary>
    Continuous = 1,

    /// <summary>Continuous detection against everything (same as <see cref="Continuous"/> here).</summary>
    ContinuousDynamic = 2,

    /// <summary>Continuous detection with predicted contacts (same as <see cref="Continuous"/> here).</summary>
    ContinuousSpeculative = 3,
}
