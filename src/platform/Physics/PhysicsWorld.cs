using Fletch.Platform.Logging;
using Fletch.Platform.Scene;
using Fletch.Platform.Time;
using Jitter2;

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
/// <para>The engine owns its world and disposes it with itself (<see cref="Engine.Dispose"/>).</para>
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDrawPoseSystem, IDisposable
{
    /// <summary>The step length that per-second drag values are defined against (the game's normal fixed step).</summary>
    public const float DragReferenceStep = EngineTime.DefaultFixedDeltaTime;

    /// <summary>Speed (m/s, or rad/s for spin) above which a body is taken to have blown up and is stopped.</summary>
    public const float MaxSaneSpeed = 2000f;

    private readonly World _world;
    private readonly Log _log;
    private readonly ContactFilter _filter;
    private readonly ContactTracker _contacts;
    private readonly KinematicSweeper _sweeper;
    private readonly SceneManager? _scenes;
    private bool _disposed;

    internal PhysicsWorld(Log log, SceneManager? scenes = null)
    {
        _log = log;
        _scenes = scenes;
        _world = new World();
        JitterPrewarm.Prepare(_world);
        JitterPrewarm.PrepareThread(0);
        Constraints = new ConstraintPool(_world);
        ReserveJointConstraints();
        _filter = new ContactFilter(this);
        _contacts = new ContactTracker(this, log);
        _sweeper = new KinematicSweeper(this, _world, _contacts);
        _world.DynamicTree.Filter = ContactFilter.MayTouch;
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _rayFilter = proxy => proxy is ColliderShape shape && PassesQuery(shape.Collider);
        _sweepFilter = proxy => proxy is ColliderShape shape && PassesQuery(shape.Collider);
    }

    /// <summary>The Jitter world, for tests and benchmarks in this repository. Bodies and shapes added there directly are invisible to this layer's callbacks and queries.</summary>
    internal World JitterWorld => _world;

    /// <summary>The constraints joints let go of, kept for the next joints.</summary>
    internal ConstraintPool Constraints { get; }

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

        var world = new PhysicsWorld(engine.Log, engine.Scenes);
        engine.Container.BindInstance(world);
        engine.AddFixedStepSystem(world);
        engine.AddDrawPoseSystem(world);
        engine.Own(world);
        return world;
    }

    /// <summary>
    /// Frees the Jitter world's memory. Joints are torn down and bodies and colliders still in the world let go of their Jitter
    /// objects, so components that outlive the world touch nothing freed; after this the world no longer steps or builds, and its
    /// queries throw. Done by <see cref="Engine.Dispose"/>; later calls do nothing.
    /// </summary>
    public void Dispose()
    {
        lock (JitterGate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            for (var i = 0; i < _joints.Count; i++)
            {
                var joint = _joints[i];
                if (joint.IsBuilt)
                {
                    joint.Teardown(_world);
                    joint.IsBuilt = false;
                }
            }

            _steppedJoints.Clear();
            for (var i = 0; i < _bodies.Count; i++)
            {
                var colliders = _bodies[i].Colliders;
                for (var c = 0; c < colliders.Count; c++)
                {
                    colliders[c].Shape = null;
                }

                _bodies[i].Body = null;
            }

            for (var i = 0; i < _statics.Count; i++)
            {
                _statics[i].Shape = null;
                _statics[i].StaticBody = null;
            }

            _byShape.Clear();
            _world.Dispose();
        }
    }
}
