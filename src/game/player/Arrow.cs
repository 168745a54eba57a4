using System.Numerics;
using CharacterLevel;
using Fletch.Platform;
using Fletch.Platform.Physics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Helpers.FxManager;
using Infrastructure;
using Level;

namespace Player;

/// <summary>
/// One pooled arrow. Released by <see cref="PlayerShooting"/>, it is steered onto its flight target, then flies straight under
/// its own power and sticks in <see cref="ObjectForArrowSticking"/> surfaces. It stays kinematic (and a trigger) in flight, so
/// every contact arrives as a trigger entry; it only turns dynamic once something holds it. Bodies it pierces ride on it on
/// fixed joints and are pinned where it sticks; they stay there until the pool hands this arrow out again.
/// </summary>
public class Arrow : MonoCache, ITriggerEnterHandler
{
    private const float FlightEndDelay = 2f;
    private const float CarryingFlyTime = 2f;
    private const float ArmourSolidDelay = 0.2f;
    private const float ArmourPush = 500f;
    private const float ArmourSpin = 10f;
    private const float HeadThudPitch = 0.55f;
    private const float LookAheadDistance = 1000f;

    private readonly List<CharacterRagdoll> _enemyRagdolls = new(4);
    private readonly List<FixedJoint> _fixedJoints = new(4);
    // The joints this arrow carries bodies on, kept and switched off between flights; the first are made with the arrow, enough
    // for the crowds of the later levels (an arrow through three bodies in a row).
    private readonly List<FixedJoint> _carryJoints = new(4);
    private const int ReadyCarryJoints = 4;
    private readonly List<PartOfBody> _carriedParts = new(4);
    private readonly List<PartOfBody> _stuckScratch = new(4);
    private SteeringRoutine? _steering;
    private FixedJoint? _wallFixedJoint;
    private SlowMoSystem? _slowMoSystem;
    private Sound.GameAudio? _audio;
    private RoutineHandle _moveToDirection;
    private ObjectForArrowSticking? _forArrowSticking;
    // Made once per arrow, not per flight: the pool reuses arrows for the whole level.
    private readonly Action _afterFlightEnded;
    private readonly Action _becomeSolid;
    private PhysicsWorld _physics = null!;
    // The builder's Rigidbody, checked at Awake; flights only happen after it.
    private Rigidbody _body = null!;
    private Random? _random;
    private bool _glancePending;
    private bool _canShot;
    private bool _flightEndPending;
    private float _time;
    private float _flyTime = 6f;
    private float _defaultFlyTime = 6f;
    private bool _piercedBody;
    private float _defaultForce = 20f;
    private float _force = 20f;

    public Arrow()
    {
        _afterFlightEnded = AfterFlightEnded;
        _becomeSolid = BecomeSolid;
    }

    /// <summary>Raised when the arrow stops in a sticking surface.</summary>
    public event Action<ObjectForArrowSticking>? ArrowStuck;

    /// <summary>Raised when this arrow pierces a body part and takes it along, with the arrow and the part (hit feedback).</summary>
    public event Action<Arrow, PartOfBody>? PartHit;

    /// <summary>Raised when this arrow glances off worn armour, with the arrow and the piece (hit feedback).</summary>
    public event Action<Arrow, Armor>? GlancedOff;

    /// <summary>Where the arrow's point is: the hit effect's place, or the arrow's own without one.</summary>
    public Vector3 TipPosition => EffectHitPosition?.Position ?? Transform.Position;

    public ArrowView? ArrowView { get; set; }

    /// <summary>The trail, shown only in flight.</summary>
    public SceneObject? Effect { get; set; }

    /// <summary>Near the tip: where hit effects appear.</summary>
    public Transform? EffectHitPosition { get; set; }

    /// <summary>What the look-ahead ray may hit when a body is pierced (not the shapes props keep asleep).</summary>
    public LayerMask LayerMask { get; set; } = LayerMask.Everything.Without(Layers.Ragdoll).Without(PropLayers.Dormant);

    public Rigidbody? Rigidbody { get; set; }

    public Collider? Collider { get; set; }

    /// <summary>Flight speed in units per game second at normal speed; read once, when the arrow is created.</summary>
    public float Force
    {
        // The normal-speed figure, as the doc says: the live one is divided by the time scale in slow motion, and a reader
        // that led its aim with it (the built-in player) missed once the arrow it read had been woken.
        get => _defaultForce;
        set => _force = _defaultForce = value;
    }

