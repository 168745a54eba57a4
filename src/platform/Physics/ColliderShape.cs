using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// The shape the world simulates for one collider: its primitive placed in the body's frame (relative to the centre of mass).
/// Jitter shapes carry no user data, so this subclass is how filters get from a proxy back to its collider without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    private JMatrix _rotationOf;
    private JQuaternion _rotation;
    private bool _general;
    private bool _rotationKnown;

    public ColliderShape(Collider collider, RigidBodyShape primitive, in JVector translation, in JMatrix transformation)
        : base(primitive, translation, transformation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>
    /// The library's own box, from the placement's rotation kept as a quaternion: the library turns the matrix into one on every call,
    /// and every awake or animated body's boxes are recomputed every step. A changed placement is noticed by comparing the matrix.
    /// </summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var transformation = Transformation;
        if (!_rotationKnown || transformation != _rotationOf)
        {
            // Also reached from the base constructor, before this one has run: it only needs the placement.
            _rotationOf = transformation;
            _general = !MathHelper.IsRotationMatrix(transformation);
            _rotation = JQuaternion.CreateFromMatrix(transformation);
            _rotationKnown = true;
        }

        if (_general)
        {
            base.CalculateBoundingBox(orientation, position, out box);
            return;
        }

        OriginalShape.CalculateBoundingBox(orientation * _rotation, JVector.Transform(Translation, orientation) + position, out box);
    }
}
