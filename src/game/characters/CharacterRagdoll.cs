using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Animation;
using Fletch.Platform.Physics;
using Infrastructure;

namespace CharacterLevel;

/// <summary>
/// The one place where a character dies: <see cref="MakeRagdoll"/> stops the animation and hands every bone to physics.
/// Until then the bones' kinematic bodies follow the animated pose. Also deactivates the character once it falls below
/// <see cref="FallHeight"/>, dead or alive, without counting that as a death.
/// </summary>
public class CharacterRagdoll : MonoCache
{
    /// <summary>World height under which a character is taken to have fallen off the level, in metres.</summary>
    public const float FallHeight = -50f;

    private const float AliveDrag = 5f;
    private const float AliveAngularDrag = 0.05f;
    private const float RagdollDrag = 0.05f;
    // Metres per second the torso of a body let off its pin leaves the wall with: enough to tip it over its feet, not to throw it.
    private const float ReleaseTip = 1.5f;
    // A dead body lying so long with no part drifting farther than this from where it lay is at rest, however its small parts
    // tremble on their joints (a hand on its wrist's limits flicks at 10-25 rad/s without going anywhere); it is put to sleep then.
    // Judged by how far the parts go, not how fast they turn, so a falling, sliding or thrown body is never caught.
    private const float RestDrift = 0.05f;
    private const float RestTime = 1f;
    // A limb propped on a neighbour can rock on it for good, a few centimetres either way every half second, and each swing past
    // the drift above started that test over from wherever the limb then was. So a second test compares each part's mean place
    // over a second with its mean over the second before: a body whose means stay within the drift, no part ever farther than
    // this from its last mean, has gone nowhere and is at rest too. A body carried, sliding or pushed moves its means along.
    private const float RockReach = 0.2f;
    // Metres per second above which a dead body's parts are swept against what they fly at, and below which (every part) no longer.
    // At 6 m/s a part moves 10 cm in a normal step: a hand can go no deeper into anything than its own size.
    private const float SweptFrom = 6f;
    private const float SweptUntil = 3f;

    private PartOfBody[] _partsOfBody = Array.Empty<PartOfBody>();
    private Animator? _animator;
    private bool _isPreprocessing;
    private bool _isProjection;
    private bool _ignoreCollisions;
    private Collider[] _bodyTorso = Array.Empty<Collider>();
    private bool _isDied;
    private bool _checkHeight = true;
    private int _pins;
    private Vector3[] _restFrom = Array.Empty<Vector3>();
    private float _restFor;
    private bool _restStale;
    private Vector3[] _meanSum = Array.Empty<Vector3>();
    private Vector3[] _mean = Array.Empty<Vector3>();
    private float _meanFor;
    private int _meanFrames;
    private bool _hasMean;
    private bool _rockedOff;
    private bool _rocking;
    private bool _swept;

    // A death's handlers unsubscribe themselves as it is raised: a multicast delegate would allocate for each of them.
    private readonly ListenerList<Action<CharacterRagdoll>> _characterDied = new(12);

    /// <summary>
    /// Raised once, when the character turns into a ragdoll. Handlers still read <see cref="IsDied"/> as false for this
    /// character and must not call <see cref="MakeRagdoll"/> on it again.
    /// </summary>
    public event Action<CharacterRagdoll>? CharacterDied
    {
        add => _characterDied.Add(value);
        remove => _characterDied.Remove(value);
    }

    /// <summary>True once <see cref="MakeRagdoll"/> has finished.</summary>
    public bool IsDied => _isDied;

    /// <summary>Every hit zone of the character; element 0's height is the fall check. Set before the object goes live.</summary>
    public PartOfBody[] PartsOfBody
    {
        get => _partsOfBody;
        set => _partsOfBody = value ?? Array.Empty<PartOfBody>();
    }

