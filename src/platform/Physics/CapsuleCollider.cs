using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fletch.Platform.Physics;

/// <summary>
/// A capsule collider along a local axis. <see cref="AxialCollider.Height"/> includes both round caps (tip to tip); a height
/// below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : AxialCollider
{
    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = AxisRotation(Direction);
        var radius = AtLeast(Radius * AcrossAxis(scale, Direction));
        var height = Height * AlongAxis(scale, Direction);
        return new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius));
    }
}
