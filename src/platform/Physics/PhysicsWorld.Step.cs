using System.Numerics;
using System.Runtime.InteropServices;
using Fletch.Platform.Logging;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

// The fixed-step pipeline: prepare bodies, sweep kinematics, step Jitter, write poses back, deliver callbacks.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _posed = new(64);
    private readonly List<Rigidbody> _attention = new(64);
    private int _stepIndex;
    private float _lastStep;
    private float _preparedStep = -1f;
    private int _awakeKinematics;
    private bool _quietTransforms;
    private readonly StepProfile _profile = new();

    /// <summary>Phase timings of the steps, when switched on; for benchmarks in this repository.</summary>
    internal StepProfile Profile => _profile;

    /// <summary>Advances the simulation by <paramref name="fixedDeltaTime"/> seconds and delivers the step's callbacks. Called by the engine.</summary>
    public void FixedStep(float fixedDeltaTime)
    {
        lock (JitterGate)
        {
            if (_disposed)
            {
                return;
            }

            var profile = _profile.Enabled ? _profile : null;
            profile?.Begin();
            Flush();
            profile?.End(StepProfile.Phase.Flush);
            _stepIndex++;
            if (fixedDeltaTime != _lastStep)
            {
                _lastStep = fixedDeltaTime;
                _world.SubstepCount = System.Math.Max(1, (int)MathF.Ceiling(fixedDeltaTime / _substepLength - 1e-3f));
            }

            _contacts.BeginStep();
            PrepareBodies(fixedDeltaTime);
            PrepareStatics();
            profile?.End(StepProfile.Phase.Prepare);
            _sweeper.Run(fixedDeltaTime, _stepIndex);
            profile?.End(StepProfile.Phase.Sweep);
            // Joints only redo their step-length dependent settings when the step length, a joint or its springs changed.
            if (fixedDeltaTime != _jointStep || _jointsRestep)
            {
                _jointStep = fixedDeltaTime;
                _jointsRestep = false;
                for (var i = 0; i < _steppedJoints.Count; i++)
                {
                    _steppedJoints[i].BeforeStep(fixedDeltaTime);
                }
            }

            RescueRunawayBodies();
            profile?.End(StepProfile.Phase.Joints);
            _world.Step(fixedDeltaTime, _workerThreads > 1);
            if (profile != null)
            {
                profile.End(StepProfile.Phase.Jitter);
                profile.TakeJitter(_world);
            }

            FinishStep();
            _settledLoads = _scenes?.Loads ?? 0;
            profile?.End(StepProfile.Phase.Finish);
        }
    }

    internal static float StepDamping(float perSecond, float deltaTime)
    {
        var atReference = perSecond * DragReferenceStep;
        if (atReference >= 1f)
        {
            return 1f;
        }

        return 1f - MathF.Pow(1f - atReference, deltaTime / DragReferenceStep);
    }

    /// <summary>Whether this step could have found the pair overlapping, had it overlapped; if not, an untouched pair is kept.</summary>
    internal bool CouldSeeOverlap(Collider a, Collider b)
    {
        if (a.SweptStep == _stepIndex || b.SweptStep == _stepIndex)
        {
            return true;
        }

        var bodyA = a.Attached;
        var bodyB = b.Attached;
        var dynamicA = bodyA is { IsDynamic: true };
        var dynamicB = bodyB is { IsDynamic: true };
        if (!dynamicA && !dynamicB)
        {
            return false;
        }

        return WasActive(bodyA) || WasActive(bodyB);
    }

    // Every body of the world can move in one step (a blast throws a yard of pieces at once, and every ragdoll it makes starts
    // interpolating): the step's lists have room for all of them, made as the bodies are built.
    private void FitStepLists()
    {
        _posed.EnsureCapacity(_fittedBodies);
        _attention.EnsureCapacity(_fittedBodies);
        _interpolating.EnsureCapacity(_fittedBodies);
        _unsettled.EnsureCapacity(_fittedBodies);
        _drawn.EnsureCapacity(_fittedBodies);
    }

    /// <summary>
    /// Puts a body on the list to look at in the next step (a sleeping body is otherwise left alone). Kinematic bodies are looked at
    /// every step anyway, first of all, so every move target of a flying arrow does not list it again.
    /// </summary>
    internal void Attend(Rigidbody rigidbody)
    {
        // Even the physics' own quiet writes move what is drawn.
        if (rigidbody.PoseSettled)
        {
            Unsettle(rigidbody);
        }

        if (rigidbody.Attending || _quietTransforms || !rigidbody.InWorld || rigidbody.IsKinematic)
        {
            return;
        }

        rigidbody.Attending = true;
        _attention.Add(rigidbody);
    }

    private bool WasActive(Rigidbody? rigidbody) =>
        rigidbody?.Body is { } body && (rigidbody.ActiveBeforeStep == _stepIndex || body.IsActive);

    // Only bodies that can have changed are looked at: the kinematic ones, the ones awake, and the ones something asked for (a move
    // of the transform, a push, a target, a teleport, a new body). A new step length changes every body's damping, so then all are.
    private void PrepareBodies(float deltaTime)
    {
        _quietTransforms = true;
        if (deltaTime != _preparedStep)
        {
            _preparedStep = deltaTime;
            _awakeKinematics = 0;
            // Kinematic bodies first here too: their ways are swept, and their hits reported, in the order they are prepared.
            for (var i = 0; i < _kinematics.Count; i++)
            {
                PrepareBody(_kinematics[i], deltaTime);
            }

            for (var i = 0; i < _bodies.Count; i++)
            {
                PrepareBody(_bodies[i], deltaTime);
            }
        }
        else
        {
            // Preparing a body never adds or removes kinematic ones, so the list's own storage is walked.
            var kinematics = CollectionsMarshal.AsSpan(_kinematics);
            var awakeKinematics = 0;
            for (var i = 0; i < kinematics.Length; i++)
            {
                var rigidbody = kinematics[i];
                PrepareBody(rigidbody, deltaTime);
                awakeKinematics += rigidbody.ActiveBeforeStep == _stepIndex ? 1 : 0;
            }

            // Awake kinematic bodies are among the active ones too, and already prepared above; when they are all the active
            // ones (a crowd of animated characters and nothing falling, arrows over a level at rest), the pass over them is skipped.
            var active = _world.RigidBodies.Active;
            _awakeKinematics = awakeKinematics;
            for (var i = 0; active.Length > awakeKinematics && i < active.Length; i++)
            {
                if (active[i].Tag is Rigidbody rigidbody && rigidbody.PrepareStep != _stepIndex)
                {
                    PrepareBody(rigidbody, deltaTime);
                }
            }
        }

        for (var i = 0; i < _attention.Count; i++)
        {
            var rigidbody = _attention[i];
            rigidbody.Attending = false;
            PrepareBody(rigidbody, deltaTime);
        }

        _attention.Clear();
        _quietTransforms = false;
    }

    private void PrepareBody(Rigidbody rigidbody, float deltaTime)
    {
        var body = rigidbody.Body;
        if (body == null || rigidbody.PrepareStep == _stepIndex)
        {
            return;
        }

        rigidbody.PrepareStep = _stepIndex;
        if (body.IsActive)
        {
            // Stamped with the step, so that last step's stamps need no pass to clear them.
            rigidbody.ActiveBeforeStep = _stepIndex;
            if (!rigidbody.IsKinematic)
            {
                rigidbody.PoseStep = _stepIndex;
                _posed.Add(rigidbody);
            }
        }

        if (rigidbody.DampingStep != deltaTime)
        {
            rigidbody.DampingStep = deltaTime;
            body.Damping = (StepDamping(rigidbody.Drag, deltaTime), StepDamping(rigidbody.AngularDrag, deltaTime));
        }

        if (rigidbody.IsKinematic)
        {
            PrepareKinematic(rigidbody, body, deltaTime);
        }
        else
        {
            rigidbody.Swept = false;
            PrepareDynamic(rigidbody, body, deltaTime);
        }
    }

    private static void PrepareDynamic(Rigidbody rigidbody, RigidBody body, float deltaTime)
    {
        var moved = rigidbody.TransformMoved(out var placed, out var placedRotation) || rigidbody.TeleportRequested;
        if (moved || rigidbody.HasTargetPosition || rigidbody.HasTargetRotation)
        {
            Quaternion rotation = body.Orientation;
            var origin = (Vector3)body.Position - Vector3.Transform(rigidbody.ComLocal, rotation);
            if (moved)
            {
                origin = placed;
                rotation = placedRotation;
            }

            if (rigidbody.HasTargetPosition)
            {
                origin = rigidbody.TargetPosition;
            }

            if (rigidbody.HasTargetRotation)
            {
                rotation = rigidbody.TargetRotation;
            }

            body.Position = origin + Vector3.Transform(rigidbody.ComLocal, rotation);
            body.Orientation = rotation;
            rigidbody.TeleportRequested = false;
            rigidbody.HasTargetPosition = false;
            rigidbody.HasTargetRotation = false;
            rigidbody.SyncedPosition = placed;
            rigidbody.SyncedRotation = placedRotation;
        }

        if (!rigidbody.HasPendingForces)
        {
            return;
        }

        var force = rigidbody.PendingForce;
        var torque = rigidbody.PendingTorque;
        var spin = rigidbody.PendingAngularAcceleration;
        if (force != Vector3.Zero)
        {
            body.ApplyImpulse(force * deltaTime, true);
        }

        if (torque != Vector3.Zero)
        {
            rigidbody.ApplyAngularImpulse(torque * deltaTime);
        }

        if (spin != Vector3.Zero)
        {
            body.AngularVelocity += (JVector)(spin * deltaTime);
        }

        rigidbody.ClearPendingForces();
    }

    private void PrepareKinematic(Rigidbody rigidbody, RigidBody body, float deltaTime)
    {
        rigidbody.Swept = false;
        // The body's state straight from the library's storage: each property getter looks the storage up again.
        ref readonly var data = ref body.Data;
        var from = JitterConvert.ToVector3(data.Position);
        var current = JitterConvert.ToQuaternion(data.Orientation);
        var com = rigidbody.ComLocal;
        // Most bodies rotate about their object's origin; those skip turning the offset there and back.
        var offset = com != Vector3.Zero;
        Vector3 targetOrigin;
        Quaternion targetRotation;
        if (rigidbody.TransformMoved(out var placed, out var placedRotation))
        {
            targetOrigin = placed;
            targetRotation = placedRotation;
            rigidbody.SyncedPosition = placed;
            rigidbody.SyncedRotation = placedRotation;
        }
        else
        {
            targetOrigin = offset ? from - Vector3.Transform(com, current) : from;
            targetRotation = current;
        }

        var moveTarget = rigidbody.HasTargetPosition || rigidbody.HasTargetRotation;
        if (rigidbody.HasTargetPosition)
        {
            targetOrigin = rigidbody.TargetPosition;
        }

        if (rigidbody.HasTargetRotation)
        {
            targetRotation = rigidbody.TargetRotation;
        }

        rigidbody.HasTargetPosition = false;
        rigidbody.HasTargetRotation = false;
        rigidbody.WriteTarget = moveTarget;
        rigidbody.TargetPosition = targetOrigin;
        rigidbody.TargetRotation = targetRotation;

        var to = offset ? targetOrigin + Vector3.Transform(com, targetRotation) : targetOrigin;
        var delta = to - from;
        var teleport = rigidbody.TeleportRequested || (!moveTarget && delta.LengthSquared() > _teleportDistance * _teleportDistance);
        rigidbody.TeleportRequested = false;
        if (teleport)
        {
            body.Position = JitterConvert.ToJVector(to);
            body.Orientation = JitterConvert.ToJQuaternion(targetRotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }

        // Most kinematic bodies keep their rotation from step to step (arrows that only move, bones between keys): no turn to work out.
        var spin = targetRotation == current ? Vector3.Zero : AngularVelocityBetween(current, targetRotation, deltaTime);
        if (delta.LengthSquared() < 1e-12f && spin.LengthSquared() < 1e-12f)
        {
            SetVelocities(body, data, Vector3.Zero, Vector3.Zero);
            return;
        }

        SetVelocities(body, data, delta / deltaTime, spin);
        rigidbody.Swept = true;
        rigidbody.SweepTo = to;
        rigidbody.SweepToRotation = targetRotation;
        _sweeper.AddBody(rigidbody, from, current, to, targetRotation, _stepIndex);
    }

    /// <summary>
    /// Sets a body's velocities, leaving alone the ones it already has: the library's setters cost more than the reads. A moving
    /// value is still set on a sleeping body, because that is what wakes it.
    /// </summary>
    private static void SetVelocities(RigidBody body, in RigidBodyData data, Vector3 velocity, Vector3 angularVelocity)
    {
        // Everything read before the first setter: a setter may move the body's storage.
        var asleep = !data.IsActive;
        var setLinear = JitterConvert.ToVector3(data.Velocity) != velocity || (asleep && velocity != Vector3.Zero);
        var setAngular = JitterConvert.ToVector3(data.AngularVelocity) != angularVelocity || (asleep && angularVelocity != Vector3.Zero);
        if (setLinear)
        {
            body.Velocity = JitterConvert.ToJVector(velocity);
        }

        if (setAngular)
        {
            body.AngularVelocity = JitterConvert.ToJVector(angularVelocity);
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float deltaTime)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / deltaTime);
    }

    private void PrepareStatics()
    {
        for (var i = 0; i < _statics.Count; i++)
        {
            var collider = _statics[i];
            var transform = collider.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position == collider.SyncedPosition && rotation == collider.SyncedRotation)
            {
                continue;
            }

            var body = collider.StaticBody!;
            _sweeper.AddStaticMove(collider, body.Position, body.Orientation);
            body.Position = position;
            body.Orientation = rotation;
            collider.SyncedPosition = position;
            collider.SyncedRotation = rotation;
        }
    }

    /// <summary>
    /// A body whose state went non-finite (or shot off at an absurd speed) would make every later step throw and stop the whole
    /// world; such a body is put back at its last good pose at rest, with one warning naming its object.
    /// </summary>
    private void RescueRunawayBodies()
    {
        // Only a body the solver moves can blow up; sleeping and kinematic ones cost nothing here. Nothing since preparing the
        // bodies put a kinematic one to sleep, so when the kinematic ones awake then are all the active ones, none is dynamic.
        var active = _world.RigidBodies.Active;
        if (active.Length <= _awakeKinematics)
        {
            return;
        }

        for (var i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.Tag is not Rigidbody { IsKinematic: false } rigidbody)
            {
                continue;
            }

            var position = JitterConvert.ToVector3(body.Position);
            var velocity = JitterConvert.ToVector3(body.Velocity);
            var angular = JitterConvert.ToVector3(body.AngularVelocity);
            var orientation = JitterConvert.ToQuaternion(body.Orientation);
            var finite = float.IsFinite(position.X + position.Y + position.Z)
                && float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W)
                && float.IsFinite(velocity.X + velocity.Y + velocity.Z)
                && float.IsFinite(angular.X + angular.Y + angular.Z);
            if (finite && velocity.LengthSquared() < MaxSaneSpeed * MaxSaneSpeed && angular.LengthSquared() < MaxSaneSpeed * MaxSaneSpeed)
            {
                continue;
            }

            if (!rigidbody.RescueReported)
            {
                rigidbody.RescueReported = true;
                // The text is built only for a log that writes it: this comes on a play frame.
                if (_log.IsEnabled(LogLevel.Warning))
                {
                    _log.Warning($"Physics body of '{rigidbody.SceneObject.Name}' ran away (position {position}, speed {velocity.Length()}); put back at rest.");
                }
            }

            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            if (!finite || !float.IsFinite(position.X + position.Y + position.Z))
            {
                var synced = rigidbody.SyncedPosition;
                var rotation = rigidbody.SyncedRotation;
                body.Position = float.IsFinite(synced.X + synced.Y + synced.Z) ? synced : Vector3.Zero;
                body.Orientation = float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) && rotation.LengthSquared() > 0.5f ? rotation : Quaternion.Identity;
            }
        }
    }

    private void FinishStep()
    {
        var overlaps = _filter.TakeOverlaps();
        for (var i = 0; i < overlaps.Count; i++)
        {
            var (a, b) = overlaps[i];
            _contacts.Touch(a, b, trigger: true, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        }

        overlaps.Clear();
        // The physics' own writes to transforms are not moves that the next step must take up.
        _quietTransforms = true;
        var kinematics = CollectionsMarshal.AsSpan(_kinematics);
        var awakeKinematics = 0;
        for (var i = 0; i < kinematics.Length; i++)
        {
            var rigidbody = kinematics[i];
            if (rigidbody.Body is { } body)
            {
                FinishKinematic(rigidbody, body);
                awakeKinematics += body.IsActive ? 1 : 0;
            }
        }

        if (_anyAfterStep)
        {
            var any = false;
            for (var i = 0; i < _steppedJoints.Count; i++)
            {
                var joint = _steppedJoints[i];
                if (joint.WantsAfterStep)
                {
                    any = true;
                    // Only a dynamic body drifts off its joint (a living character's joints hold animated bones).
                    if (joint.AfterStepBody is { IsActive: true, MotionType: MotionType.Dynamic })
                    {
                        joint.AfterStep();
                    }
                }
            }

            _anyAfterStep = any;
        }

        WriteDynamicPoses(awakeKinematics);
        RecordStepPoses();
        _quietTransforms = false;
        _contacts.EndStep();
        _contacts.Dispatch();
    }

    private static void FinishKinematic(Rigidbody rigidbody, RigidBody body)
    {
        if (rigidbody.Swept)
        {
            // Integration only approximates the target pose; land on it exactly.
            var target = rigidbody.SweepTo;
            var targetRotation = rigidbody.SweepToRotation;
            ref readonly var data = ref body.Data;
            if (Vector3.DistanceSquared(JitterConvert.ToVector3(data.Position), target) > 1e-8f)
            {
                body.Position = JitterConvert.ToJVector(target);
            }

            if (MathF.Abs(Quaternion.Dot(JitterConvert.ToQuaternion(body.Data.Orientation), targetRotation)) < 0.9999995f)
            {
                body.Orientation = JitterConvert.ToJQuaternion(targetRotation);
            }
        }

        if (rigidbody.WriteTarget)
        {
            rigidbody.WriteTarget = false;
            var transform = rigidbody.Transform;
            if (rigidbody.TargetRotation != rigidbody.SyncedRotation)
            {
                transform.SetPositionAndRotation(rigidbody.TargetPosition, rigidbody.TargetRotation);
                rigidbody.MarkSynced();
            }
            else if (transform.Parent == null)
            {
                // A top-level transform keeps the position as given, and a kinematic body reads its pose back from there: no need to.
                transform.LocalPosition = rigidbody.TargetPosition;
                rigidbody.SyncedPosition = rigidbody.TargetPosition;
            }
            else
            {
                transform.Position = rigidbody.TargetPosition;
                rigidbody.MarkSynced();
            }
        }
    }

    private void WriteDynamicPoses(int awakeKinematics)
    {
        // Only bodies awake before or after the step can have moved: those noted while preparing, and the world's active set now,
        // unless that holds only the kinematic bodies awake now.
        var active = _world.RigidBodies.Active;
        for (var i = 0; active.Length > awakeKinematics && i < active.Length; i++)
        {
            if (active[i].Tag is Rigidbody { IsDynamic: true } rigidbody && rigidbody.PoseStep != _stepIndex)
            {
                rigidbody.PoseStep = _stepIndex;
                _posed.Add(rigidbody);
            }
        }

        for (var i = 0; i < _posed.Count; i++)
        {
            var rigidbody = _posed[i];
            var parent = rigidbody.Transform.Parent;
            if (parent != rigidbody.DepthParent)
            {
                rigidbody.DepthParent = parent;
                var counted = 0;
                for (var t = parent; t != null; t = t.Parent)
                {
                    counted++;
                }

                rigidbody.Depth = counted;
            }
        }

        // Parents before children: a child's world pose must be written after its parent moved. The list comes nearly sorted (bodies
        // are listed in creation order, parents first), so an insertion sort is close to one pass, and unlike List.Sort it allocates nothing.
        for (var i = 1; i < _posed.Count; i++)
        {
            var rigidbody = _posed[i];
            var depth = rigidbody.Depth;
            var j = i - 1;
            while (j >= 0 && _posed[j].Depth > depth)
            {
                _posed[j + 1] = _posed[j];
                j--;
            }

            _posed[j + 1] = rigidbody;
        }

        for (var i = 0; i < _posed.Count; i++)
        {
            var rigidbody = _posed[i];
            var body = rigidbody.Body;
            if (body == null)
            {
                continue;
            }

            // Parents come first, so nothing written later moves this transform again; it can be read back at once. (A sleeping body
            // whose parent moved is carried away from its body; the next step takes that up like any other move of its transform.)
            var rotation = JitterConvert.ToQuaternion(body.Orientation);
            var com = rigidbody.ComLocal;
            var position = JitterConvert.ToVector3(body.Position);
            rigidbody.Transform.SetPositionAndRotation(com == Vector3.Zero ? position : position - Vector3.Transform(com, rotation), rotation);
            rigidbody.MarkSynced();
        }

        _posed.Clear();
    }
}
