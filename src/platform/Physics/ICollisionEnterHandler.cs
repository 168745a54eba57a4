namespace Fletch.Platform.Physics;

/// <summary>
/// A component that wants to hear when one of its object's solid colliders (or, on a body's object, any collider of the body)
/// starts touching another solid collider. Called on the main thread after the physics step, never during it.
/// </summary>
public interface ICollisionEnterHandler
{
    /// <summary>The contact began. <paramref name="collision"/> is reused: copy what you keep.</summary>
    void OnCollisionEnter(Collision collision);
}
