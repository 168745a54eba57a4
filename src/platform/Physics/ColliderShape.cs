using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// The shape the world simulates for one collider: its primitive placed in the body's frame (relative to the centre of mass).
/// Jitter shapes carry no user data, so this subclass is how filters get from a proxy back to its collider without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    private JQuaternion _rotation;
    private JVector _translation;
    private bool _general;
    private bool _turned;
    private bool _offset;
    private bool _placementKnown;

    public ColliderShape(Collider collider, RigidBodyShape primitive, in JVector translation, in JMatrix transformation)
        : base(primitive, translation, transformation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>Moves the primitive within the body; the only way its placement changes after it is made.</summary>
    public void Place(in JVector translation, in JMatrix transformation)
    {
        // Each setter recomputes the world box at once, from the placement as it stands then.
        _placementKnown = false;
        Translation = translation;
        _placementKnown = false;
        Transformation = transformation;
    }

    /// <summary>
    /// The library's own box, from the placement kept as a quaternion: the library turns the matrix into one on every call, and every
    /// awake or animated body's boxes are recomputed every step. Most colliders sit unturned on their body's centre of mass (arrows,
    /// boxes, single-shape props): their box is the primitive's own, with no turn or offset to work out.
    /// </summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (!_placementKnown)
        {
            // Also reached from the base constructor, before this one has run: it only needs the placement.
            var transformation = Transformation;
            _general = !MathHelper.IsRotationMatrix(transformation);
            _rotation = JQuaternion.CreateFromMatrix(transformation);
            _turned = transformation != JMatrix.Identity;
            _translation = Translation;
            _offset = _translation.X != 0f || _translation.Y != 0f || _translation.Z != 0f;
            _placementKnown = true;
        }

        if (_general)
        {
            base.CalculateBoundingBox(orientation, position, out box);
            return;
        }

        if (!_turned && !_offset)
        {
            OriginalShape.CalculateBoundingBox(orientation, position, out box);
            return;
        }

        OriginalShape.CalculateBoundingBox(_turned ? orientation * _rotation : orientation, _offset ? JVector.Transform(_translation, orientation) + position : position, out box);
    }
}
