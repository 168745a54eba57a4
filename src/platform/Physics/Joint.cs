using System.Numerics;
using Fletch.Platform.Scene;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Fletch.Platform.Physics;

/// <summary>
/// Ties the <see cref="Rigidbody"/> of its object to <see cref="ConnectedBody"/>, or to the world when that is null. A joint on an
/// object without a body of its own (a wall, say) ties the connected body to the world at the joint's place. The joint takes hold at
/// the next step after it is enabled, from the bodies' poses at that moment, and lets go when it is disabled or destroyed; changing
/// <see cref="ConnectedBody"/> or <see cref="Anchor"/> re-creates it from the current poses. Unless <see cref="EnableCollision"/>, the two
/// bodies do not collide with each other (triggers still report).
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private bool _enableCollision;
    private Vector3 _anchor;
    private bool _wantsAfterStep;

    private protected Joint()
    {
    }

    /// <summary>The other body, or null to hold this object's body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value)
            {
                return;
            }

            _connectedBody = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other; false by default.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value)
            {
                return;
            }

            _enableCollision = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>The joint's pivot in this object's local space (scaled with it); the origin by default.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            World?.OnJointChanged(this);
        }
    }

    /// <summary>The body of this joint's own object, or null when the object has none.</summary>
    public Rigidbody? Body => IsAttached ? SceneObject.GetComponent<Rigidbody>() : null;

    internal PhysicsWorld? World { get; set; }

    internal bool InWorld { get; set; }

    internal bool Pending { get; set; }

    /// <summary>The bodies the current constraints were made for (null: the world's fixed body).</summary>
    internal Rigidbody? BuiltOwn { get; set; }

    internal Rigidbody? BuiltConnected { get; set; }

    internal bool IsBuilt { get; set; }

    /// <summary>Whether the world must call <see cref="BeforeStep"/> and <see cref="AfterStep"/> while the joint is built.</summary>
    internal virtual bool HasStepHooks => false;

    /// <summary>Whether the joint can be made without a body on its own object.</summary>
    internal virtual bool NeedsOwnBody => false;

    /// <summary>Creates the constraints. <paramref name="connected"/> is the first body, <paramref name="own"/> the second.</summary>
    internal abstract void Build(Jitter2.World world, RigidBody connected, RigidBody own, Vector3 anchor, Quaternion ownRotation);

    /// <summary>Removes the constraints that still exist.</summary>
    internal abstract void Teardown(Jitter2.World world);

    /// <summary>
    /// Whether <see cref="AfterStep"/> has anything to do: a plain flag, so that the world passes over a level's worth of joints
    /// without a call each.
    /// </summary>
    internal bool WantsAfterStep
    {
        get => _wantsAfterStep;
        set
        {
            _wantsAfterStep = value;
            if (value && IsBuilt)
            {
                PhysicsWorld.For(Engine).NoteAfterStep();
            }
        }
    }

    /// <summary>
    /// The body <see cref="AfterStep"/> corrects, while built; it has nothing to do while that body sleeps, so the world skips the
    /// call then (a level's resting ragdolls cost no pass over their joints).
    /// </summary>
    internal RigidBody? AfterStepBody { get; set; }

    /// <summary>Runs after each step while built and <see cref="WantsAfterStep"/>, for corrections the solver does not make.</summary>
    internal virtual void AfterStep()
    {
    }

    /// <summary>Runs before each step while built, with the coming step's length.</summary>
    internal virtual void BeforeStep(float deltaTime)
    {
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => PhysicsWorld.For(Engine).AddJoint(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.RemoveJoint(this);

    /// <summary>A constraint between the two bodies, reusing one that an earlier joint let go of when there is one.</summary>
    private protected T Make<T>(Jitter2.World world, RigidBody body1, RigidBody body2)
        where T : Constraint, new() =>
        World is { } physics ? physics.Constraints.Rent<T>(body1, body2) : world.CreateConstraint<T>(body1, body2);

    private protected void Remove(Jitter2.World world, Constraint? constraint)
    {
        if (World is { } physics)
        {
            physics.Constraints.Return(constraint);
        }
        else if (constraint is { IsValid: true })
        {
            // A constraint goes with its body when that body leaves the world first.
            world.Remove(constraint);
        }
    }
}
