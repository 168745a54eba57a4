namespace Fletch.Platform.Physics;

/// <summary>A component that wants to hear when an overlap reported by <see cref="ITriggerEnterHandler"/> ends (also when the other side is disabled or destroyed).</summary>
public interface ITriggerExitHandler
{
    /// <summary>The overlap ended; <paramref name="other"/> is the collider on the other side.</summary>
    void OnTriggerExit(Collider other);
}
