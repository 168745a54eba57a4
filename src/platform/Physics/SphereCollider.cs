using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fletch.Platform.Physics;

/// <summary>A sphere collider; its radius is scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(AtLeast(_radius * largest));
    }
}
