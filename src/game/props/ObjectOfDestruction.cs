using System.Numerics;
using CharacterLevel;
using Fletch.Platform;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Infrastructure;
using Player;

namespace Level;

/// <summary>
/// A prop that shatters once: a crate into planks, a bottle into shards, an apple into halves and chunks. While whole it is one
/// body and one shape; its pieces are built with it and wait inside, asleep on <see cref="PropLayers.Dormant"/> with their
/// renderers off, so that breaking only switches things over and allocates nothing. The pieces fly apart from the centre and
/// the whole object vanishes three real seconds later. Stacked props hang on the one below by a fixed joint; breaking one lets
/// everything above it fall.
/// </summary>
public class ObjectOfDestruction : MonoCache, IInteractiveObject, ICollisionEnterHandler
{
    private const float VanishDelay = 3f;
    private const float CapHeight = 15f;
    private const float FallOutHeight = -50f;
    private const float ExplosionForce = 5f;

    private List<Rigidbody> _partsRigidbodies = new();
    private List<Collider> _partsColliders = new();
    private List<Renderer> _partsRenderers = new();
    private readonly List<CharacterRagdoll> _ignoredEnemies = new();
    private Action? _vanish;
    private Sound.GameAudio? _audio;
    private bool _checkHeight;
    private bool _toHeight;

    /// <summary>Raised with the object when it shatters.</summary>
    public event Action<ObjectOfDestruction>? ObjectHasBeenDestroyed
    {
        // The stop that waits for the break takes its handler off in the break's own raise: a list, so that makes no delegate.
        add => _objectHasBeenDestroyed.Add(value);
        remove => _objectHasBeenDestroyed.Remove(value);
    }

    private readonly ListenerList<Action<ObjectOfDestruction>> _objectHasBeenDestroyed = new(4);

    /// <summary>Raised when the object hits a character's body part (and shatters on it).</summary>
    public event Action? ObjectShatteredAgainstCharacter;

    /// <summary>What breaking it sounds like: splintering wood for a crate, shattering glass for a bottle, and so on.</summary>
    public Sound.GameSound BreakSound { get; set; } = Sound.GameSound.CrateBreak;

    /// <summary>Pitch of the break sound: a small prop breaks higher.</summary>
    public float BreakPitch { get; set; } = 1f;

    /// <summary>The object holds a gem, which pops out when it breaks.</summary>
    public bool HasGem { get; set; }

    /// <summary>False: touching level geometry (anything that holds arrows) shatters it.</summary>
    public bool CanStandOnFloor { get; set; }

    /// <summary>The body of the whole object; kinematic unless something lets it fall.</summary>
    public Rigidbody? GeneralRigidbody { get; set; }

    /// <summary>The joint to the object below; destroyed at creation when there is none.</summary>
    public FixedJoint? FixedJoint { get; set; }

    public Collider? GeneralCollider { get; set; }

    /// <summary>What shows the whole object; hidden when it breaks.</summary>
    public Renderer? WholeRenderer { get; set; }

    /// <summary>The pieces' bodies, in the order of <see cref="PartsColliders"/>.</summary>
    public List<Rigidbody> PartsRigidbodies
    {
        get => _partsRigidbodies;
        set => _partsRigidbodies = value ?? new List<Rigidbody>();
    }

    /// <summary>The pieces' shapes, asleep while the object is whole.</summary>
    public List<Collider> PartsColliders
    {
        get => _partsColliders;
        set => _partsColliders = value ?? new List<Collider>();
    }

    /// <summary>What shows each piece; off while the object is whole.</summary>
    public List<Renderer> PartsRenderers
    {
        get => _partsRenderers;
        set => _partsRenderers = value ?? new List<Renderer>();
    }

    /// <summary>The gem inside; cleared at creation when <see cref="HasGem"/> is false.</summary>
    public LevelGem? LevelGem { get; set; }

    /// <summary>The object standing on this one, if any.</summary>
    public ObjectOfDestruction? UpperObjectOfDestruction { get; set; }

    /// <summary>The body this object is jointed to, if any.</summary>
    public Rigidbody? LowerConnectBody { get; set; }

    /// <summary>Characters the object must not break on (the one carrying it); their parts are ignored once the object starts.</summary>
    public List<CharacterRagdoll> IgnoredEnemies => _ignoredEnemies;

    /// <summary>True while whole.</summary>
    public virtual bool IsActive { get; set; } = true;

    /// <summary>True while the per-tick height checks run.</summary>
    public bool CheckHeight => _checkHeight;

    public virtual void Activate()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        _checkHeight = false;
        if (LevelGem != null)
        {
            LevelGem.PlayJumpAnimation();
        }

