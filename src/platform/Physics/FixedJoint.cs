using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Fletch.Platform.Physics;

/// <summary>
/// Holds two bodies (or a body and the world) at their relative pose from the moment the joint takes hold. A kinematic body carries a
/// dynamic one along on it. Destroy the component (or disable it) to let go. <see cref="Joint.Anchor"/> is not used: a fixed joint
/// holds at the centre of the lighter body it joins, since a pivot metres away from a thin, light body (an arrow pinned near the end
/// of a long wall) makes the solver unstable and throws the body off. A static or kinematic body counts as the heavier whatever its
/// mass, so an arrow stuck in a moving wall is held at the arrow.
/// </summary>
public sealed class FixedJoint : Joint
{
    // Jitter's weld is the angle and the socket; made here rather than through its weld class so that both come from the reused
    // constraints. A joint that turns freely has the socket only.
    private FixedAngle? _angle;
    private BallSocket? _socket;
    private bool _turnsFreely;

    /// <summary>
    /// When true the joint holds the place only, not the turn: the lighter body swings about its centre, the way a limb pinned by
    /// an arrow lets the rest of a body hang and slump from it. Set before the joint takes hold (changing it rebuilds the joint).
    /// </summary>
    public bool TurnsFreely
    {
        get => _turnsFreely;
        set
        {
            if (_turnsFreely == value)
            {
                return;
            }

            _turnsFreely = value;
            World?.OnJointChanged(this);
        }
    }

    internal override void Build(Jitter2.World world, RigidBody connected, RigidBody own, Vector3 anchor, Quaternion ownRotation)
    {
        var pivot = LighterBody(connected, own).Position;
        if (!_turnsFreely)
        {
            _angle = Make<FixedAngle>(world, connected, own);
            _angle.Initialize();
        }

        _socket = Make<BallSocket>(world, connected, own);
        _socket.Initialize(pivot);
    }

    private static RigidBody LighterBody(RigidBody a, RigidBody b)
    {
        if (a.MotionType != MotionType.Dynamic)
        {
            return b;
        }

        if (b.MotionType != MotionType.Dynamic)
        {
            return a;
        }

        return a.Mass < b.Mass ? a : b;
    }

    internal override void Teardown(Jitter2.World world)
    {
        Remove(world, _angle);
        Remove(world, _socket);
        _angle = null;
        _socket = null;
    }
}
