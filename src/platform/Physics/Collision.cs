using System.Numerics;

namespace Fletch.Platform.Physics;

/// <summary>
/// Details of a contact, seen from the receiving side. One instance is reused for every callback: read it during the call and copy
/// what you need.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The collider on the other side.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's body, or null when it is static geometry.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other side's object.</summary>
    public Scene.SceneObject SceneObject => Collider.SceneObject;

    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The contact normal, pointing from the other side towards the receiving side (the way the receiver is pushed).</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The receiver's velocity minus the other side's, in metres per second, when the contact began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
