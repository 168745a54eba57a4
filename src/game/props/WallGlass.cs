using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Player;

namespace Level;

/// <summary>
/// A glass pane that bursts when an arrow passes through it. Its shards wait asleep inside the pane (see <see cref="PropLayers"/>),
/// drop when it breaks and, four real seconds later, freeze where they lie and stop blocking anything.
/// </summary>
public sealed class WallGlass : Component
{
    private const float FreezeDelay = 4f;

    private List<Collider> _partsColliders = new();
    private List<Rigidbody> _partsRigidbody = new();
    private List<Renderer> _partsRenderers = new();
    private Action<Collider>? _onTriggerEnter;
    private Action? _freeze;
    private Sound.GameAudio? _audio;
    private bool _broken;

    /// <summary>Raised when an arrow breaks the glass.</summary>
    public event Action? GlassWallIsShattered;

    /// <summary>The trigger arrows pass through, with the pane that shows while whole.</summary>
    public SceneObject? GlassTrigger { get; set; }

    /// <summary>The shards' shapes, in the order of <see cref="PartsRigidbody"/>.</summary>
    public List<Collider> PartsColliders
    {
        get => _partsColliders;
        set => _partsColliders = value ?? new List<Collider>();
    }

    /// <summary>The shards' bodies.</summary>
    public List<Rigidbody> PartsRigidbody
    {
        get => _partsRigidbody;
        set => _partsRigidbody = value ?? new List<Rigidbody>();
    }

    /// <summary>What shows each shard; off while the pane is whole.</summary>
    public List<Renderer> PartsRenderers
    {
        get => _partsRenderers;
        set => _partsRenderers = value ?? new List<Renderer>();
    }

    /// <summary>True once the glass has burst.</summary>
    public bool IsBroken => _broken;

    /// <summary>Breaks the pane into falling shards; a second call does nothing.</summary>
    public void BreakGlass()
    {
        if (_broken)
        {
            return;
        }

        _broken = true;
        // A pane is a big sheet of glass: deeper than a bottle.
        _audio?.PlayAt(Sound.GameSound.BottleBreak, Transform.Position, 1f, 0.75f);
        GlassTrigger?.SetActive(false);
        for (var i = 0; i < _partsRigidbody.Count; i++)
        {
            if (i < _partsRenderers.Count)
            {
                _partsRenderers[i].Enabled = true;
            }

            if (i < _partsColliders.Count)
            {
                PropLayers.Wake(_partsColliders[i]);
            }

            _partsRigidbody[i].IsKinematic = false;
        }

        Tweens.DelayedCall(FreezeDelay, _freeze!, ignoreTimeScale: true);
        StopMovingWall();
    }

    protected override void Awake()
    {
        _freeze = Freeze;
        _onTriggerEnter = OnGlassEntered;
        _audio = Sound.GameAudio.For(Engine);
        PropLayers.Prepare(PhysicsWorld.For(Engine));
        for (var i = 0; i < _partsColliders.Count; i++)
        {
            PropLayers.Sleep(_partsColliders[i]);
        }

        for (var i = 0; i < _partsRigidbody.Count; i++)
        {
            _partsRigidbody[i].IsKinematic = true;
        }

        if (GlassTrigger?.GetComponent<TriggerObserver>() is { } observer)
        {
            Subscriptions.Add(h => observer.TriggerEnter += h, h => observer.TriggerEnter -= h, _onTriggerEnter);
        }
    }

    protected override void Start()
    {
        // Hidden only now, after the render list took them in once: showing them when the pane bursts then finds room there.
        for (var i = 0; i < _partsRenderers.Count; i++)
        {
            _partsRenderers[i].Enabled = false;
        }
    }

    private void OnGlassEntered(Collider other)
    {
        if (_broken || (other.SceneObject.GetComponent<Arrow>() == null && other.AttachedRigidbody?.SceneObject.GetComponent<Arrow>() == null))
        {
            return;
        }

        BreakGlass();
        GlassWallIsShattered?.Invoke();
    }

    // A pane set in a travelling wall stops the wall: the window it sits in is a child of the wall.
    private void StopMovingWall() => Transform.Parent?.Parent?.SceneObject.GetComponent<MovingWall>()?.Stop();

    // The shards stay where they fell, and no longer block arrows, bodies or the player's path.
    private void Freeze()
    {
        if (IsDestroyed)
        {
            return;
        }

        for (var i = 0; i < _partsRigidbody.Count; i++)
        {
            _partsRigidbody[i].IsKinematic = true;
            if (i < _partsColliders.Count)
            {
                PropLayers.Sleep(_partsColliders[i]);
            }
        }
    }
}
