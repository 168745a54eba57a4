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
    private bool _box;
    private JVector _halfSize;
    private float _reach = -1f;

    public ColliderShape(Collider collider, RigidBodyShape primitive, in JVector translation, in JMatrix transformation)
        : base(primitive, translation, transformation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>The collider is a trigger (as of the last <see cref="Classify"/>).</summary>
    public bool IsTrigger { get; private set; }

    /// <summary>The collider's body is dynamic (as of the last <see cref="Classify"/>).</summary>
    public bool OnDynamicBody { get; private set; }

    /// <summary>The collider has no body of its own: level geometry (as of the last <see cref="Classify"/>).</summary>
    public bool OnStaticCollider { get; private set; }

    /// <summary>On the sweeper's list of what solid movers can meet (see <see cref="KinematicSweeper.Notice"/>).</summary>
    public bool Listed { get; set; }

    /// <summary>What a solid mover can meet: a trigger, or a shape of a dynamic body (as of the last <see cref="Classify"/>).</summary>
    public bool MeetsSolids => IsTrigger || OnDynamicBody;

    /// <summary>
    /// Takes up what the sweeps' tree walk needs to know of the collider and its body, so that it reads the leaf's shape alone (the
    /// collider and its body are two more objects to fetch per leaf, and a crowd's walk reaches thousands of leaves a step). The
    /// world calls it whenever the shape is put on a body and whenever its body turns kinematic or dynamic; a change to a trigger
    /// rebuilds the shape.
    /// </summary>
    public void Classify()
    {
        var attached = Collider.Attached;
        IsTrigger = Collider.IsTrigger;
        OnDynamicBody = attached is { IsDynamic: true };
        OnStaticCollider = attached == null;
    }

    /// <summary>Moves the primitive within the body; the only way its placement changes after it is made.</summary>
    public void Place(in JVector translation, in JMatrix transformation)
    {
        // Each setter recomputes the world box at once, from the placement as it stands then.
        _placementKnown = false;
        _reach = -1f;
        Translation = translation;
        _placementKnown = false;
        Transformation = transformation;
    }

    /// <summary>
    /// How far from its body's centre of mass the shape reaches at most (metres): a turn by an angle θ moves none of its points by
    /// more than 2 · reach · sin(θ / 2), which bounds where a turning shape ends a step without working out its box there.
    /// </summary>
    public float Reach
    {
        get
        {
            if (_reach < 0f)
            {
                CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                var far = JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max));
                _reach = MathF.Sqrt(far.X * far.X + far.Y * far.Y + far.Z * far.Z);
            }

            return _reach;
        }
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
            _box = OriginalShape is BoxShape;
            _halfSize = _box ? ((BoxShape)OriginalShape).Size * 0.5f : JVector.Zero;
            _placementKnown = true;
        }

        if (_general)
        {
            base.CalculateBoundingBox(orientation, position, out box);
            return;
        }

        if (!_turned && !_offset)
        {
            if (_box)
            {
                BoxBounds(orientation, position, out box);
                return;
            }

            OriginalShape.CalculateBoundingBox(orientation, position, out box);
            return;
        }

        OriginalShape.CalculateBoundingBox(_turned ? orientation * _rotation : orientation, _offset ? JVector.Transform(_translation, orientation) + position : position, out box);
    }

    /// <summary>
    /// A box primitive's own box, worked out here rather than through another virtual call and the library's matrix helpers: boxes
    /// (arrows, crates, props' pieces) are most of the awake shapes. The same sums in the same order as the library's, so the same
    /// numbers.
    /// </summary>
    private void BoxBounds(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        float w = orientation.W, x = orientation.X, y = orientation.Y, z = orientation.Z;
        var m11 = MathF.Abs(1f - 2f * (y * y + z * z));
        var m12 = MathF.Abs(2f * (x * y - z * w));
        var m13 = MathF.Abs(2f * (x * z + y * w));
        var m21 = MathF.Abs(2f * (x * y + z * w));
        var m22 = MathF.Abs(1f - 2f * (x * x + z * z));
        var m23 = MathF.Abs(2f * (y * z - x * w));
        var m31 = MathF.Abs(2f * (x * z - y * w));
        var m32 = MathF.Abs(2f * (y * z + x * w));
        var m33 = MathF.Abs(1f - 2f * (x * x + y * y));
        var h = _halfSize;
        var ex = h.X * m11 + h.Y * m12 + h.Z * m13;
        var ey = h.X * m21 + h.Y * m22 + h.Z * m23;
        var ez = h.X * m31 + h.Y * m32 + h.Z * m33;
        box.Min = new JVector(position.X - ex, position.Y - ey, position.Z - ez);
        box.Max = new JVector(position.X + ex, position.Y + ey, position.Z + ez);
    }
}
