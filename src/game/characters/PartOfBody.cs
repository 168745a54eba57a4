using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Player;

namespace CharacterLevel;

/// <summary>
/// One hit zone, on one bone. An arrow that enters a free zone kills the character and carries this bone away; the zones of a
/// character form a tree through <see cref="UpperPartOfBody"/>, rooted at the bone without a joint (the pelvis).
/// </summary>
public class PartOfBody : Component, ICollisionEnterHandler
{
    private const float PiercedMass = 6f;

    // Long chains would otherwise reach zero or negative masses; the last links simply share the lightest mass.
    private const float LightestMass = 1f;

    private TypePartOfBody _typePartOfBody;
    private CharacterRagdoll? _characterRagdoll;
    private Rigidbody? _rigidbody;
    private Collider? _collider;
    private CharacterJoint? _joint;
    private PartOfBody? _upperPartOfBody;
    private ObjectForArrowSticking? _forArrowSticking;
    private Arrow? _arrow;
    private bool _isUsed;
    private bool _piercedBody;

    /// <summary>The zone's kind.</summary>
    public TypePartOfBody TypePartOfBody
    {
        get => _typePartOfBody;
        set => _typePartOfBody = value;
    }

    /// <summary>The owning character.</summary>
    public CharacterRagdoll? CharacterRagdoll
    {
        get => _characterRagdoll;
        set => _characterRagdoll = value;
    }

    /// <summary>This bone's body: kinematic while the character lives.</summary>
    public Rigidbody? Rigidbody
    {
        get => _rigidbody;
        set => _rigidbody = value;
    }

    /// <summary>This bone's shape.</summary>
    public Collider? Collider
    {
        get => _collider;
        set => _collider = value;
    }

    /// <summary>The joint to the parent bone; null on the root bone.</summary>
    public CharacterJoint? Joint
    {
        get => _joint;
        set => _joint = value;
    }

    /// <summary>The zone of the parent bone, the one <see cref="Joint"/> connects to. Found from the joint when left unset.</summary>
    public PartOfBody? UpperPartOfBody
    {
        get => _upperPartOfBody;
        set => _upperPartOfBody = value;
    }

    /// <summary>The wall or prop the piercing arrow is heading for, if any.</summary>
    public ObjectForArrowSticking? ForArrowSticking => _forArrowSticking;

    /// <summary>The arrow that pierced this zone, if any.</summary>
    public Arrow? Arrow => _arrow;

    /// <summary>True once the whole character is a ragdoll: the zone takes no more arrows.</summary>
    public bool IsUsed => _isUsed;

    /// <summary>True while this zone hangs on a flying arrow.</summary>
    public bool PiercedBody
    {
        get => _piercedBody;
        protected set => _piercedBody = value;
    }

    /// <summary>
    /// An arrow hits this zone: kills the character and returns the body the arrow should carry, or null when the zone already
    /// belongs to a ragdoll (nothing changes then). The hit bone gets mass 6, its parent 5 and so on up to the root, so the limb
    /// drags the trunk rather than the other way round.
    /// </summary>
    public Rigidbody? GetPartOfBody()
    {
        if (_isUsed)
        {
            return null;
        }

        var mass = PiercedMass;
        for (var part = this; part != null; part = part._upperPartOfBody)
        {
            if (part._rigidbody != null)
            {
                part._rigidbody.Mass = MathF.Max(mass, LightestMass);
            }

            mass -= 1f;
        }

        _piercedBody = true;
        if (_rigidbody != null)
        {
            _rigidbody.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        }

        _characterRagdoll?.MakeRagdoll();
        return _rigidbody;
    }

    /// <summary>Remembers the arrow that carries this zone; when it sticks, the body is pinned where it struck.</summary>
    public void SetArrow(Arrow arrow)
    {
        ArgumentNullException.ThrowIfNull(arrow);
        _arrow?.RemoveCarriedPart(this);
        _arrow = arrow;
        _arrow.AddCarriedPart(this);
    }

    /// <summary>The arrow this zone rides on has stuck in <paramref name="o"/>: the zone is pinned there.</summary>
    public void ArrowStuckIn(Arrow arrow, ObjectForArrowSticking o)
    {
        if (arrow == _arrow)
        {
            AttachEnemy(o);
        }
    }

    /// <summary>The wall or prop ahead of the arrow; set by the arrow before <see cref="GetPartOfBody"/>.</summary>
    public void SetObject(ObjectForArrowSticking o) => _forArrowSticking = o;

    /// <summary>Marks the zone as part of a made ragdoll.</summary>
    public void SetUsed() => _isUsed = true;

    /// <summary>Fills <see cref="UpperPartOfBody"/> from the joint's connected body.</summary>
    public void RefreshUpperPartOfBody()
    {
        var connected = _joint?.ConnectedBody;
        if (connected != null && connected.IsAttached)
        {
            _upperPartOfBody = connected.SceneObject.GetComponent<PartOfBody>();
        }
    }

    /// <summary>The carried body has reached the arrow's wall ahead of the arrow: the arrow lets go of it.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (_piercedBody && _forArrowSticking != null && _arrow != null
            && collision.SceneObject.GetComponent<ObjectForArrowSticking>() == _forArrowSticking)
        {
            _arrow.ClearJoints();
        }
    }

    protected override void Awake()
    {
        if (_upperPartOfBody == null)
        {
            RefreshUpperPartOfBody();
        }
    }

    protected override void OnDestroy()
    {
        _arrow?.RemoveCarriedPart(this);
    }

    private void AttachEnemy(ObjectForArrowSticking o)
    {
        if (_arrow is not { } arrow)
        {
            return;
        }

        arrow.RemoveCarriedPart(this);
        arrow.StopArrow();
        arrow.ClearJoints();
        if (_collider != null)
        {
            _collider.IsTrigger = true;
        }

        if (_rigidbody != null)
        {
            o.SetConnectedBody(_rigidbody);
        }

        _piercedBody = false;
        _characterRagdoll?.SetDefaultDrag();
        _characterRagdoll?.ZeroVelocity();
    }
}