    /// <summary>Game seconds a free arrow flies before it is taken out.</summary>
    public float FlyTime
    {
        get => _defaultFlyTime;
        set => _defaultFlyTime = _flyTime = value;
    }

    /// <summary>True while the arrow is in flight; contacts count only then.</summary>
    public bool CanShot => _canShot;

    /// <summary>The surface this arrow last stuck in (kept after a reset).</summary>
    public ObjectForArrowSticking? StuckIn => _forArrowSticking;

    /// <summary>The ragdolls this arrow has pierced, in order of hit.</summary>
    public IReadOnlyList<CharacterRagdoll> EnemyRagdolls => _enemyRagdolls;

    /// <summary>Current speed in units per game second.</summary>
    public float CurrentForce => _force;

    protected List<CharacterRagdoll> Ragdolls => _enemyRagdolls;

    public void Constructor(SlowMoSystem slowMoSystem) => _slowMoSystem = slowMoSystem;

    /// <summary>Releases the arrow at <paramref name="target"/>, whose placement now becomes its line of flight.</summary>
    public void Shot(Transform target)
    {
        Effect?.SetActive(true);
        _canShot = true;
        _moveToDirection.Stop();
        _moveToDirection = StartRoutine(_steering!.For(target));
    }

    /// <summary>Full reset for reuse: lets go of everything it holds and goes back to a kinematic trigger.</summary>
    public virtual void ClearArrow()
    {
        _flightEndPending = false;
        _glancePending = false;
        ClearJoints();
        if (_forArrowSticking != null && !_forArrowSticking.IsDestroyed)
        {
            // Still where it stuck: the bodies it pinned fall back towards where it came from.
            var away = -Transform.Forward;
            for (var i = 0; i < _enemyRagdolls.Count; i++)
            {
                if (!_enemyRagdolls[i].IsDestroyed)
                {
                    _forArrowSticking.ClearCharacterFixedJoint(_enemyRagdolls[i], away);
                }
            }
        }

        ObjectForArrowSticking.Release(_wallFixedJoint);
        _wallFixedJoint = null;
        Effect?.SetActive(false);
        _piercedBody = false;
        _canShot = false;
        _time = 0f;
        _flyTime = _defaultFlyTime;
        if (Rigidbody != null)
        {
            Rigidbody.IsKinematic = true;
        }

        if (Collider != null)
        {
            Collider.IsTrigger = true;
        }

        _fixedJoints.Clear();
        _enemyRagdolls.Clear();
    }

    /// <summary>Stops flying where it is.</summary>
    public void StopArrow()
    {
        StopMoveToDirection();
        _canShot = false;
        _time = 0f;
        Effect?.SetActive(false);
    }

    /// <summary>Lets go of the carried bodies (the list is emptied only by <see cref="ClearArrow"/>).</summary>
    public void ClearJoints()
    {
        for (var i = 0; i < _fixedJoints.Count; i++)
        {
            var joint = _fixedJoints[i];
            if (!joint.IsDestroyed)
            {
                joint.Enabled = false;
                joint.ConnectedBody = null;
            }
        }
    }

    public void StopMoveToDirection() => _moveToDirection.Stop();

    /// <summary>Takes the bodies this arrow carried out of the scene.</summary>
    public void DestroyEnemiesBody()
    {
        for (var i = 0; i < _enemyRagdolls.Count; i++)
        {
            if (!_enemyRagdolls[i].IsDestroyed)
            {
                _enemyRagdolls[i].SceneObject.SetActive(false);
            }
        }
    }

    public virtual void OnTriggerEnter(Collider other)
    {
        if (!_canShot)
        {
            return;
        }

        var touched = other.SceneObject;
        if (!_piercedBody && touched.GetComponent<Armor>() is { } armor)
        {
            GlanceOff(armor);
            return;
        }

        ActivateInteractive(touched);

        if (touched.GetComponent<PartOfBody>() is { CharacterRagdoll: { IsDied: false } ragdoll } part && _enemyRagdolls.IndexOfReference(ragdoll) < 0)
        {
            Pierce(part, ragdoll);
        }

        if (touched.GetComponent<ObjectForArrowSticking>() is { } sticking)
        {
            StickInto(sticking);
        }
        else if (_piercedBody && !other.IsTrigger && other.AttachedRigidbody == null)
        {
            // Solid ground that holds no arrows (the ground itself, a post): the arrow flies on into it, but what it carries stays
            // on this side. Carried on, a body skewered from eye height was dragged down through the ground and beneath it, where
            // the ground pushed its parts down while the joints pulled them up until one ran away.
            ClearJoints();
        }
    }

