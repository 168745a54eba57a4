using System.Numerics;
using Fletch.Platform.Logging;
using Fletch.Platform.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// The rigid-body simulation of one <see cref="Engine"/>, over Jitter2. Reach it with <see cref="For"/> (it is created, bound in the
/// engine's container and added to the fixed steps on first use); colliders, bodies and joints find it themselves.
/// <para>Each fixed step, after the components' <see cref="Component.FixedUpdate"/>: bodies take up transforms moved by game code and
/// the targets of kinematic moves; kinematic motion is swept; the world advances by the engine's current fixed step
/// (<see cref="Time.EngineTime.FixedDeltaTime"/>, so slow motion steps shorter); dynamic poses are written to the transforms; then the
/// contact and trigger callbacks of the step are delivered, on the main thread.</para>
/// <para>Queries (<see cref="Raycast"/>, <see cref="OverlapSphere"/>, …) run on the main thread between steps and see the poses of the
/// last step, plus colliders added since. Everything in this class is main-thread only.</para>
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    /// <summary>The step length that per-second drag values are defined against (the game's normal fixed step).</summary>
    public const float DragReferenceStep = 0.02f;

    /// <summary>Speed (m/s, or rad/s for spin) above which a body is taken to have blown up and is stopped.</summary>
    public const float MaxSaneSpeed = 2000f;

    private static readonly object ThreadGate = new();

    // Jitter splits islands with process-wide, unsynchronised scratch queues and lists. Two worlds changing on different threads at
    // once (parallel tests, a second engine) would corrupt them, so each world does such changes, and its steps, under this gate.
    private static readonly object JitterGate = new();
    private static int _workerThreads = 1;

    private readonly World _world;
    private readonly Log _log;
    private readonly ContactFilter _filter;
    private readonly ContactTracker _contacts;
    private readonly KinematicSweeper _sweeper;
    private readonly List<Rigidbody> _bodies = new(128);
    private readonly List<Rigidbody> _posed = new(64);
    private readonly List<Rigidbody> _kinematics = new(64);
    private readonly List<Rigidbody> _attention = new(64);
    private readonly List<Rigidbody> _activeLast = new(64);
    private readonly List<Collider> _statics = new(128);
    private readonly List<Collider> _pendingColliders = new(64);
    private readonly List<Rigidbody> _dirtyBodies = new(32);
    private readonly List<Joint> _joints = new(64);
    private readonly List<Joint> _pendingJoints = new(32);
    private readonly List<Joint> _steppedJoints = new(64);
    private float _jointStep;
    private bool _jointsRestep;
    private readonly Dictionary<ulong, Collider> _byShape = new(256);
    private readonly HashSet<ulong> _ignoredPairs = new(PairKeyComparer.Instance);
    private readonly int[] _ignoredLayers = new int[Layers.MaxLayers];
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<ShapeBuild> _builds = new(8);
    private readonly List<Collider> _colliderScratch = new(16);
    private readonly List<Joint> _jointScratch = new(8);
    private readonly List<(Collider, Collider)> _pairScratch = new(16);
    private readonly List<(RigidBody, JVector, JVector)> _rewake = new(16);
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private LayerMask _queryMask;
    private bool _queryTriggers;
    private int _nextColliderId;
    private int _stepIndex;
    private float _substepLength = 0.02f;
    private float _lastStep;
    private float _preparedStep = -1f;
    private bool _quietTransforms;
    private float _teleportDistance = 5f;

    internal PhysicsWorld(Log log)
    {
        _log = log;
        _world = new World();
        JitterPrewarm.Prepare(_world);
        _filter = new ContactFilter(this);
        _contacts = new ContactTracker(this, log);
        _sweeper = new KinematicSweeper(this, _world, _contacts);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _rayFilter = proxy => proxy is ColliderShape shape && PassesQuery(shape.Collider);
        _sweepFilter = proxy => proxy is ColliderShape shape && PassesQuery(shape.Collider);
    }

    /// <summary>
    /// Worker threads Jitter steps with, for the whole process (its thread pool is shared); 1 steps on the calling thread, which is the
    /// fastest for scenes of this game's size. Set it once at start-up, not while a world steps.
    /// </summary>
    public static int WorkerThreads
    {
        get => _workerThreads;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            lock (ThreadGate)
            {
                if (value > 1 && Jitter2.Parallelization.ThreadPool.Instance.ThreadCount != value)
                {
                    Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(value);
                }

                _workerThreads = value;
            }
        }
    }

    /// <summary>Gravity in metres per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Solver iterations per substep for contacts and joints (1 and up); 6 by default.</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (value, _world.SolverIterations.relaxation);
    }

    /// <summary>Velocity relaxation iterations per substep (0 and up); 4 by default.</summary>
    public int VelocityIterations
    {
        get => _world.SolverIterations.relaxation;
        set => _world.SolverIterations = (_world.SolverIterations.solver, value);
    }

    /// <summary>
    /// Longest substep in seconds: each step is split into as many equal substeps as this needs. 0.02 by default: normal and
    /// slow-motion steps run whole. At 0.01 the normal step runs two and ragdoll joints open half as far in hard impacts (about 5 cm
    /// instead of 9), but resting piles take longer to fall asleep.
    /// </summary>
    public float MaxSubstepLength
    {
        get => _substepLength;
        set
        {
            _substepLength = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The substep length must be positive.");
            _lastStep = 0f;
        }
    }

    /// <summary>Whether bodies that stay still for a second fall asleep (cost nothing until touched); true by default.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Deterministic solving: identical results run to run and for any thread count, somewhat slower. False by default.</summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Passes of continuous collision detection per step for bodies that use it (1 and up); 4 by default.</summary>
    public int ContinuousIterations
    {
        get => _world.CcdIterations;
        set => _world.CcdIterations = value;
    }

    /// <summary>
    /// A kinematic body whose transform jumps farther than this in one step (metres) is placed there without sweeping the way, as when
    /// a pooled object is put back; moves by <see cref="Rigidbody.MovePosition"/> are always swept. 5 by default.
    /// </summary>
    public float TeleportDistance
    {
        get => _teleportDistance;
        set => _teleportDistance = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The distance must be positive.");
    }

    /// <summary>Escape hatch to the Jitter world. Bodies and shapes added there directly are invisible to this layer's callbacks and queries.</summary>
    public World JitterWorld => _world;

    /// <summary>Bodies in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Collider pairs currently touching or overlapping.</summary>
    public int ContactCount => _contacts.PairCount;

    /// <summary>The engine's physics world, created and registered (container binding, fixed-step system) on first use.</summary>
    public static PhysicsWorld For(Engine engine)
    {
        var existing = engine.Container.TryResolve<PhysicsWorld>();
        if (existing != null)
        {
            return existing;
        }

        var world = new PhysicsWorld(engine.Log);
        engine.Container.BindInstance(world);
        engine.AddFixedStepSystem(world);
        return world;
    }

    /// <summary>Advances the simulation by <paramref name="fixedDeltaTime"/> seconds and delivers the step's callbacks. Called by the engine.</summary>
    public void FixedStep(float fixedDeltaTime)
    {
        lock (JitterGate)
        {
            Flush();
            _stepIndex++;
            if (fixedDeltaTime != _lastStep)
            {
                _lastStep = fixedDeltaTime;
                _world.SubstepCount = System.Math.Max(1, (int)MathF.Ceiling(fixedDeltaTime / _substepLength - 1e-3f));
            }

            _contacts.BeginStep();
            PrepareBodies(fixedDeltaTime);
            PrepareStatics();
            _sweeper.Run(_kinematics, fixedDeltaTime, _stepIndex);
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
            _world.Step(fixedDeltaTime, _workerThreads > 1);
            FinishStep();
        }
    }

    /// <summary>
    /// Makes two colliders pass through each other (or collide again), triggers included. A pair that touches now stops at once and
    /// reports its exit after the next step. Colliders that overlap when collision is turned back on are pushed apart hard.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        lock (JitterGate)
        {
            ArgumentNullException.ThrowIfNull(a);
            ArgumentNullException.ThrowIfNull(b);
            if (a == b)
            {
                return;
            }

            EnsureId(a);
            EnsureId(b);
            var key = ContactTracker.Key(a, b);
            if (ignore)
            {
                if (_ignoredPairs.Add(key))
                {
                    a.IgnoreCount++;
                    b.IgnoreCount++;
                    (a.IgnoredWith ??= new List<Collider>(4)).Add(b);
                    (b.IgnoredWith ??= new List<Collider>(4)).Add(a);
                }

                DropSolverContact(a, b);
                _contacts.RemovePair(a, b);
            }
            else if (_ignoredPairs.Remove(key))
            {
                a.IgnoreCount--;
                b.IgnoreCount--;
                a.IgnoredWith?.Remove(b);
                b.IgnoredWith?.Remove(a);
            }
        }
    }

    /// <summary>How many collider pairs are ignored now; a destroyed collider's pairs are gone.</summary>
    internal int IgnoredPairCount => _ignoredPairs.Count;

    /// <summary>
    /// Drops every ignored pair <paramref name="collider"/> is in, when it is destroyed: its id is never used again, so its pairs
    /// would only fill the set for the rest of the process (a ragdoll's armour leaves a dozen per enemy, every level).
    /// </summary>
    internal void ForgetIgnores(Collider collider)
    {
        lock (JitterGate)
        {
            var partners = collider.IgnoredWith;
            if (partners == null)
            {
                return;
            }

            for (var i = 0; i < partners.Count; i++)
            {
                var partner = partners[i];
                if (_ignoredPairs.Remove(ContactTracker.Key(collider, partner)))
                {
                    partner.IgnoreCount--;
                    partner.IgnoredWith?.Remove(collider);
                }
            }

            partners.Clear();
            collider.IgnoreCount = 0;
        }
    }

    /// <summary>True when <see cref="IgnoreCollision"/> set the pair to be ignored.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a.Id != 0 && b.Id != 0 && _ignoredPairs.Contains(ContactTracker.Key(a, b));

    /// <summary>
    /// Makes colliders on two layers (see <see cref="Layers"/>; the same layer twice for a layer with itself) pass through each other,
    /// or collide again. Touching pairs stop at once, as with <see cref="IgnoreCollision"/>.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layerA);
        ArgumentOutOfRangeException.ThrowIfNegative(layerB);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerA, Layers.MaxLayers);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerB, Layers.MaxLayers);
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1 << layerB;
            _ignoredLayers[layerB] |= 1 << layerA;
            _pairScratch.Clear();
            _contacts.RemoveLayerPair(layerA, layerB, _pairScratch);
            for (var i = 0; i < _pairScratch.Count; i++)
            {
                DropSolverContact(_pairScratch[i].Item1, _pairScratch[i].Item2);
            }

            _pairScratch.Clear();
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1 << layerB);
            _ignoredLayers[layerB] &= ~(1 << layerA);
        }
    }

    /// <summary>True when colliders on the two layers ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_ignoredLayers[layerA] & (1 << layerB)) != 0;

    /// <summary>
    /// The nearest collider on a layer in <paramref name="mask"/> along a ray, up to <paramref name="maxDistance"/> metres. Triggers
    /// are skipped unless <paramref name="hitTriggers"/>. A ray starting inside a collider hits it at distance 0 with a zero normal.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!TryDirection(direction, out var unit) || !(maxDistance > 0f))
        {
            return false;
        }

        Flush();
        _queryMask = mask;
        _queryTriggers = hitTriggers;
        if (!_world.DynamicTree.RayCast(origin, unit, Limit(maxDistance), _rayFilter, null, out var proxy, out var normal, out var lambda)
            || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(origin + unit * lambda, normal, lambda, shape.Collider, shape.Collider.Attached);
        return true;
    }

    /// <summary>
    /// Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first); returns how many. Filters as
    /// <see cref="Raycast"/>.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, LayerMask mask, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!TryDirection(direction, out var unit) || !(maxDistance > 0f))
        {
            return 0;
        }

        Flush();
        _queryMask = mask;
        _queryTriggers = hitTriggers;
        _candidates.Clear();
        JVector from = origin;
        JVector along = unit;
        _world.DynamicTree.Query(_candidates, from, along);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !PassesQuery(shape.Collider))
            {
                continue;
            }

            if (shape.RayCast(from, along, out var normal, out var lambda) && lambda <= maxDistance)
            {
                Insert(results, new RaycastHit(origin + unit * lambda, normal, lambda, shape.Collider, shape.Collider.Attached));
            }
        }

        _candidates.Clear();
        return results.Count;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/> and reports the
    /// first collider it would touch (distance 0 when it starts touching one). Filters as <see cref="Raycast"/>.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!TryDirection(direction, out var unit) || !(maxDistance > 0f) || !(radius > 0f))
        {
            return false;
        }

        Flush();
        _queryMask = mask;
        _queryTriggers = hitTriggers;
        JVector from = origin;
        JVector along = unit;
        if (!_world.DynamicTree.SweepCastSphere(radius, from, along, Limit(maxDistance), _sweepFilter, null, out var proxy, out _, out var pointB, out var normal, out var lambda)
            || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(pointB, -(Vector3)normal, lambda, shape.Collider, shape.Collider.Attached);
        return true;
    }

    /// <summary>
    /// The colliders on layers in <paramref name="mask"/> that overlap a sphere, into <paramref name="results"/> (cleared first);
    /// returns how many. Triggers are included unless <paramref name="hitTriggers"/> is false.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask mask, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius > 0f))
        {
            return 0;
        }

        Flush();
        _queryMask = mask;
        _queryTriggers = hitTriggers;
        _candidates.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _world.DynamicTree.Query(_candidates, box);
        var sphere = new SupportPrimitives.Sphere(radius);
        JVector position = center;
        var identity = JQuaternion.Identity;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !PassesQuery(shape.Collider))
            {
                continue;
            }

            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, position, bodyPosition))
            {
                results.Add(shape.Collider);
            }
        }

        _candidates.Clear();
        return results.Count;
    }

    /// <summary>True when the two colliders touch or overlap as of the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && _contacts.IsTouching(a, b);

    internal static float StepDamping(float perSecond, float deltaTime)
    {
        var atReference = perSecond * DragReferenceStep;
        if (atReference >= 1f)
        {
            return 1f;
        }

        return 1f - MathF.Pow(1f - atReference, deltaTime / DragReferenceStep);
    }

    /// <summary>Whether a pair may touch at all. Read by Jitter's worker threads during a step: only reads.</summary>
    internal bool ShouldCollide(Collider a, Collider b)
    {
        if ((_ignoredLayers[a.Layer] & (1 << b.Layer)) != 0)
        {
            return false;
        }

        if (a.IgnoreCount > 0 && b.IgnoreCount > 0 && _ignoredPairs.Contains(ContactTracker.Key(a, b)))
        {
            return false;
        }

        if (!a.IsTrigger && !b.IsTrigger && a.Attached is { } bodyA && b.Attached is { } bodyB)
        {
            var joined = bodyA.NoCollide;
            for (var i = 0; i < joined.Count; i++)
            {
                if (joined[i] == bodyB)
                {
                    return false;
                }
            }
        }

        return true;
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

    internal Vector3 BodyOrigin(Rigidbody rigidbody, out Quaternion rotation)
    {
        Flush();
        var body = rigidbody.Body;
        if (body == null || rigidbody.TransformMoved(out var position, out rotation))
        {
            var transform = rigidbody.Transform;
            rotation = transform.Rotation;
            return transform.Position;
        }

        rotation = body.Orientation;
        return (Vector3)body.Position - Vector3.Transform(rigidbody.ComLocal, rotation);
    }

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
                _world.Remove(rigidbody.Body);
                rigidbody.Body = null;
            }

            rigidbody.InWorld = false;
            rigidbody.ShapesDirty = false;
            rigidbody.ClearPendingForces();
            rigidbody.HasTargetPosition = false;
            rigidbody.HasTargetRotation = false;
            _bodies.Remove(rigidbody);
            _dirtyBodies.Remove(rigidbody);
            _kinematics.Remove(rigidbody);
            _activeLast.Remove(rigidbody);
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

    internal void OnMassChanged(Rigidbody rigidbody)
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
            UpdateMass(rigidbody);
            Rewake(body);
        }
    }

    /// <summary>Puts a body on the list to look at in the next step (a sleeping body is otherwise left alone).</summary>
    internal void Attend(Rigidbody rigidbody)
    {
        if (rigidbody.Attending || _quietTransforms || !rigidbody.InWorld)
        {
            return;
        }

        rigidbody.Attending = true;
        _attention.Add(rigidbody);
    }

    /// <summary>
    /// Wakes a body so that it stays awake. Jitter keeps a body's rest timer running while it is held still (kinematic, jointed,
    /// resting) and clears it only when the body wakes from sleep, so a body released after a long rest falls asleep in its first
    /// step and hangs in the air. Putting its island to sleep and waking it again clears the timer; velocities are kept.
    /// </summary>
    internal void Rewake(RigidBody body)
    {
        if (body.IsActive)
        {
            _rewake.Clear();
            foreach (var member in body.Island.Bodies)
            {
                _rewake.Add((member, member.Velocity, member.AngularVelocity));
            }

            _world.ForceSleepIsland(body.Island);
            for (var i = 0; i < _rewake.Count; i++)
            {
                var (member, velocity, spin) = _rewake[i];
                if (member.MotionType == MotionType.Dynamic)
                {
                    member.Velocity = velocity;
                    member.AngularVelocity = spin;
                }
            }

            _rewake.Clear();
        }

        body.SetActivationState(true);
    }

    /// <summary>Builds everything added or changed since the last step: collider placement, body shapes and mass, joints.</summary>
    internal void Flush()
    {
        lock (JitterGate)
        {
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
        }
    }

    private static bool WasActive(Rigidbody? rigidbody) =>
        rigidbody?.Body is { } body && (rigidbody.ActiveBefore || body.IsActive);

    private static float Limit(float distance) => float.IsFinite(distance) ? distance : float.MaxValue;

    private static bool TryDirection(Vector3 direction, out Vector3 unit)
    {
        var length = direction.Length();
        unit = length > 1e-9f ? direction / length : Vector3.Zero;
        return length > 1e-9f;
    }

    private static void Insert(List<RaycastHit> hits, RaycastHit hit)
    {
        var index = hits.Count;
        while (index > 0 && hits[index - 1].Distance > hit.Distance)
        {
            index--;
        }

        hits.Insert(index, hit);
    }

    private bool PassesQuery(Collider collider) => _queryMask.Contains(collider.Layer) && (_queryTriggers || !collider.IsTrigger);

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

    private void CreateStatic(Collider collider)
    {
        var transform = collider.Transform;
        var scale = transform.LossyScale;
        RigidBodyShape primitive;
        Quaternion axisRotation;
        try
        {
            primitive = collider.CreatePrimitive(scale, out axisRotation);
        }
        catch (Exception exception)
        {
            _log.Error($"Collider {collider.GetType().Name} on '{collider.Name}' could not be built", exception);
            return;
        }

        var body = _world.CreateRigidBody();
        JitterPrewarm.Prepare(body, isStatic: true);
        body.Tag = collider;
        body.Friction = collider.EffectiveMaterial.Friction;
        body.Restitution = collider.EffectiveMaterial.Bounciness;
        var shape = new ColliderShape(collider, primitive, collider.Center * scale, JMatrix.CreateFromQuaternion(axisRotation));
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Position = transform.Position;
        body.Orientation = transform.Rotation;
        ListenForContacts(body);
        collider.StaticBody = body;
        collider.Shape = shape;
        collider.SyncedPosition = transform.Position;
        collider.SyncedRotation = transform.Rotation;
        _byShape[shape.ShapeId] = collider;
        _statics.Add(collider);
    }

    private void BuildBody(Rigidbody rigidbody)
    {
        rigidbody.ShapesDirty = false;
        var created = false;
        var body = rigidbody.Body;
        if (body == null)
        {
            body = _world.CreateRigidBody();
            JitterPrewarm.Prepare(body, isStatic: false);
            body.Tag = rigidbody;
            body.MotionType = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            rigidbody.ApplySettings(body);
            rigidbody.TakePendingVelocities(body);
            ListenForContacts(body);
            rigidbody.Body = body;
            // A new Jitter body starts with Jitter's own damping; ours is set again at the next step.
            rigidbody.DampingStep = -1f;
            created = true;
        }

        var colliders = rigidbody.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.Shape != null)
            {
                _byShape.Remove(collider.Shape.ShapeId);
                body.RemoveShape(collider.Shape, MassInertiaUpdateMode.Preserve);
                collider.Shape = null;
                _contacts.ShapeReplaced(collider);
            }
        }

        var transform = rigidbody.Transform;
        var origin = transform.Position;
        var rotation = transform.Rotation;
        var inverse = Quaternion.Conjugate(rotation);
        _builds.Clear();
        var massSum = 0f;
        var weighted = Vector3.Zero;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var placement = collider.Transform;
            RigidBodyShape primitive;
            Quaternion axisRotation;
            try
            {
                primitive = collider.CreatePrimitive(placement.LossyScale, out axisRotation);
            }
            catch (Exception exception)
            {
                _log.Error($"Collider {collider.GetType().Name} on '{collider.Name}' could not be built", exception);
                continue;
            }

            var relativeRotation = Quaternion.Normalize(inverse * placement.Rotation * axisRotation);
            var relativePosition = Vector3.Transform(placement.TransformPoint(collider.Center) - origin, inverse);
            if (!collider.IsTrigger)
            {
                primitive.CalculateMassInertia(out _, out var primitiveCenter, out var primitiveMass);
                massSum += primitiveMass;
                weighted += (relativePosition + Vector3.Transform(primitiveCenter, relativeRotation)) * primitiveMass;
            }

            _builds.Add(new ShapeBuild(collider, primitive, relativePosition, relativeRotation));
        }

        var com = massSum > 0f ? weighted / massSum : Vector3.Zero;
        for (var i = 0; i < _builds.Count; i++)
        {
            var build = _builds[i];
            var shape = new ColliderShape(build.Collider, build.Primitive, build.Position - com, JMatrix.CreateFromQuaternion(build.Rotation));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            build.Collider.Shape = shape;
            _byShape[shape.ShapeId] = build.Collider;
        }

        _builds.Clear();
        ApplyMaterials(rigidbody);
        var moved = created || Vector3.DistanceSquared(com, rigidbody.ComLocal) > 1e-10f;
        rigidbody.ComLocal = com;
        UpdateMass(rigidbody);
        body.Position = origin + Vector3.Transform(com, rotation);
        body.Orientation = rotation;
        rigidbody.SyncedPosition = origin;
        rigidbody.SyncedRotation = rotation;
        if (moved)
        {
            // Constraints keep their pivots relative to the centre of mass, which has just moved.
            _jointScratch.Clear();
            _jointScratch.AddRange(rigidbody.Joints);
            for (var i = 0; i < _jointScratch.Count; i++)
            {
                Unbuild(_jointScratch[i]);
                QueueJoint(_jointScratch[i]);
            }

            _jointScratch.Clear();
        }
    }

    /// <summary>
    /// Jitter keeps one friction and bounciness per body and takes the larger of two bodies' values for a new contact: a body gets the
    /// largest of its solid colliders'.
    /// </summary>
    internal void ApplyMaterials(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
        {
            return;
        }

        var friction = 0f;
        var bounciness = 0f;
        var any = false;
        var colliders = rigidbody.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (!colliders[i].IsTrigger)
            {
                var material = colliders[i].EffectiveMaterial;
                friction = MathF.Max(friction, material.Friction);
                bounciness = MathF.Max(bounciness, material.Bounciness);
                any = true;
            }
        }

        body.Friction = any ? friction : PhysicsMaterial.Default.Friction;
        body.Restitution = any ? bounciness : PhysicsMaterial.Default.Bounciness;
    }

    internal void OnColliderMaterialChanged(Collider collider)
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

    private void UpdateMass(Rigidbody rigidbody)
    {
        var body = rigidbody.Body!;
        var inertia = JSymmetricMatrix.Zero;
        var massSum = 0f;
        var colliders = rigidbody.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.IsTrigger || collider.Shape == null)
            {
                continue;
            }

            collider.Shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            massSum += shapeMass;
        }

        var mass = rigidbody.Mass;
        // Without solid shapes the body still needs some inertia: that of a small ball.
        inertia = massSum > 0f ? JSymmetricMatrix.Multiply(inertia, mass / massSum) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        body.SetMassInertia(inertia, mass, false);
    }

    private void ListenForContacts(RigidBody body)
    {
        // Jitter raises both events on both bodies; each pair is taken from its first body only.
        body.BeginCollide += arbiter =>
        {
            if (arbiter.Body1 == body)
            {
                OnSolverBegin(arbiter);
            }
        };
        body.EndCollide += arbiter =>
        {
            if (arbiter.Body1 == body)
            {
                OnSolverEnd(arbiter);
            }
        };
    }

    private void OnSolverBegin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShape.TryGetValue(data.Key.Key1, out var first) || !_byShape.TryGetValue(data.Key.Key2, out var second))
        {
            return;
        }

        var a = first.EffectiveMaterial;
        var b = second.EffectiveMaterial;
        // The solver already took the bodies' values; this narrows them to the two colliders that touch (for later contact points).
        data.Friction = MathF.Max(a.Friction, b.Friction);
        data.Restitution = MathF.Max(a.Bounciness, b.Bounciness);
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        Vector3 point;
        Vector3 normal;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = (Vector3)body1.Position + (Vector3)data.Contact0.RelativePosition1;
            normal = data.Contact0.Normal;
        }
        else
        {
            point = ((Vector3)body1.Position + (Vector3)body2.Position) * 0.5f;
            TryDirection((Vector3)body2.Position - (Vector3)body1.Position, out normal);
        }

        _contacts.SolidBegin(first, second, point, normal, (Vector3)body2.Velocity - (Vector3)body1.Velocity);
    }

    private void OnSolverEnd(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (_byShape.TryGetValue(data.Key.Key1, out var first) && _byShape.TryGetValue(data.Key.Key2, out var second))
        {
            _contacts.SolidEnd(first, second);
        }
    }

    /// <summary>Removes the solver's contact between two colliders, which it would otherwise keep until they separate.</summary>
    private void DropSolverContact(Collider a, Collider b)
    {
        if (a.Shape == null || b.Shape == null)
        {
            return;
        }

        var low = System.Math.Min(a.Shape.ShapeId, b.Shape.ShapeId);
        var high = System.Math.Max(a.Shape.ShapeId, b.Shape.ShapeId);
        if (_world.GetArbiter(low, high, out var arbiter))
        {
            _world.Remove(arbiter);
            // Whatever rested on the dropped contact must not stay asleep on thin air.
            WakeIfDynamic(a);
            WakeIfDynamic(b);
        }
    }

    private void WakeIfDynamic(Collider collider)
    {
        if (collider.Attached is { IsDynamic: true, Body: { } body })
        {
            Rewake(body);
        }
    }

    private bool TryBuild(Joint joint)
    {
        if (!joint.InWorld || joint.IsBuilt)
        {
            return true;
        }

        var own = joint.Body;
        if (own != null && (!own.InWorld || own.Body == null))
        {
            return false;
        }

        if (own == null && joint.NeedsOwnBody)
        {
            _log.Warning($"{joint.GetType().Name} on '{joint.Name}' needs a Rigidbody on its object; it does nothing.");
            return true;
        }

        var connected = joint.ConnectedBody;
        if (connected != null && (connected.IsDestroyed || !connected.InWorld || connected.Body == null))
        {
            // Waits for the connected body to come (back) into the simulation.
            return connected.IsDestroyed;
        }

        if (own == null && connected == null)
        {
            return true;
        }

        var ownBody = own?.Body ?? _world.NullBody;
        var connectedBody = connected?.Body ?? _world.NullBody;
        if (ownBody == connectedBody)
        {
            _log.Warning($"{joint.GetType().Name} on '{joint.Name}' is connected to its own body; it does nothing.");
            return true;
        }

        var anchor = joint.Transform.TransformPoint(joint.Anchor);
        var rotation = (own?.Transform ?? joint.Transform).Rotation;
        try
        {
            // Without a body of its own the joint holds the connected body to the world.
            if (own == null)
            {
                joint.Build(_world, _world.NullBody, connectedBody, anchor, connected!.Transform.Rotation);
            }
            else
            {
                joint.Build(_world, connectedBody, ownBody, anchor, rotation);
            }
        }
        catch (Exception exception)
        {
            joint.Teardown(_world);
            _log.Error($"{joint.GetType().Name} on '{joint.Name}' could not be made", exception);
            return true;
        }

        joint.IsBuilt = true;
        if (joint.HasStepHooks)
        {
            _steppedJoints.Add(joint);
            _jointsRestep = true;
        }

        joint.BuiltOwn = own;
        joint.BuiltConnected = connected;
        own?.Joints.Add(joint);
        connected?.Joints.Add(joint);
        if (!joint.EnableCollision && own != null && connected != null)
        {
            own.NoCollide.Add(connected);
            connected.NoCollide.Add(own);
            for (var i = 0; i < own.Colliders.Count; i++)
            {
                for (var j = 0; j < connected.Colliders.Count; j++)
                {
                    if (!own.Colliders[i].IsTrigger && !connected.Colliders[j].IsTrigger)
                    {
                        DropSolverContact(own.Colliders[i], connected.Colliders[j]);
                        _contacts.RemovePair(own.Colliders[i], connected.Colliders[j]);
                    }
                }
            }
        }

        return true;
    }

    /// <summary>A built joint changed a setting that depends on the step length; it is worked out again before the next step.</summary>
    internal void RestepJoints() => _jointsRestep = true;

    private void Unbuild(Joint joint)
    {
        if (!joint.IsBuilt)
        {
            return;
        }

        joint.Teardown(_world);
        joint.IsBuilt = false;
        if (joint.HasStepHooks)
        {
            _steppedJoints.Remove(joint);
        }

        var own = joint.BuiltOwn;
        var connected = joint.BuiltConnected;
        // What the joint held may have rested in its grip long enough to nod off the moment it is let go.
        if (own?.Body is { } ownBody && own.IsDynamic)
        {
            Rewake(ownBody);
        }

        if (connected?.Body is { } connectedBody && connected.IsDynamic)
        {
            Rewake(connectedBody);
        }
        own?.Joints.Remove(joint);
        connected?.Joints.Remove(joint);
        if (!joint.EnableCollision && own != null && connected != null)
        {
            own.NoCollide.Remove(connected);
            connected.NoCollide.Remove(own);
        }

        joint.BuiltOwn = null;
        joint.BuiltConnected = null;
    }

    private void ReleaseJoints(Rigidbody rigidbody)
    {
        _jointScratch.Clear();
        _jointScratch.AddRange(rigidbody.Joints);
        for (var i = 0; i < _jointScratch.Count; i++)
        {
            var joint = _jointScratch[i];
            Unbuild(joint);
            if (joint.InWorld)
            {
                QueueJoint(joint);
            }
        }

        _jointScratch.Clear();
    }

    // Only bodies that can have changed are looked at: the kinematic ones, the ones awake, and the ones something asked for (a move
    // of the transform, a push, a target, a teleport, a new body). A new step length changes every body's damping, so then all are.
    private void PrepareBodies(float deltaTime)
    {
        _quietTransforms = true;
        for (var i = 0; i < _activeLast.Count; i++)
        {
            _activeLast[i].ActiveBefore = false;
        }

        _activeLast.Clear();
        if (deltaTime != _preparedStep)
        {
            _preparedStep = deltaTime;
            for (var i = 0; i < _bodies.Count; i++)
            {
                PrepareBody(_bodies[i], deltaTime);
            }
        }
        else
        {
            for (var i = 0; i < _kinematics.Count; i++)
            {
                PrepareBody(_kinematics[i], deltaTime);
            }

            var active = _world.RigidBodies.Active;
            for (var i = 0; i < active.Length; i++)
            {
                if (active[i].Tag is Rigidbody rigidbody)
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
        rigidbody.ActiveBefore = body.IsActive;
        if (rigidbody.ActiveBefore)
        {
            _activeLast.Add(rigidbody);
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
        var from = JitterConvert.ToVector3(body.Position);
        var current = JitterConvert.ToQuaternion(body.Orientation);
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
            SetVelocities(body, Vector3.Zero, Vector3.Zero);
            return;
        }

        SetVelocities(body, delta / deltaTime, spin);
        rigidbody.Swept = true;
        rigidbody.SweepFrom = from;
        rigidbody.SweepFromRotation = current;
        rigidbody.SweepTo = to;
        rigidbody.SweepToRotation = targetRotation;
    }

    /// <summary>
    /// Sets a body's velocities, leaving alone the ones it already has: the library's setters cost more than the reads. A moving
    /// value is still set on a sleeping body, because that is what wakes it.
    /// </summary>
    private static void SetVelocities(RigidBody body, Vector3 velocity, Vector3 angularVelocity)
    {
        var asleep = !body.IsActive;
        if (JitterConvert.ToVector3(body.Velocity) != velocity || (asleep && velocity != Vector3.Zero))
        {
            body.Velocity = JitterConvert.ToJVector(velocity);
        }

        if (JitterConvert.ToVector3(body.AngularVelocity) != angularVelocity || (asleep && angularVelocity != Vector3.Zero))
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
        // Only a body the solver moves can blow up; sleeping and kinematic ones cost nothing here.
        var active = _world.RigidBodies.Active;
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
                _log.Warning($"Physics body of '{rigidbody.SceneObject.Name}' ran away (position {position}, speed {velocity.Length()}); put back at rest.");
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
        for (var i = 0; i < _kinematics.Count; i++)
        {
            var rigidbody = _kinematics[i];
            if (rigidbody.Body is { } body)
            {
                FinishKinematic(rigidbody, body);
            }
        }

        for (var i = 0; i < _steppedJoints.Count; i++)
        {
            var joint = _steppedJoints[i];
            if (joint.WantsAfterStep)
            {
                joint.AfterStep();
            }
        }

        WriteDynamicPoses();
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
            if (Vector3.DistanceSquared(JitterConvert.ToVector3(body.Position), target) > 1e-8f)
            {
                body.Position = JitterConvert.ToJVector(target);
            }

            if (MathF.Abs(Quaternion.Dot(JitterConvert.ToQuaternion(body.Orientation), targetRotation)) < 0.9999995f)
            {
                body.Orientation = JitterConvert.ToJQuaternion(targetRotation);
            }
        }

        if (rigidbody.WriteTarget)
        {
            rigidbody.WriteTarget = false;
            var transform = rigidbody.Transform;
            if (rigidbody.TargetRotation == rigidbody.SyncedRotation)
            {
                transform.Position = rigidbody.TargetPosition;
            }
            else
            {
                transform.SetPositionAndRotation(rigidbody.TargetPosition, rigidbody.TargetRotation);
            }

            rigidbody.MarkSynced();
        }
    }

    private void WriteDynamicPoses()
    {
        // Only bodies awake before or after the step can have moved: those noted while preparing, and the world's active set now.
        var active = _world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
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

    private readonly record struct ShapeBuild(Collider Collider, RigidBodyShape Primitive, Vector3 Position, Quaternion Rotation);
}
