using System.Numerics;
using Fletch.Platform.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// Puts an object under physics. Its colliders, and those of its descendants that have no body of their own, form one compound
/// shape; triggers among them carry no mass. The body rotates about its centre of mass, worked out from its solid colliders.
/// <para><b>Dynamic</b> bodies are moved by the simulation and write their pose to the transform after each step; a transform moved by
/// game code teleports the body at the next step (velocity kept).</para>
/// <para><b>Kinematic</b> bodies follow their transform, or the target of <see cref="MovePosition"/>/<see cref="MoveRotation"/>, at
/// each step: they push dynamic bodies, carry them on joints and sweep their motion so that no trigger or body on the way is skipped.
/// A transform jump longer than <see cref="PhysicsWorld.TeleportDistance"/> in one step, or <see cref="Teleport"/>, is not swept.</para>
/// Everything here runs on the main thread. Forces of the <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> kinds act
/// in the next physics step; impulses and velocity changes act at once. Disabling the component or deactivating its object takes the
/// body and its colliders out of the simulation; enabling puts them back at the transform's pose.
/// </summary>
public sealed class Rigidbody : Component, ITransformListener
{
    private float _mass = 1f;
    private float _minInertiaRatio;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyInterpolation _interpolation;
    private float _dampingStep = -1f;
    private bool _hasTargetPosition;
    private bool _hasTargetRotation;
    private bool _teleportRequested;
    private bool _hasPendingForces;
    private CollisionDetectionMode _collisionDetectionMode = CollisionDetectionMode.Discrete;
    private RigidbodyConstraints _constraints;
    private int _solverIterations = 6;
    private int _solverVelocityIterations = 1;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;

