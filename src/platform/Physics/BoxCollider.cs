using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fletch.Platform.Physics;

/// <summary>A box collider: <see cref="Size"/> is the full extent along each local axis, scaled by the object's world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size along local X, Y and Z before scale, metres; (1, 1, 1) by default.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = new Vector3(Positive(value.X, nameof(value)), Positive(value.Y, nameof(value)), Positive(value.Z, nameof(value)));
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var size = Vector3.Abs(_size * scale);
        return new BoxShape(AtLeast(size.X), AtLeast(size.Y), AtLeast(size.Z));
    }
}
