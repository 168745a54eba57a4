namespace Fletch.Platform.Physics;

/// <summary>
/// A component that wants to hear when a trigger collider of its object (or of its body) meets another collider, or another trigger
/// meets one of its colliders. At least one side must have a <see cref="Rigidbody"/> (kinematic is enough). Called on the main
/// thread after the physics step; a kinematic body's motion is swept, so entries are reported even for thin walls, in order of distance.
/// </summary>
public interface ITriggerEnterHandler
{
    /// <summary>The overlap began; <paramref name="other"/> is the collider on the other side.</summary>
    void OnTriggerEnter(Collider other);
}