    /// <summary>Mass in kilograms (above zero); 1 by default. The inertia follows the solid colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be finite and above zero.");
            }

            _mass = value;
            PhysicsWorld.OnMassChanged(this);
        }
    }

    /// <summary>
    /// Raises each principal moment of inertia to at least this fraction of the largest one (0 to 1; 0 by default: the colliders'
    /// own inertia). A long thin body turns about its own axis several times more easily than end over end: a ragdoll's forearm,
    /// five times. Lying on its joint limits, such a body takes the limits' corrections mostly about that axis, overshoots them
    /// every step and rolls back and forth for good, keeping its ragdoll awake; 0.4 lets it settle and leaves its swings as they
    /// were. Changes the inertia at once, like <see cref="Mass"/>.
    /// </summary>
    public float MinInertiaRatio
    {
        get => _minInertiaRatio;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The inertia ratio must be between 0 and 1.");
            }

            _minInertiaRatio = value;
            PhysicsWorld.OnMassChanged(this);
        }
    }

    /// <summary>
    /// Linear drag per second (0 and up; 0 by default): the fraction of velocity kept per second is (1 − Drag · 0.02)^50, whatever the
    /// step length, so slow motion does not change how quickly bodies slow down. 50 and above stops the body.
    /// </summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be finite and not negative.");
            DampingStep = -1f;
        }
    }

    /// <summary>Angular drag per second, converted like <see cref="Drag"/>; 0.05 by default.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Angular drag must be finite and not negative.");
            DampingStep = -1f;
        }
    }

    /// <summary>Whether the world's gravity pulls this body; true by default.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
                if (value)
                {
                    Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>
    /// Kinematic bodies are moved by game code only (see the class summary). Switching to dynamic wakes the body in a way that keeps
    /// it awake, so a body that stood still for a long time falls at once; it keeps the velocity of its last kinematic step.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            World?.OnKinematicChanged(this);
        }
    }

    /// <summary>
    /// How this body is drawn between steps. <see cref="RigidbodyInterpolation.Interpolate"/>: between its poses of the last two
    /// steps, by how far game time has gone towards the next step, for the time a host draws (see <see cref="Engine.BeginDraw"/>);
    /// game code and the simulation always see the last step's pose. A body moved between steps by anything but the
    /// simulation is drawn where it is. <see cref="RigidbodyInterpolation.Extrapolate"/> is drawn like None.
    /// </summary>
    public RigidbodyInterpolation Interpolation
    {
        get => _interpolation;
        set
        {
            _interpolation = value;
            if (InWorld)
            {
                World?.SetInterpolating(this, value == RigidbodyInterpolation.Interpolate);
            }
        }
    }

    internal bool IsInterpolating { get; set; }

    internal bool HasStepPoses { get; set; }

    /// <summary>
    /// Interpolating, with both step poses the same and its transform untouched since they were taken: drawn where it stands, and
    /// left out of the per-step and per-frame passes until its transform reports a move.
    /// </summary>
    internal bool PoseSettled { get; set; }

    internal Vector3 PreviousStepPosition { get; set; }

    internal Quaternion PreviousStepRotation { get; set; }

    internal Vector3 StepPosition { get; set; }

    internal Quaternion StepRotation { get; set; }

    internal Vector3 SavedLocalPosition { get; set; }

    internal Quaternion SavedLocalRotation { get; set; }

    internal int DrawDepth { get; set; }

    /// <summary>Continuous collision detection for fast dynamic bodies; <see cref="CollisionDetectionMode.Discrete"/> by default.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (Body != null)
            {
                Body.EnableCcd = value != CollisionDetectionMode.Discrete;
            }
        }
    }

    /// <summary>World axes the simulation keeps this body from moving along or turning about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null)
            {
                Body.AllowedMotion = AllowedMotion(value);
            }
        }
    }

    /// <summary>
    /// Position solver iterations wanted for this body (0 and up; 6 by default). Stored only: the solver runs
    /// <see cref="PhysicsWorld.SolverIterations"/> for every body.
    /// </summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set => _solverIterations = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Iterations must not be negative.");
    }

    /// <summary>
    /// Velocity solver iterations wanted for this body (0 and up; 1 by default). Stored only: the solver runs
    /// <see cref="PhysicsWorld.VelocityIterations"/> for every body.
    /// </summary>
    public int SolverVelocityIterations
    {
        get => _solverVelocityIterations;
        set => _solverVelocityIterations = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Iterations must not be negative.");
    }

    /// <summary>
    /// Linear velocity in metres per second. Setting it wakes a dynamic body; on a kinematic body it reads the motion of the last step
    /// and setting it does nothing (move kinematic bodies with <see cref="MovePosition"/> or their transform).
    /// </summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : _pendingVelocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            if (Body == null)
            {
                _pendingVelocity = value;
                return;
            }

            Body.Velocity = value;
            Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes; see <see cref="Velocity"/> for kinematic bodies.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : _pendingAngularVelocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            if (Body == null)
            {
                _pendingAngularVelocity = value;
                return;
            }

            Body.AngularVelocity = value;
            Body.SetActivationState(true);
        }
    }

    /// <summary>
    /// World position of the body's object. After a step this is the simulated pose; when game code has moved the transform since,
    /// it is the transform's position.
    /// </summary>
    public Vector3 Position => World == null ? Transform.Position : World.BodyOrigin(this, out _);

    /// <summary>World rotation of the body's object, read like <see cref="Position"/>.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (World == null)
            {
                return Transform.Rotation;
            }

            World.BodyOrigin(this, out var rotation);
            return rotation;
        }
    }

    /// <summary>The centre of mass in the object's local frame (unscaled), from the solid colliders.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.Flush();
            return ComLocal;
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.Flush();
            var origin = Position;
            return origin + Vector3.Transform(ComLocal, Rotation);
        }
    }

    /// <summary>True when the simulation has put the body to sleep (as of the last step). Bodies not in the simulation read false.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>The simulated Jitter body, for tests in this repository (null while not in the simulation). Changes made there bypass this layer.</summary>
    internal RigidBody? JitterBody => Body;

    internal PhysicsWorld? World { get; set; }

    internal RigidBody? Body { get; set; }

    internal List<Collider> Colliders { get; } = new(2);

    /// <summary>Joints whose constraints use this body; told when the body leaves the simulation.</summary>
    internal List<Joint> Joints { get; } = new(8);

    /// <summary>Bodies joined to this one by joints that do not let the two collide.</summary>
    internal List<Rigidbody> NoCollide { get; } = new(8);

    internal Vector3 ComLocal { get; set; }

    internal bool InWorld { get; set; }

    internal bool ShapesDirty { get; set; }

    /// <summary>The transform's world pose when the body last took it up or wrote it; a different pose means game code moved it.</summary>
    internal Vector3 SyncedPosition { get; set; }

    internal bool RescueReported { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    internal float DampingStep
    {
        get => _dampingStep;
        set
        {
            _dampingStep = value;
            Attend();
        }
    }

    internal bool HasTargetPosition
    {
        get => _hasTargetPosition;
        set
        {
            _hasTargetPosition = value;
            if (value)
            {
                Attend();
            }
        }
    }

    internal bool HasTargetRotation
    {
        get => _hasTargetRotation;
        set
        {
            _hasTargetRotation = value;
            if (value)
            {
                Attend();
            }
        }
    }

    internal Vector3 TargetPosition { get; set; }

    internal Quaternion TargetRotation { get; set; }

    internal bool TeleportRequested
    {
        get => _teleportRequested;
        set
        {
            _teleportRequested = value;
            if (value)
            {
                Attend();
            }
        }
    }

    internal bool WriteTarget { get; set; }

    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingTorque { get; set; }

    internal Vector3 PendingAngularAcceleration { get; set; }

    internal bool HasPendingForces
    {
        get => _hasPendingForces;
        private set
        {
            _hasPendingForces = value;
            if (value)
            {
                Attend();
            }
        }
    }

    /// <summary>True while the world has this body on its list to look at in the next step.</summary>
    internal bool Attending { get; set; }

    /// <summary>The step whose preparation already looked at this body.</summary>
    internal int PrepareStep { get; set; } = -1;

    /// <summary>The step whose preparation found this body awake (before the solver ran).</summary>
    internal int ActiveBeforeStep { get; set; } = -1;

    internal bool Swept { get; set; }

    internal Vector3 SweepTo { get; set; }

    internal Quaternion SweepToRotation { get; set; }

    internal int Depth { get; set; }

    /// <summary>The step whose pose write-back already lists this body.</summary>
    internal int PoseStep { get; set; } = -1;

    void ITransformListener.OnTransformChanged() => Attend();

    // A sleeping body is only looked at when something asks for it: a move of its transform, a push, a target, a teleport. Clearing
    // a request (the step does, having carried it out) asks for nothing.
    private void Attend() => World?.Attend(this);

    /// <summary>The parent the cached <see cref="Depth"/> was counted under.</summary>
    internal Transform? DepthParent { get; set; }

    internal bool IsDynamic => !_isKinematic;

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next step, sweeping the way; a dynamic body is teleported there
    /// at the next step. The transform follows after the step.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        TargetPosition = position;
        HasTargetPosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step; a dynamic body is set to it at the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        TargetRotation = Quaternion.Normalize(rotation);
        HasTargetRotation = true;
    }

    /// <summary>Places the body and its transform at once, without sweeping the way and without contacts on the way; velocities are kept.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        HasTargetPosition = false;
        HasTargetRotation = false;
        TeleportRequested = true;
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Pushes the body at its centre of mass (see <see cref="ForceMode"/>). Kinematic bodies and bodies out of the simulation ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed())
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                HasPendingForces = true;
                Body!.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                HasPendingForces = true;
                Body!.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                Body!.ApplyImpulse(force, true);
                break;
            case ForceMode.VelocityChange:
                Body!.ApplyImpulse(force * _mass, true);
                break;
        }
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed())
        {
            return;
        }

        var arm = position - (Vector3)Body!.Position;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                var scale = mode == ForceMode.Acceleration ? _mass : 1f;
                PendingForce += force * scale;
                PendingTorque += Vector3.Cross(arm, force * scale);
                HasPendingForces = true;
                Body.SetActivationState(true);
                break;
            default:
                var impulse = mode == ForceMode.VelocityChange ? force * _mass : force;
                Body.ApplyImpulse(impulse, position, true);
                break;
        }
    }

    /// <summary>Pushes the body along a direction in its own local frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Turns the body about a world axis: a torque, an angular impulse, an angular velocity change or an angular acceleration.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed())
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                HasPendingForces = true;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                HasPendingForces = true;
                break;
            case ForceMode.Impulse:
                ApplyAngularImpulse(torque);
                break;
            case ForceMode.VelocityChange:
                Body!.AngularVelocity += torque;
                break;
        }

        Body!.SetActivationState(true);
    }

    /// <summary>Turns the body about an axis of its own local frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>: along the line from the explosion to the centre
    /// of mass, the explosion point being lowered by <paramref name="upwardsModifier"/> metres for the direction only (so bodies are
    /// also thrown up). The strength falls linearly from <paramref name="explosionForce"/> at the centre to nothing at
    /// <paramref name="explosionRadius"/>; a body whose centre of mass is farther is not touched. A radius of 0 means no fall-off.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed())
        {
            return;
        }

        var center = WorldCenterOfMass;
        var distance = Vector3.Distance(center, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius)
        {
            return;
        }

        var strength = explosionRadius > 0f ? explosionForce * (1f - distance / explosionRadius) : explosionForce;
        var away = center - (explosionPosition - Vector3.UnitY * upwardsModifier);
        var length = away.Length();
        var direction = length > 1e-5f ? away / length : Vector3.UnitY;
        AddForce(direction * strength, mode);
    }

    /// <summary>Puts the body to sleep at the next step with its velocities cleared; it wakes when touched or pushed.</summary>
    public void Sleep()
    {
        if (Body == null || _isKinematic)
        {
            return;
        }

        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.SetActivationState(false);
    }

    /// <summary>Wakes the body at the next step and keeps it awake for at least the sleep delay, however long it rested before.</summary>
    public void WakeUp()
    {
        if (Body != null)
        {
            World!.Rewake(Body);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => PhysicsWorld.For(Engine).AddBody(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.RemoveBody(this);

    /// <summary>True when the transform is no longer where the body last left it (reading a clean transform costs two copies).</summary>
    internal bool TransformMoved(out Vector3 position, out Quaternion rotation)
    {
        ReadPose(out position, out rotation);
        return position != SyncedPosition || rotation != SyncedRotation;
    }

    internal void MarkSynced()
    {
        ReadPose(out var position, out var rotation);
        SyncedPosition = position;
        SyncedRotation = rotation;
    }

    /// <summary>
    /// The transform's world pose. Reading it leaves the transform clean, and a clean transform is what reports the next move of a
    /// sleeping body (its listener hears only the clean-to-dirty change). A kinematic body is looked at every step and needs no
    /// report: a top-level one reads its local pose, which is its world pose, without building the matrix each step (the renderer
    /// builds it once a frame, however many steps slow motion packs into the frame).
    /// </summary>
    private void ReadPose(out Vector3 position, out Quaternion rotation)
    {
        var transform = Transform;
        if (_isKinematic && transform.Parent == null)
        {
            position = transform.LocalPosition;
            rotation = transform.LocalRotation;
            return;
        }

        position = transform.Position;
        rotation = transform.Rotation;
    }

    internal void TakePendingVelocities(RigidBody body)
    {
        if (_isKinematic)
        {
            return;
        }

        body.Velocity = _pendingVelocity;
        body.AngularVelocity = _pendingAngularVelocity;
        _pendingVelocity = Vector3.Zero;
        _pendingAngularVelocity = Vector3.Zero;
    }

    internal void ApplySettings(RigidBody body)
    {
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _collisionDetectionMode != CollisionDetectionMode.Discrete;
        body.AllowedMotion = AllowedMotion(_constraints);
    }

    /// <summary>Clears forces that were waiting for a step, e.g. when the body turns kinematic.</summary>
    internal void ClearPendingForces()
    {
        HasPendingForces = false;
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        PendingAngularAcceleration = Vector3.Zero;
    }

    internal void ApplyAngularImpulse(Vector3 impulse)
    {
        var body = Body!;
        var orientation = body.Orientation;
        var local = JVector.ConjugatedTransform(impulse, orientation);
        var inverseInertia = body.InverseInertia;
        var turned = JVector.Transform(local, inverseInertia);
        body.AngularVelocity += JVector.Transform(turned, orientation);
    }

    private bool CanBePushed()
    {
        if (_isKinematic)
        {
            return false;
        }

        World?.Flush();
        return Body != null;
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}
