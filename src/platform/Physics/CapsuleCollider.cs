using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fletch.Platform.Physics;

/// <summary>
/// A capsule collider along a local axis. <see cref="Height"/> includes both round caps; a height below twice the radius gives a
/// sphere. The radius is scaled by the larger of the two cross axes of the object's world scale, the height by the long axis.
/// </summary>
public sealed class CapsuleCollider : Collider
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

    /// <summary>Total length tip to tip before scale, metres; 2 by default.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = Positive(value, nameof(value));
            ShapeChanged();
        }
    }

    /// <summary>The local axis the capsule lies along; Y by default.</summary>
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
        var radius = AtLeast(_radius * AcrossAxis(scale, _direction));
        var height = _height * AlongAxis(scale, _direction);
        return new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius));
    }
}