    /// <summary>The animator stopped on death.</summary>
    public Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    /// <summary>Joint pre-processing applied to every zone's joint on the first frame.</summary>
    public bool IsPreprocessing
    {
        get => _isPreprocessing;
        set => _isPreprocessing = value;
    }

    /// <summary>Joint projection applied to every zone's joint on the first frame.</summary>
    public bool IsProjection
    {
        get => _isProjection;
        set => _isProjection = value;
    }

    /// <summary>When true, the zones of this character pass through each other (set up on the first frame).</summary>
    public bool IgnoreCollisions
    {
        get => _ignoreCollisions;
        set => _ignoreCollisions = value;
    }

    /// <summary>The torso shapes made triggers when the body is pinned to a wall.</summary>
    public Collider[] BodyTorso
    {
        get => _bodyTorso;
        set => _bodyTorso = value ?? Array.Empty<Collider>();
    }

    /// <summary>The hit zones, in the order set.</summary>
    public PartOfBody[] GetPartsOfBody() => _partsOfBody;

    /// <summary>Turns the character into a ragdoll and raises <see cref="CharacterDied"/>; does nothing on a dead one.</summary>
    public void MakeRagdoll()
    {
        if (_isDied)
        {
            return;
        }

        if (_animator != null)
        {
            _animator.Enabled = false;
        }

        PartsOfBodyUsed();
        MakeKinematic(false);
        SweepParts(true);
        SetDefaultDrag();
        StartRest();
        StartMeans();
        RaiseCharacterDied();
        _isDied = true;
    }