    /// <summary>Sets off an interactive prop the arrow touched; the flight goes on.</summary>
    protected void ActivateInteractive(SceneObject touched)
    {
        if (touched.GetComponent<Level.IInteractiveObject>() is { } interactive)
        {
            interactive.SetArrow(this);
            interactive.Activate();
            SpawnHitEffect();
        }
    }

    public virtual void StopInArrowSticking(ObjectForArrowSticking objectForArrowSticking)
    {
        StopArrow();
        RaiseArrowStuck(objectForArrowSticking);
    }

    /// <summary>
    /// <paramref name="part"/> rides on this arrow and is pinned where it sticks (told after <see cref="ArrowStuck"/>'s
    /// listeners). A list rather than the event: adding a second listener to an event makes a new delegate each time.
    /// </summary>
    public void AddCarriedPart(PartOfBody part)
    {
        if (_carriedParts.IndexOfReference(part) < 0)
        {
            _carriedParts.Add(part);
        }
    }

    /// <summary>Stops telling <paramref name="part"/> where this arrow sticks.</summary>
    public void RemoveCarriedPart(PartOfBody part)
    {
        var index = _carriedParts.IndexOfReference(part);
        if (index >= 0)
        {
            _carriedParts.RemoveAt(index);
        }
    }

    protected override void Awake()
    {
        _physics = PhysicsWorld.For(Engine);
        _audio = Sound.GameAudio.For(Engine);
        _body = Require(Rigidbody);
        _steering ??= new SteeringRoutine(this);
        for (var i = _carryJoints.Count; i < ReadyCarryJoints; i++)
        {
            _carryJoints.Add(SceneObject.AddComponent(new FixedJoint { Enabled = false }));
        }
        if (_slowMoSystem is { } slowMo)
        {
            Subscriptions.Add(h => slowMo.TimeScaleChanged += h, h => slowMo.TimeScaleChanged -= h, ChangeForce);
        }

        // An arrow first woken during slow motion must not fly at the normal-speed rate.
        ChangeForce();
    }


    protected override void FixedUpdate()
    {
        if (FlyStep())
        {
            EndFlight();
        }
    }

    /// <summary>One physics step of flight; true when the flight time is up.</summary>
    protected bool FlyStep()
    {
        if (!_canShot || Rigidbody == null)
        {
            return false;
        }

        _time += Time.DeltaTime;
        Rigidbody.MovePosition(Rigidbody.Position + Transform.Forward * (_force * Time.FixedDeltaTime));
        return _time > _flyTime;
    }

    /// <summary>Ends a flight that hit nothing in time: the arrow vanishes and is reset two real seconds later.</summary>
    protected virtual void EndFlight()
    {
        _canShot = false;
        _body.IsKinematic = false;
        _time = 0f;
        ClearJoints();
        SceneObject.SetActive(false);
        for (var i = 0; i < _enemyRagdolls.Count; i++)
        {
            if (!_enemyRagdolls[i].IsDestroyed)
            {
                _enemyRagdolls[i].MakeSimpleGravity();
            }
        }

        _flightEndPending = true;
        Tweens.DelayedCall(FlightEndDelay, _afterFlightEnded, ignoreTimeScale: true);
    }

    /// <summary>The arrow's body, checked at <c>Awake</c>.</summary>
    protected Rigidbody Body => _body;

    protected void SpawnHitEffect()
    {
        if (EffectHitPosition != null)
        {
            FXManager.Instance?.SpawnFX(FxEnum.Hit, EffectHitPosition.Position, 1f);
        }
    }

    protected void RaiseArrowStuck(ObjectForArrowSticking objectForArrowSticking)
    {
        ArrowStuck?.Invoke(objectForArrowSticking);
        if (_carriedParts.Count == 0)
        {
            return;
        }

        // A part lets go of the arrow as it is pinned: the list changes while it is told.
        _stuckScratch.Clear();
        _stuckScratch.AddRange(_carriedParts);
        for (var i = 0; i < _stuckScratch.Count; i++)
        {
            _stuckScratch[i].ArrowStuckIn(this, objectForArrowSticking);
        }

        _stuckScratch.Clear();
    }

