using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Fletch.Platform.Physics;

/// <summary>
/// Holds two bodies (or a body and the world) at their relative pose from the moment the joint takes hold. A kinematic body carries a
/// dynamic one along on it. Destroy the component (or disable it) to let go.
/// </summary>
public sealed class FixedJoint : Joint
{
    private WeldJoint? _weld;

    internal override void Build(Jitter2.World world, RigidBody connected, RigidBody own, Vector3 anchor, Quaternion ownRotation) =>
        _weld = new WeldJoint(world, connected, own, anchor);

    internal override void Teardown(Jitter2.World world)
    {
        if (_weld == null)
        {
            return;
        }

        Remove(world, _weld.FixedAngle);
        Remove(world, _weld.BallSocket);
        _weld = null;
    }
}
