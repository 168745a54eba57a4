using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// The convex hull of a set of local points (before scale). It needs at least four points that do not lie in one plane; with fewer
/// the collider stays out of the simulation and the problem is logged.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = [];

    /// <summary>The hull's points in the object's local space. Setting copies the array.</summary>
    public IReadOnlyList<Vector3> Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = [.. value];
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        if (_points.Length < 4)
        {
            throw new InvalidOperationException($"A convex hull needs at least 4 points, '{Name}' has {_points.Length}.");
        }

        var scaled = new JVector[_points.Length];
        for (var i = 0; i < _points.Length; i++)
        {
            scaled[i] = _points[i] * scale;
        }

        return new PointCloudShape(scaled);
    }
}