    protected virtual void StickInto(ObjectForArrowSticking sticking)
    {
        // A body carried into a wall lands with the heavy thunk of a pin; a bare arrow with its surface's knock.
        _audio?.PlayAt(_enemyRagdolls.Count > 0 ? Sound.GameSound.ArrowPin
            : sticking.Surface == Sound.HitSurface.Stone ? Sound.GameSound.HitStone : Sound.GameSound.HitWood, Transform.Position);
        _forArrowSticking = sticking;
        SpawnHitEffect();
        _wallFixedJoint = sticking.SetConnectedBody(_body);
        _body.IsKinematic = false;
        StopInArrowSticking(sticking);
        for (var i = 0; i < _fixedJoints.Count; i++)
        {
            var joint = _fixedJoints[i];
            if (!joint.IsDestroyed && joint.Enabled)
            {
                joint.ConnectedBody = null;
            }
        }
    }

    // Armour only stops an arrow that carries nothing: it bounces off up and away and tumbles down as a loose stick.
    private void GlanceOff(Armor armor)
    {
        GlancedOff?.Invoke(this, armor);
        _audio?.PlayAt(Sound.GameSound.HitMetal, Transform.Position, 1f, 0.9f + (0.2f * (float)(_random ??= Engine.Random).NextDouble()));
        StopArrow();
        var body = _body;
        body.IsKinematic = false;
        _glancePending = true;
        Tweens.DelayedCall(ArmourSolidDelay, _becomeSolid, ignoreTimeScale: true);
        body.Velocity = Vector3.Zero;
        var away = Transform.Position - armor.Transform.Position + Vector3.UnitY;
        var length = away.Length();
        body.AddForce(length > 0.00001f ? away / length * ArmourPush : Vector3.Zero);
        var random = _random ??= Engine.Random;
        body.AddRelativeTorque(new Vector3(RandomSpin(random), RandomSpin(random), 0f));
    }

    private static float RandomSpin(Random random) => (float)(random.NextDouble() * 2.0 - 1.0) * ArmourSpin;

    private void BecomeSolid()
    {
        if (_glancePending && !IsDestroyed && Collider != null)
        {
            Collider.IsTrigger = false;
        }

        _glancePending = false;
    }

    private void Pierce(PartOfBody part, CharacterRagdoll ragdoll)
    {
        if (part.TypePartOfBody == TypePartOfBody.Head)
        {
            _slowMoSystem?.TempSlowMo();
            _audio?.Play(Sound.GameSound.HeadHit);
            // A second, lower knock under the head hit: it has to land heavier than a hit anywhere else.
            _audio?.PlayAt(Sound.GameSound.HitFlesh, Transform.Position, 1f, HeadThudPitch);
        }

        _audio?.PlayAt(Sound.GameSound.HitFlesh, Transform.Position);

        SpawnHitEffect();
        if (_physics.Raycast(Transform.Position, Transform.Forward, LookAheadDistance, LayerMask, out var hit)
            && hit.Transform.SceneObject.GetComponent<ObjectForArrowSticking>() is { } ahead)
        {
            part.SetObject(ahead);
        }

        // From now on the speed is fixed: a skewered body keeps the pace it was hit at, slow motion or not.
        _piercedBody = true;
        _time = 0f;
        _flyTime = CarryingFlyTime;
        _force = _defaultForce;
        var joint = TakeCarryJoint();
        joint.ConnectedBody = part.GetPartOfBody();
        joint.Enabled = true;
        part.SetArrow(this);
        _enemyRagdolls.Add(ragdoll);
        _fixedJoints.Add(joint);
        PartHit?.Invoke(this, part);
    }

    // A carrying joint this flight does not use yet; one more is made only when an arrow skewers more bodies than ever before.
    private FixedJoint TakeCarryJoint()
    {
        for (var i = 0; i < _carryJoints.Count; i++)
        {
            var joint = _carryJoints[i];
            if (!joint.IsDestroyed && !joint.Enabled && _fixedJoints.IndexOfReference(joint) < 0)
            {
                return joint;
            }
        }

        var made = SceneObject.AddComponent(new FixedJoint { Enabled = false });
        _carryJoints.Add(made);
        return made;
    }

    private void ChangeForce()
    {
        if (!_piercedBody)
        {
            _force = _defaultForce / Time.TimeScale;
        }
    }

    private void AfterFlightEnded()
    {
        // The pool may have handed this arrow out again meanwhile; that reset already happened and a new flight is under way.
        if (!_flightEndPending || IsDestroyed)
        {
            return;
        }

        DestroyEnemiesBody();
        ClearArrow();
    }
}
