using System.Numerics;
using Fletch.Platform.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Fletch.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its object or above it (several
/// colliders make one compound body); without any body above it, it is static level geometry that follows its transform when game
/// code moves it. A trigger reports overlaps (<see cref="ITriggerEnterHandler"/>) and never pushes or carries mass.
/// The shape is built from the object's world scale and its placement relative to its body when the collider is enabled or one of
/// its settings changes; re-parenting an enabled collider does not move it to another body (disable and enable it for that).
/// Settings may be changed at any time on the main thread; they take effect before the next step or query.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;
    private Vector3 _center;

    private protected Collider()
    {
    }

    /// <summary>When true the collider only reports overlaps and takes no part in contacts or mass.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            World?.OnColliderModeChanged(this);
        }
    }

    /// <summary>
    /// Surface properties; null means <see cref="PhysicsMaterial.Default"/>. Applies to contacts that begin afterwards. Changing the
    /// values inside a shared material takes effect when a collider using it is next rebuilt; assign the material again to apply at once.
    /// </summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            PhysicsWorld.OnColliderMaterialChanged(this);
        }
    }

    /// <summary>The shape's centre in the object's local space (before scale), metres.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The body this collider is part of, or null for static geometry. While the collider is in the simulation this is the body it
    /// is attached to; otherwise the nearest <see cref="Rigidbody"/> on the object or above it.
    /// </summary>
    public Rigidbody? AttachedRigidbody => Attached ?? (IsAttached ? GetComponentInParent<Rigidbody>() : null);

    /// <summary>The layer of the collider's object (see <see cref="Layers"/>), used by masks and layer ignoring.</summary>
    public int Layer => SceneObject.Layer;

    internal PhysicsWorld? World { get; set; }

    /// <summary>Per-world identity used in pair keys; 0 until first registered.</summary>
    internal int Id { get; set; }

    internal ColliderShape? Shape { get; set; }

    internal Rigidbody? Attached { get; set; }

    /// <summary>The collider's own static body when it belongs to no rigid body.</summary>
    internal RigidBody? StaticBody { get; set; }

    /// <summary>Where a static collider's transform was when its body last took it up.</summary>
    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    internal bool InWorld { get; set; }

    internal bool Dirty { get; set; }

    /// <summary>The world's step number in which this collider last swept its motion.</summary>
    internal int SweptStep { get; set; }

    /// <summary>How many per-pair ignores name this collider; lets the broad phase skip the pair lookup for most colliders.</summary>
    internal int IgnoreCount;

    /// <summary>The colliders this one has an ignored pair with; null until the first.</summary>
    internal List<Collider>? IgnoredWith;

    private RigidBodyShape? _primitive;
    private Vector3 _primitiveScale;
    private Quaternion _primitiveAxis;

    internal PhysicsMaterial EffectiveMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>Builds the unplaced primitive with the object's scale applied; <paramref name="axisRotation"/> turns the primitive's own axis into place.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation);

    /// <summary>
    /// The primitive for this scale: the one built last time when neither the scale nor a size changed since. A body is rebuilt
    /// whenever a collider joins, leaves or turns trigger (each shot, each death); reusing the geometry keeps that from allocating.
    /// </summary>
    internal RigidBodyShape GetPrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        if (_primitive != null && _primitiveScale == scale)
        {
            axisRotation = _primitiveAxis;
            return _primitive;
        }

        _primitive = CreatePrimitive(scale, out axisRotation);
        _primitiveScale = scale;
        _primitiveAxis = axisRotation;
        return _primitive;
    }

    /// <summary>The placed shape this collider had before its last detach, kept for the next build to reuse if it wraps the same primitive.</summary>
    internal ColliderShape? SpareShape { get; set; }

    /// <summary>Subclasses call this when a size changes so the shape is rebuilt before the next step.</summary>
    private protected void ShapeChanged()
    {
        _primitive = null;
        SpareShape = null;
        World?.OnColliderShapeChanged(this);
    }

    /// <inheritdoc />
    protected internal sealed override void OnEnable() => PhysicsWorld.For(Engine).AddCollider(this);

    /// <inheritdoc />
    protected internal sealed override void OnDisable() => World?.RemoveCollider(this);

    /// <inheritdoc />
    protected internal sealed override void OnDestroy()
    {
        // Only a world can have counted an ignore, and then it exists.
        if (IgnoreCount > 0)
        {
            (World ?? PhysicsWorld.For(Engine)).ForgetIgnores(this);
        }
    }

    private protected static float Positive(float value, string name) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "Sizes must be finite and not negative.");

    private protected static float AtLeast(float value) => MathF.Max(value, 1e-4f);

    private protected static Quaternion AxisRotation(Axis axis) => axis switch
    {
        // Round shapes are built along Y; these turn Y onto the requested axis.
        Axis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        Axis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private protected static float AlongAxis(Vector3 scale, Axis axis) => axis switch
    {
        Axis.X => MathF.Abs(scale.X),
        Axis.Z => MathF.Abs(scale.Z),
        _ => MathF.Abs(scale.Y),
    };

    private protected static float AcrossAxis(Vector3 scale, Axis axis) => axis switch
    {
        Axis.X => MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)),
        Axis.Z => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
        _ => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)),
    };
}
