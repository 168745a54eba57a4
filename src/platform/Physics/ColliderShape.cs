using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// The shape the world simulates for one collider: its primitive placed in the body's frame (relative to the centre of mass).
/// Jitter shapes carry no user data, so this subclass is how filters get from a proxy back to its collider without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, in JVector translation, in JMatrix transformation)
        : base(primitive, translation, transformation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
