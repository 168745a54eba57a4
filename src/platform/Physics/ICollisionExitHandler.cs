namespace Fletch.Platform.Physics;

/// <summary>A component that wants to hear when a contact reported by <see cref="ICollisionEnterHandler"/> ends (also when the other side is disabled or destroyed).</summary>
public interface ICollisionExitHandler
{
    /// <summary>The contact ended. <paramref name="collision"/> is reused: copy what you keep; its point is the last one known.</summary>
    void OnCollisionExit(Collision collision);
}
