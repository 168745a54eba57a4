using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

// Bodies, colliders and joints joining, changing and leaving the world; the queues flushed before each step and query.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _bodies = new(128);
    private readonly List<Rigidbody> _kinematics = new(64);
    private readonly List<Collider> _statics = new(128);
    private readonly List<Collider> _pendingColliders = new(64);
    private readonly List<Rigidbody> _dirtyBodies = new(32);
    private readonly List<Joint> _joints = new(64);
    private readonly List<Joint> _pendingJoints = new(32);
    private readonly List<Collider> _colliderScratch = new(16);
    private const int MaxSpareBodies = 64;
    private readonly Stack<RigidBody> _spareBodies = new(MaxSpareBodies);
    private int _nextColliderId;
    private int _fittedShapes;
    private int _fittedBodies;
    private int _fittedStatics;

    // The scene loads whose first step has run; a world made before any load settles with its own first step.
    private int _settledLoads = -1;

    internal void AddBody(Rigidbody rigidbody)
    {
        if (rigidbody.InWorld)
        {
            return;
        }

        rigidbody.World = this;
        rigidbody.InWorld = true;
        _bodies.Add(rigidbody);
        if (rigidbody.IsKinematic)
        {
            _kinematics.Add(rigidbody);
        }

        rigidbody.Transform.Listener = rigidbody;
        SetInterpolating(rigidbody, rigidbody.Interpolation == RigidbodyInterpolation.Interpolate);
        Attend(rigidbody);
        MarkBodyDirty(rigidbody);
        // Colliders below whose nearest body this is, already in the simulation as static geometry, on an outer body or waiting,
        // now belong to it.
        _colliderScratch.Clear();
        rigidbody.SceneObject.GetComponentsInChildren(_colliderScratch);
        for (var i = 0; i < _colliderScratch.Count; i++)
        {
            var collider = _colliderScratch[i];
            if (collider.InWorld && collider.World == this && collider.Attached != rigidbody
                && collider.SceneObject.GetComponentInParent<Rigidbody>() == rigidbody)
            {
                Detach(collider, endContacts: true);
                QueuePlacement(collider);
            }
        }

        _colliderScratch.Clear();
    }

    internal void RemoveBody(Rigidbody rigidbody)
    {
        lock (JitterGate)
        {
            if (!rigidbody.InWorld)
            {
                return;
            }

            ReleaseJoints(rigidbody);
            for (var i = rigidbody.Colliders.Count - 1; i >= 0; i--)
            {
                var collider = rigidbody.Colliders[i];
                Detach(collider, endContacts: true);
                QueuePlacement(collider);
            }

            rigidbody.Colliders.Clear();
            if (rigidbody.Body != null)
            {
                ParkBody(rigidbody.Body);
                rigidbody.Body = null;
            }

            rigidbody.InWorld = false;
            rigidbody.ShapesDirty = false;
            rigidbody.ClearPendingForces();
            rigidbody.HasTargetPosition = false;
            rigidbody.HasTargetRotation = false;
            _bodies.Remove(rigidbody);
            SetInterpolating(rigidbody, false);
            _dirtyBodies.Remove(rigidbody);
            _kinematics.Remove(rigidbody);
            if (rigidbody.Attending)
            {
                rigidbody.Attending = false;
                _attention.Remove(rigidbody);
            }

            if (rigidbody.Transform.Listener == rigidbody)
            {
                rigidbody.Transform.Listener = null;
            }
        }
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.InWorld)
        {
            return;
        }

        collider.World = this;
        EnsureId(collider);
        collider.InWorld = true;
        QueuePlacement(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        lock (JitterGate)
        {
            if (!collider.InWorld)
            {
                return;
            }

            Detach(collider, endContacts: true);
            collider.InWorld = false;
            collider.Dirty = false;
            _pendingColliders.Remove(collider);
        }
    }

    internal void AddJoint(Joint joint)
    {
        if (joint.InWorld)
        {
            return;
        }

        joint.World = this;
        joint.InWorld = true;
        _joints.Add(joint);
        QueueJoint(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        lock (JitterGate)
        {
            if (!joint.InWorld)
            {
                return;
            }

            Unbuild(joint);
            joint.InWorld = false;
            joint.Pending = false;
            _joints.Remove(joint);
            _pendingJoints.Remove(joint);
        }
    }

    internal void OnJointChanged(Joint joint)
    {
        lock (JitterGate)
        {
            if (!joint.InWorld)
            {
                return;
            }

            Unbuild(joint);
            QueueJoint(joint);
        }
    }

    internal void OnColliderShapeChanged(Collider collider)
    {
        lock (JitterGate)
        {
            if (!collider.InWorld)
            {
                return;
            }

            if (collider.Attached != null)
            {
                MarkBodyDirty(collider.Attached);
            }
            else if (collider.StaticBody != null)
            {
                Detach(collider, endContacts: false);
                QueuePlacement(collider);
            }
        }
    }

    internal void OnColliderModeChanged(Collider collider)
    {
        if (!collider.InWorld)
        {
            return;
        }

        // A pair changes kind (contact ↔ overlap): end it now, the next step finds it again as the new kind.
        _contacts.RemoveCollider(collider);
        OnColliderShapeChanged(collider);
    }

    internal static void OnMassChanged(Rigidbody rigidbody)
    {
        if (rigidbody.Body != null)
        {
            UpdateMass(rigidbody);
        }
    }

    internal void OnKinematicChanged(Rigidbody rigidbody)
    {
        lock (JitterGate)
        {
            if (rigidbody.InWorld)
            {
                _kinematics.Remove(rigidbody);
                if (rigidbody.IsKinematic)
                {
                    _kinematics.Add(rigidbody);
                }

                Attend(rigidbody);
            }

            var colliders = rigidbody.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].Shape is { } shape)
                {
                    Classify(shape);
                }
            }

            var body = rigidbody.Body;
            if (body == null)
            {
                return;
            }

            if (rigidbody.IsKinematic)
            {
                body.MotionType = MotionType.Kinematic;
                rigidbody.ClearPendingForces();
                return;
            }

            body.MotionType = MotionType.Dynamic;
            RecheckPairs(body);
            UpdateMass(rigidbody);
            Rewake(body);
        }
    }

    /// <summary>
    /// Puts a body that just became dynamic back into the tree, so that the pairs the tree left out while it was not (see
    /// <see cref="ContactFilter.MayTouch"/>) are kept for this very step: a kinematic crate let go on a shelf lands on it instead of
    /// sinking into it until it leaves its enlarged box. (The wake that follows has the tree look again too, but only after a step.)
    /// </summary>
    private void RecheckPairs(RigidBody body)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            _world.DynamicTree.Update(shapes[i]);
        }
    }

    /// <summary>
    /// Builds now, rather than at the next step or query, every body, collider and joint added or changed since the last step. For
    /// loading code that readies pooled objects: woken and built once behind the loading screen, then put away, their Jitter bodies
    /// and shapes are kept for their first use in play. Main thread, outside the step.
    /// </summary>
    public void BuildPending() => Flush();

    /// <summary>Builds everything added or changed since the last step: collider placement, body shapes and mass, joints.</summary>
    internal void Flush()
    {
        lock (JitterGate)
        {
            if (_disposed)
            {
                return;
            }

            var building = _pendingColliders.Count > 0 || _dirtyBodies.Count > 0;
            if (_pendingColliders.Count > 0)
            {
                for (var i = 0; i < _pendingColliders.Count; i++)
                {
                    Place(_pendingColliders[i]);
                }

                _pendingColliders.Clear();
            }

            if (_dirtyBodies.Count > 0)
            {
                for (var i = 0; i < _dirtyBodies.Count; i++)
                {
                    var rigidbody = _dirtyBodies[i];
                    if (rigidbody.InWorld && rigidbody.ShapesDirty)
                    {
                        BuildBody(rigidbody);
                    }
                }

                _dirtyBodies.Clear();
            }

            if (building)
            {
                FitTables();
            }

            if (_pendingJoints.Count > 0)
            {
                for (var i = _pendingJoints.Count - 1; i >= 0; i--)
                {
                    if (TryBuild(_pendingJoints[i]))
                    {
                        _pendingJoints[i].Pending = false;
                        _pendingJoints.RemoveAt(i);
                    }
                }
            }

            if (building && Settling)
            {
                // After the joints a load builds (a level's ragdolls) have taken theirs; the pins made in play join the lists too.
                // Only while the scene settles: in play the spares the pins of the moment hold would be made again on a play frame
                // (a flush that switched a wall off did so).
                ReserveJointConstraints();
                _joints.EnsureCapacity(_joints.Count + SparePinJoints * 2);
                _pendingJoints.EnsureCapacity(SparePinJoints * 2);
            }
        }
    }

    /// <summary>
    /// True from a scene load (or the world's making) to the end of the first step after it: what is built then is the scene
    /// being set up behind the loading screen, not play.
    /// </summary>
    private bool Settling => _settledLoads != (_scenes?.Loads ?? 0);

    // Tables that grow with the world's bodies and shapes get room for all of them as they are built, at load, rather than in
    // the frame a chain of blasts throws them all or a yard of props vanishes at once.
    private void FitTables()
    {
        var statics = _statics.Count;
        if (!JitterPrewarm.Fit(_world, ref _fittedShapes, ref _fittedBodies) && statics == _fittedStatics)
        {
            return;
        }

        _fittedStatics = statics;
        _sweeper.Fit(_fittedShapes);
        FitQueries();
        FitStepLists();
        for (var i = 0; i < _statics.Count; i++)
        {
            if (_statics[i].StaticBody is { } body)
            {
                JitterPrewarm.FitStatic(body, _fittedBodies);
            }
        }
    }

    // Pins made in play (arrows into walls, bodies carried and pinned) take their constraints from spares made here, at load;
    // ragdoll joints rebuilt in play hand theirs back first, so they need none.
    private const int SparePinJoints = 32;

    private void ReserveJointConstraints()
    {
        Constraints.Reserve<Jitter2.Dynamics.Constraints.FixedAngle>(SparePinJoints);
        Constraints.Reserve<Jitter2.Dynamics.Constraints.BallSocket>(SparePinJoints);
    }

    private void EnsureId(Collider collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }
    }

    private void QueuePlacement(Collider collider)
    {
        if (!collider.Dirty)
        {
            collider.Dirty = true;
            _pendingColliders.Add(collider);
        }
    }

    private void QueueJoint(Joint joint)
    {
        if (!joint.Pending)
        {
            joint.Pending = true;
            _pendingJoints.Add(joint);
        }
    }

    /// <summary>
    /// Keeps a body that left (its shapes and joints already gone) for the next one that joins, instead of removing it: a new Jitter
    /// body and the room it is given for contacts cost about a kilobyte and a half, and pooled objects (arrows, props) leave and
    /// join on every use. Parked bodies are static, shapeless and asleep, so no step looks at them.
    /// </summary>
    private void ParkBody(RigidBody body)
    {
        if (_spareBodies.Count >= MaxSpareBodies)
        {
            _world.Remove(body);
            return;
        }

        body.Tag = null;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Force = JVector.Zero;
        body.Torque = JVector.Zero;
        body.MotionType = MotionType.Static;
        body.SetActivationState(false);
        _spareBodies.Push(body);
    }

    private void MarkBodyDirty(Rigidbody rigidbody)
    {
        if (!rigidbody.ShapesDirty)
        {
            rigidbody.ShapesDirty = true;
            _dirtyBodies.Add(rigidbody);
        }
    }

    private void Place(Collider collider)
    {
        collider.Dirty = false;
        if (!collider.InWorld || collider.Attached != null || collider.StaticBody != null)
        {
            return;
        }

        var owner = collider.SceneObject.GetComponentInParent<Rigidbody>();
        if (owner == null)
        {
            CreateStatic(collider);
        }
        else if (owner.InWorld)
        {
            collider.Attached = owner;
            owner.Colliders.Add(collider);
            MarkBodyDirty(owner);
        }

        // Otherwise its body is disabled: the collider waits, out of the simulation, until the body comes back.
    }

    /// <summary>Takes a collider's shape out of the world. With <paramref name="endContacts"/> its pairs end; otherwise they carry over to the new shape.</summary>
    private void Detach(Collider collider, bool endContacts)
    {
        if (endContacts)
        {
            _contacts.RemoveCollider(collider);
        }
        else
        {
            _contacts.ShapeReplaced(collider);
        }

        if (collider.Shape != null)
        {
            _byShape.Remove(collider.Shape.ShapeId);
            if (collider.Attached?.Body is { } body && collider.StaticBody == null)
            {
                body.RemoveShape(collider.Shape, MassInertiaUpdateMode.Preserve);
                collider.SpareShape = collider.Shape;
            }

            collider.Shape = null;
        }

        if (collider.StaticBody != null)
        {
            _world.Remove(collider.StaticBody);
            collider.StaticBody = null;
            _statics.Remove(collider);
        }

        if (collider.Attached is { } owner)
        {
            // The body's mass and centre change without this collider.
            owner.Colliders.Remove(collider);
            MarkBodyDirty(owner);
            collider.Attached = null;
        }
    }

    internal static void OnColliderMaterialChanged(Collider collider)
    {
        if (!collider.InWorld)
        {
            return;
        }

        if (collider.Attached != null)
        {
            ApplyMaterials(collider.Attached);
        }
        else if (collider.StaticBody is { } body)
        {
            body.Friction = collider.EffectiveMaterial.Friction;
            body.Restitution = collider.EffectiveMaterial.Bounciness;
        }
    }
}
