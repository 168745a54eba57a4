using System.Numerics;
using Fletch.Platform.Math;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// A ragdoll joint: a ball socket at <see cref="Joint.Anchor"/> whose twist about <see cref="Axis"/> is limited to
/// <see cref="LowTwistLimit"/>..<see cref="HighTwistLimit"/> and whose swing is limited by an elliptical cone,
/// <see cref="Swing1Limit"/> about <see cref="SwingAxis"/> and <see cref="Swing2Limit"/> about the axis normal to both. Axes are in this
/// object's local frame; the pose when the joint takes hold is the zero of twist and swing. Needs a <see cref="Rigidbody"/> on its object.
/// <para>How the settings are carried out: a twist-limit spring above zero softens the twist limit (converted to the solver's softness
/// and error correction each step); <see cref="SwingLimitSpring"/> does the same for the swing cone. With <see cref="EnableProjection"/>,
/// a dynamic body whose pivot drifts more than <see cref="ProjectionDistance"/> from the connected body's pivot after a step is moved
/// back onto it. <see cref="ProjectionAngle"/>, <see cref="EnablePreprocessing"/> and the limits' bounciness and contact distance are
/// stored only. Swing limits are kept between 1° and 179°.</para>
/// </summary>
public sealed class CharacterJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _swingAxis = Vector3.UnitY;
    private SoftJointLimit _lowTwistLimit = new(-20f);
    private SoftJointLimit _highTwistLimit = new(70f);
    private SoftJointLimit _swing1Limit = new(40f);
    private SoftJointLimit _swing2Limit = new(40f);
    private SoftJointLimitSpring _twistLimitSpring;
    private SoftJointLimitSpring _swingLimitSpring;
    private BallSocket? _socket;
    private EllipticalConeLimit? _cone;
    private TwistAngle? _twist;
    private RigidBody? _connectedBody;
    private RigidBody? _ownBody;
    private Vector3 _localAnchorConnected;
    private Vector3 _localAnchorOwn;
    private float _softnessStep = -1f;
    private float _hardSoftness;
    private float _hardBias;

    /// <summary>The twist axis in local space; (1, 0, 0) by default.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>The swing axis in local space; (0, 1, 0) by default. Made normal to <see cref="Axis"/> when the joint takes hold.</summary>
    public Vector3 SwingAxis
    {
        get => _swingAxis;
        set
        {
            _swingAxis = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>Lowest twist in degrees; −20 by default.</summary>
    public SoftJointLimit LowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            _lowTwistLimit = value;
            ApplyLimits();
        }
    }

    /// <summary>Highest twist in degrees; 70 by default.</summary>
    public SoftJointLimit HighTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            _highTwistLimit = value;
            ApplyLimits();
        }
    }

    /// <summary>Swing about <see cref="SwingAxis"/> in degrees (either way); 40 by default.</summary>
    public SoftJointLimit Swing1Limit
    {
        get => _swing1Limit;
        set
        {
            _swing1Limit = value;
            ApplyLimits();
        }
    }

    /// <summary>Swing about the third axis in degrees (either way); 40 by default.</summary>
    public SoftJointLimit Swing2Limit
    {
        get => _swing2Limit;
        set
        {
            _swing2Limit = value;
            ApplyLimits();
        }
    }

    /// <summary>Softens the twist limit; a hard limit by default.</summary>
    public SoftJointLimitSpring TwistLimitSpring
    {
        get => _twistLimitSpring;
        set
        {
            _twistLimitSpring = value;
            _softnessStep = -1f;
            if (IsBuilt)
            {
                PhysicsWorld.For(Engine).RestepJoints();
            }
        }
    }

    /// <summary>Softens the swing limit; a hard limit by default.</summary>
    public SoftJointLimitSpring SwingLimitSpring
    {
        get => _swingLimitSpring;
        set
        {
            _swingLimitSpring = value;
            _softnessStep = -1f;
            if (IsBuilt)
            {
                PhysicsWorld.For(Engine).RestepJoints();
            }
        }
    }

    /// <summary>Moves a drifted body back onto its pivot after each step (see the class summary); false by default.</summary>
    public bool EnableProjection
    {
        get => WantsAfterStep;
        set => WantsAfterStep = value;
    }

    /// <summary>Pivot drift in metres beyond which projection moves the body back; 0.1 by default.</summary>
    public float ProjectionDistance { get; set; } = 0.1f;

    /// <summary>Angular drift in degrees for projection; stored only. 180 by default.</summary>
    public float ProjectionAngle { get; set; } = 180f;

    /// <summary>Stored only; the solver has no pre-processing pass. True by default.</summary>
    public bool EnablePreprocessing { get; set; } = true;

    /// <summary>Current twist in degrees relative to the pose the joint took hold in, or 0 while it is not held.</summary>
    public float CurrentTwist => _twist is { IsValid: true } ? _twist.Angle.Degree : 0f;

    /// <summary>How far the two pivots are apart in metres right now, or 0 while the joint is not held.</summary>
    public float PivotGap => _ownBody == null || _connectedBody == null ? 0f : Vector3.Distance(ConnectedPivot(), OwnPivot());

    internal override bool NeedsOwnBody => true;

    internal override bool HasStepHooks => true;

    internal override void Build(Jitter2.World world, RigidBody connected, RigidBody own, Vector3 anchor, Quaternion ownRotation)
    {
        var twistAxis = SafeNormalize(Vector3.Transform(_axis, ownRotation), Vector3.UnitX);
        var swingAxis = Vector3.Transform(_swingAxis, ownRotation);
        swingAxis -= twistAxis * Vector3.Dot(swingAxis, twistAxis);
        swingAxis = SafeNormalize(swingAxis, AnyNormal(twistAxis));

        _connectedBody = connected;
        _ownBody = own;
        AfterStepBody = own;
        _localAnchorConnected = Local(connected, anchor);
        _localAnchorOwn = Local(own, anchor);

        _socket = Make<BallSocket>(world, connected, own);
        _socket.Initialize(anchor);
        _cone = Make<EllipticalConeLimit>(world, connected, own);
        // Turning about the swing axis tilts the twist axis away from the swing axis' normal, so swing 1 bounds the perpendicular direction.
        _cone.Initialize(twistAxis, swingAxis, SwingRange(_swing2Limit), SwingRange(_swing1Limit));
        _twist = Make<TwistAngle>(world, connected, own);
        _twist.Initialize(twistAxis, twistAxis, TwistRange());
        _hardSoftness = _twist.Softness;
        _hardBias = _twist.Bias;
        _softnessStep = -1f;
    }

    internal override void Teardown(Jitter2.World world)
    {
        Remove(world, _twist);
        Remove(world, _cone);
        Remove(world, _socket);
        _twist = null;
        _cone = null;
        _socket = null;
        _ownBody = null;
        _connectedBody = null;
        AfterStepBody = null;
    }

    internal override void BeforeStep(float deltaTime)
    {
        if (_twist == null || _cone == null || deltaTime == _softnessStep)
        {
            return;
        }

        _softnessStep = deltaTime;
        if (_twistLimitSpring.Spring <= 0f && _swingLimitSpring.Spring <= 0f)
        {
            return;
        }

        Soften(_twistLimitSpring, deltaTime, out var twistSoftness, out var twistBias);
        _twist.Softness = twistSoftness;
        _twist.Bias = twistBias;
        Soften(_swingLimitSpring, deltaTime, out var swingSoftness, out var swingBias);
        _cone.Softness = swingSoftness;
        _cone.Bias = swingBias;
    }

    internal override void AfterStep()
    {
        if (!EnableProjection || _ownBody == null || _connectedBody == null || !_ownBody.IsActive || _ownBody.MotionType != MotionType.Dynamic)
        {
            return;
        }

        var gap = ConnectedPivot() - OwnPivot();
        if (gap.Length() > ProjectionDistance)
        {
            _ownBody.Position = (Vector3)_ownBody.Position + gap;
        }
    }

    private void ApplyLimits()
    {
        if (_twist is { IsValid: true })
        {
            _twist.Limit = TwistRange();
        }

        if (_cone is { IsValid: true })
        {
            _cone.SetLimits(SwingRange(_swing2Limit), SwingRange(_swing1Limit));
        }
    }

    private AngularLimit TwistRange() =>
        AngularLimit.FromDegree(System.Math.Clamp(_lowTwistLimit.Limit, -179f, 179f), System.Math.Clamp(_highTwistLimit.Limit, -179f, 179f));

    private static AngularLimit SwingRange(SoftJointLimit limit) => AngularLimit.FromDegree(0f, System.Math.Clamp(MathF.Abs(limit.Limit), 1f, 179f));

    /// <summary>
    /// A spring-damper limit expressed the way a velocity solver softens constraints: softness = 1 / (dt·k + c) and an error
    /// correction of dt·k / (dt·k + c) per step. Without a spring the solver's own hard-limit values are used.
    /// </summary>
    private void Soften(SoftJointLimitSpring spring, float deltaTime, out float softness, out float bias)
    {
        if (spring.Spring <= 0f)
        {
            softness = _hardSoftness;
            bias = _hardBias;
            return;
        }

        var stiffness = deltaTime * spring.Spring + MathF.Max(0f, spring.Damper);
        softness = 1f / stiffness;
        bias = deltaTime * spring.Spring / stiffness;
    }

    private Vector3 ConnectedPivot() => (Vector3)_connectedBody!.Position + Vector3.Transform(_localAnchorConnected, (Quaternion)_connectedBody.Orientation);

    private Vector3 OwnPivot() => (Vector3)_ownBody!.Position + Vector3.Transform(_localAnchorOwn, (Quaternion)_ownBody.Orientation);

    private static Vector3 Local(RigidBody body, Vector3 worldPoint) =>
        Vector3.Transform(worldPoint - (Vector3)body.Position, Quaternion.Conjugate(body.Orientation));

    private static Vector3 SafeNormalize(Vector3 value, Vector3 fallback)
    {
        var length = value.Length();
        return length > MathUtil.Epsilon ? value / length : fallback;
    }

    private static Vector3 AnyNormal(Vector3 axis) =>
        SafeNormalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX), Vector3.UnitZ);
}