        DestroyObject();
        DestroyUpperConnect();
        using (var raise = _objectHasBeenDestroyed.BeginRaise())
        {
            for (var i = 0; i < raise.Count; i++)
            {
                raise[i](this);
            }
        }
    }

    public virtual void SetArrow(Arrow arrow)
    {
    }

    /// <summary>Lets the whole object fall under gravity.</summary>
    public void MakePhysics()
    {
        if (GeneralRigidbody != null)
        {
            GeneralRigidbody.IsKinematic = false;
        }
    }

    /// <summary>Keeps the object from breaking on the body parts of <paramref name="enemy"/>.</summary>
    public void IgnoreEnemy(CharacterRagdoll enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        if (GeneralCollider == null)
        {
            return;
        }

        var world = PhysicsWorld.For(Engine);
        var parts = enemy.GetPartsOfBody();
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Collider is { } collider)
            {
                world.IgnoreCollision(GeneralCollider, collider);
            }
        }
    }

    /// <summary>Turns on the per-tick checks: the cap on a flight upward and the fall out of the level.</summary>
    public void ActivateCheckHeight() => _checkHeight = true;

    /// <summary>Listens to changes of the time scale; the mass stays as it is.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Each object subscribes its own to the slow-motion service")]
    public void ChangeMass()
    {
    }

    public override void OnTick()
    {
        if (!_checkHeight)
        {
            return;
        }

        HandleHeightCheck();
        HandlePartsCheck();
    }

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.SceneObject;
        if (other.GetComponent<PartOfBody>() != null)
        {
            Activate();
            ObjectShatteredAgainstCharacter?.Invoke();
        }

        if (!CanStandOnFloor && other.GetComponent<ObjectForArrowSticking>() != null)
        {
            Activate();
        }
    }

    protected override void Awake()
    {
        _vanish = Vanish;
        _audio = Sound.GameAudio.For(Engine);
        PropLayers.Prepare(PhysicsWorld.For(Engine));
        if (FixedJoint != null)
        {
            if (LowerConnectBody != null)
            {
                FixedJoint.ConnectedBody = LowerConnectBody;
                FixedJoint.Enabled = true;
            }
            else
            {
                // A joint without a body would pin the object to the world.
                FixedJoint.Enabled = false;
                FixedJoint.DestroySelf();
                FixedJoint = null;
            }
        }

        if (HasGem && LevelGem != null)
        {
            LevelGem.SceneObject.SetActive(true);
        }
        else
        {
            LevelGem = null;
        }

        // The pieces sit inside the whole and inside each other; asleep they touch nothing, and once flying they pass through
        // each other (their layer ignores itself), so they never push each other apart.
        for (var i = 0; i < _partsColliders.Count; i++)
        {
            PropLayers.Sleep(_partsColliders[i]);
        }

        for (var i = 0; i < _partsRigidbodies.Count; i++)
        {
            _partsRigidbodies[i].IsKinematic = true;
        }
    }

    protected override void Start()
    {
        // Hidden only now, after the render list took them in once: showing them when the prop breaks then finds room there.
        for (var i = 0; i < _partsRenderers.Count; i++)
        {
            _partsRenderers[i].Enabled = false;
        }

        for (var i = 0; i < _ignoredEnemies.Count; i++)
        {
            IgnoreEnemy(_ignoredEnemies[i]);
        }
    }

    /// <summary>Switches from the whole to the pieces and sends them flying from the centre.</summary>
    protected void DestroyObject()
    {
        if (GeneralRigidbody != null)
        {
            GeneralRigidbody.IsKinematic = true;
        }

        if (GeneralCollider != null)
        {
            PropLayers.Sleep(GeneralCollider);
        }

        if (WholeRenderer != null)
        {
            WholeRenderer.Enabled = false;
        }

        var centre = Transform.Position;
        _audio?.PlayAt(BreakSound, centre, 1f, BreakPitch);
        for (var i = 0; i < _partsRigidbodies.Count; i++)
        {
            var body = _partsRigidbodies[i];
            var away = body.Transform.Position - centre;
            var length = away.Length();
            var direction = length < 0.00001f ? Vector3.Zero : away / length;
            body.IsKinematic = false;
            body.AddForce(direction * ExplosionForce, ForceMode.Impulse);
            if (i < _partsColliders.Count)
            {
                PropLayers.Wake(_partsColliders[i]);
            }

            if (i < _partsRenderers.Count)
            {
                _partsRenderers[i].Enabled = true;
            }
        }

        Tweens.DelayedCall(VanishDelay, _vanish!, ignoreTimeScale: true);
    }

    /// <summary>Breaks the joints of this object and of everything stacked on it, so the stack falls freely.</summary>
    protected void DestroyUpperConnect()
    {
        var current = this;
        // A mistaken loop of stacks must not hang the game: no stack is taller than this.
        for (var guard = 0; current != null && guard < 256; guard++)
        {
            if (current.FixedJoint != null)
            {
                if (!current.FixedJoint.IsDestroyed)
                {
                    current.FixedJoint.Enabled = false;
                    current.FixedJoint.DestroySelf();
                }

                current.FixedJoint = null;
            }

            current = current.UpperObjectOfDestruction;
        }
    }

    private void HandleHeightCheck()
    {
        if (_toHeight || Transform.LocalPosition.Y <= CapHeight || GeneralRigidbody == null)
        {
            return;
        }

        _toHeight = true;
        var body = GeneralRigidbody;
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = false;
        // A body made dynamic again keeps the motion it had, so the stop is set on the dynamic body too.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    private void HandlePartsCheck()
    {
        for (var i = 0; i < _partsColliders.Count; i++)
        {
            if (_partsColliders[i].Transform.Position.Y < FallOutHeight)
            {
                Activate();
                return;
            }
        }
    }

    private void Vanish()
    {
        if (!IsDestroyed)
        {
            SceneObject.SetActive(false);
        }
    }
}
