using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fletch.Platform.Physics;

/// <summary>A flat-ended cylinder collider along a local axis, scaled like a <see cref="CapsuleCollider"/>.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Axis _direction = Axis.Y;

    /// <summary>Radius before scale, metres; 0.5 by default.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = Positive(value, nameof(value));
            ShapeChanged();
        }
    }

    /// <summary>Length between the flat ends before scale, metres; 2 by default.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = Positive(value, nameof(value));
            ShapeChanged();
        }
    }

    /// <summary>The local axis of the cylinder; Y by default.</summary>
    public Axis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = AxisRotation(_direction);
        return new CylinderShape(AtLeast(_height * AlongAxis(scale, _direction)), AtLeast(_radius * AcrossAxis(scale, _direction)));
    }
}
