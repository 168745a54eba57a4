using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fletch.Platform.Physics;

/// <summary>A flat-ended cylinder collider along a local axis; <see cref="AxialCollider.Height"/> runs between the flat ends.</summary>
public sealed class CylinderCollider : AxialCollider
{
    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = AxisRotation(Direction);
        return new CylinderShape(AtLeast(Height * AlongAxis(scale, Direction)), AtLeast(Radius * AcrossAxis(scale, Direction)));
    }
}
