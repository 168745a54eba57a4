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
    private bool _turned;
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
            _turned = transformation != JMatrix.Identity;
            _rotationKnown = true;
        }

        if (_general)
        {
            base.CalculateBoundingBox(orientation, position, out box);
            return;
        }

        // Most colliders sit unturned on their body's centre of mass (arrows, boxes, single-shape props): their box is the primitive's
        // own, with no turn or offset to work out.
        var translation = Translation;
        var offset = translation.X != 0f || translation.Y != 0f || translation.Z != 0f;
        if (!_turned && !offset)
        {
            OriginalShape.CalculateBoundingBox(orientation, position, out box);
            return;
        }

        OriginalShape.CalculateBoundingBox(_turned ? orientation * _rotation : orientation, offset ? JVector.Transform(translation, orientation) + position : position, out box);
    }
}