    // A body an arrow carries off flies at 20-30 m/s, its hands faster still: a hand (a 5 cm sphere) then went more than halfway
    // into a 0.6 m wall in one step, was pushed out of the wall's bottom face into the ground and out beneath that, and spun up
    // there between the ground pushing it down and the wrist pulling it up until the physics had to reset it. Swept, the parts
    // meet what they fly at on its near side. Sweeping costs the solver much (a level's physics step took half as long again with
    // every dead body swept while awake), and a slow body needs none, so it is done only while some part is fast.
    private void SweepParts(bool sweep)
    {
        _swept = sweep;
        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            var part = _partsOfBody[i];
            // A part an arrow pierced keeps the sweeping it has for its ride.
            if (part.Rigidbody is { } body && (sweep || !part.PiercedBody))
            {
                body.CollisionDetectionMode = sweep ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
            }
        }
    }

    // Called once the body is awake and dead: sweeping on while any part moves fast, off once every part is slow again.
    private void UpdateSweeping()
    {
        var fastest = 0f;
        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            if (_partsOfBody[i].Rigidbody is { IsKinematic: false } body)
            {
                fastest = MathF.Max(fastest, body.Velocity.LengthSquared());
            }
        }

        if (_swept ? fastest < SweptUntil * SweptUntil : fastest > SweptFrom * SweptFrom)
        {
            SweepParts(!_swept);
        }
    }

    private void RaiseCharacterDied()
    {
        using var raise = _characterDied.BeginRaise();
        for (var i = 0; i < raise.Count; i++)
        {
            raise[i](this);
        }
    }

    /// <summary>Adds the impulse <paramref name="direction"/> × <paramref name="force"/> to every spine zone. Call after <see cref="MakeRagdoll"/>.</summary>
    public void AddForce(float force, Vector3 direction)
    {
        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            var part = _partsOfBody[i];
            if (part.TypePartOfBody == TypePartOfBody.Spine && part.Rigidbody != null)
            {
                part.Rigidbody.AddForce(direction * force, ForceMode.Impulse);
            }
        }
    }

    /// <summary>Stops every zone's body.</summary>
    public void ZeroVelocity()
    {
        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            var body = _partsOfBody[i].Rigidbody;
            if (body != null)
            {
                body.Velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>The light drag of a tumbling ragdoll (0.05 per second) on every zone.</summary>
    public void SetDefaultDrag() => SetDrag(RagdollDrag);

    /// <summary>No drag at all, so the body falls freely once the arrow carrying it lets go.</summary>
    public void MakeSimpleGravity() => SetDrag(0f);

    /// <summary>
    /// Makes the torso shapes triggers, so a body pinned to a wall hangs without pushing against it. Counts the pins: each call is
    /// undone by one <see cref="ReleasePin"/>.
    /// </summary>
    public void MakeTorsoTrigger()
    {
        _pins++;
        SetTorsoTrigger(true);
    }

    /// <summary>
    /// Lets go of one pin (undoes one <see cref="MakeTorsoTrigger"/>). Once no pin holds the body, its torso is solid again and tips
    /// away from the wall along <paramref name="away"/> (a direction; its vertical part is ignored), so the body drops and lies on the
    /// ground. Left alone, a body pinned low stands on its own legs: it leaned on the wall and slid down it for seconds, its torso
    /// sinking into the wall and the ground.
    /// </summary>
    public void ReleasePin(Vector3 away)
    {
        if (_pins == 0 || --_pins > 0)
        {
            return;
        }

        SetTorsoTrigger(false);
        var flat = new Vector3(away.X, 0f, away.Z);
        var length = flat.Length();
        if (length < 1e-4f)
        {
            return;
        }

        // Added to what it has, so a body let off a moving wall keeps the wall's motion.
        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            var part = _partsOfBody[i];
            if (part.TypePartOfBody == TypePartOfBody.Spine && part.Rigidbody is { } body)
            {
                body.AddForce(flat * (ReleaseTip / length), ForceMode.VelocityChange);
            }
        }
    }

    /// <summary>After 5 s of real time freezes every zone in place (asleep and kinematic).</summary>
    public void DeactivateCharacter() => Tweens.DelayedCall(5f, Freeze);

    /// <summary>The fall check, and once dead the rest test that puts a lying body to sleep.</summary>
    public override void OnTick()
    {
        if (_checkHeight && _partsOfBody.Length > 0 && _partsOfBody[0].Transform.Position.Y < FallHeight)
        {
            _checkHeight = false;
            SceneObject.SetActive(false);
            return;
        }

        if (_isDied)
        {
            TestRest();
        }
    }

    private void TestRest()
    {
        // A body asleep costs one look here: its joints make it one island, which sleeps and wakes as a whole, so the first part
        // tells for all of them.
        if (_partsOfBody.Length == 0 || _partsOfBody[0].Rigidbody is not { IsKinematic: false, IsSleeping: false })
        {
            _restStale = true;
            return;
        }

        UpdateSweeping();

        // A pinned body hangs from its arrow; asleep or not, it is left to the pin.
        if (_restStale || _restFrom.Length != _partsOfBody.Length || _pins > 0)
        {
            StartRest();
            StartMeans();
            return;
        }

        var still = true;
        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            var body = _partsOfBody[i].Rigidbody;
            if (body != null && !body.IsKinematic && Vector3.DistanceSquared(body.Position, _restFrom[i]) > RestDrift * RestDrift)
            {
                StartRest();
                still = false;
                break;
            }
        }

        if (still)
        {
            _restFor += Time.DeltaTime;
        }

        if (!TestMeans() && (!still || _restFor < RestTime))
        {
            return;
        }

        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            if (_partsOfBody[i].Rigidbody is { IsKinematic: false, IsSleeping: false } body)
            {
                body.Sleep();
            }
        }
    }

    // True while the body's mean places over the last two seconds lie within the drift of each other and no part has since gone
    // farther than the reach from its last mean.
    private bool TestMeans()
    {
        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            if (_partsOfBody[i].Rigidbody is { IsKinematic: false } body)
            {
                var position = body.Position;
                _meanSum[i] += position;
                if (_hasMean && Vector3.DistanceSquared(position, _mean[i]) > RockReach * RockReach)
                {
                    _rockedOff = true;
                }
            }
        }

        _meanFrames++;
        _meanFor += Time.DeltaTime;
        if (_rockedOff)
        {
            _rocking = false;
        }

        if (_meanFor < RestTime)
        {
            return _rocking;
        }

        var rest = _hasMean && !_rockedOff;
        var frames = 1f / _meanFrames;
        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            var mean = _meanSum[i] * frames;
            if (Vector3.DistanceSquared(mean, _mean[i]) > RestDrift * RestDrift)
            {
                rest = false;
            }

            _mean[i] = mean;
            _meanSum[i] = Vector3.Zero;
        }

        _hasMean = true;
        _rockedOff = false;
        _meanFor = 0f;
        _meanFrames = 0;
        _rocking = rest;
        return rest;
    }

    private void StartMeans()
    {
        if (_mean.Length != _partsOfBody.Length)
        {
            _mean = new Vector3[_partsOfBody.Length];
            _meanSum = new Vector3[_partsOfBody.Length];
        }

        Array.Clear(_meanSum);
        _meanFor = 0f;
        _meanFrames = 0;
        _hasMean = false;
        _rockedOff = false;
        _rocking = false;
    }

    private void StartRest()
    {
        _restFor = 0f;
        _restStale = false;
        if (_restFrom.Length != _partsOfBody.Length)
        {
            _restFrom = new Vector3[_partsOfBody.Length];
        }

        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            if (_partsOfBody[i].Rigidbody is { } body)
            {
                _restFrom[i] = body.Position;
            }
        }
    }

    protected override void Start()
    {
        _restFrom = new Vector3[_partsOfBody.Length];
        _mean = new Vector3[_partsOfBody.Length];
        _meanSum = new Vector3[_partsOfBody.Length];
        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            var part = _partsOfBody[i];
            var joint = part.Joint;
            if (joint != null)
            {
                joint.EnablePreprocessing = _isPreprocessing;
                joint.EnableProjection = _isProjection;
                joint.ProjectionDistance = 0.1f;
                joint.TwistLimitSpring = joint.TwistLimitSpring with { Spring = 100f, Damper = 100f };
            }

            var body = part.Rigidbody;
            if (body != null)
            {
                body.Interpolation = RigidbodyInterpolation.None;
                body.CollisionDetectionMode = CollisionDetectionMode.Discrete;
                body.Drag = AliveDrag;
                body.AngularDrag = AliveAngularDrag;
            }
        }

        if (_ignoreCollisions)
        {
            for (var i = 0; i < _partsOfBody.Length; i++)
            {
                for (var j = 0; j < _partsOfBody.Length; j++)
                {
                    var a = _partsOfBody[i].Collider;
                    var b = _partsOfBody[j].Collider;
                    if (a != null && b != null)
                    {
                        Physics.IgnoreCollision(a, b);
                    }
                }
            }
        }
    }

    private void PartsOfBodyUsed()
    {
        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            var part = _partsOfBody[i];
            part.SetUsed();
            if (part.Rigidbody != null)
            {
                part.Rigidbody.Interpolation = RigidbodyInterpolation.Interpolate;
            }
        }
    }

    private void SetTorsoTrigger(bool trigger)
    {
        for (var i = 0; i < _bodyTorso.Length; i++)
        {
            _bodyTorso[i].IsTrigger = trigger;
        }
    }

    private void MakeKinematic(bool kinematic)
    {
        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            var body = _partsOfBody[i].Rigidbody;
            if (body != null)
            {
                body.IsKinematic = kinematic;
            }
        }
    }

    private void SetDrag(float drag)
    {
        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            var body = _partsOfBody[i].Rigidbody;
            if (body != null)
            {
                body.Drag = drag;
            }
        }
    }

    private void Freeze()
    {
        if (IsDestroyed)
        {
            return;
        }

        for (var i = 0; i < _partsOfBody.Length; i++)
        {
            var body = _partsOfBody[i].Rigidbody;
            if (body != null)
            {
                body.Sleep();
                body.IsKinematic = true;
            }
        }
    }
}
