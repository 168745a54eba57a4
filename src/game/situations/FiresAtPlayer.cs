using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Weapon;

namespace Level.Situations;

/// <summary>
/// One enemy patrols a loop while projectiles fly at the player at a steady rate; won when every enemy is dead. The fire does
/// not come from the patrolling enemy's hands, so shooting it first does not stop the fire: only the last death does.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The fire's steps are a routine body: the scheduler disposes them when the fire stops, and they hold nothing to release.")]
public sealed class FiresAtPlayer : EnemiesSituation
{
    /// <summary>Game seconds between two shots unless the level sets another rate.</summary>
    public const float DefaultShotRate = 4f;

    private Template? _projectile;
    private Transform? _projectileSpawnPoint;
    private Transform? _player;
    private Transform[] _movePoints = Array.Empty<Transform>();
    private float _shotRate = DefaultShotRate;
    private RoutineHandle _shoot;
    private readonly ShootingSteps _shooting;
    private Projectile[] _pool = [];
    private int _nextShot;
    private int _shotsFired;

    /// <summary>
    /// How many thrown things each situation keeps, made at load and thrown in turn. A throw reuses the one thrown longest ago,
    /// so the set covers those in the air at once plus those left lying where they fell short.
    /// </summary>
    public const int PoolSize = 4;

    public FiresAtPlayer() => _shooting = new ShootingSteps(this);

    /// <summary>What is fired: a template whose root carries a <see cref="Weapon.Projectile"/>.</summary>
    public Template? Projectile
    {
        get => _projectile;
        set => _projectile = value;
    }

    /// <summary>Where each projectile appears, unrotated.</summary>
    public Transform? ProjectileSpawnPoint
    {
        get => _projectileSpawnPoint;
        set => _projectileSpawnPoint = value;
    }

    /// <summary>The player's view; each projectile flies to where it is at the moment of the shot.</summary>
    public Transform? Player
    {
        get => _player;
        set => _player = value;
    }

    /// <summary>The closed patrol loop of enemy 0 (the patroller), at least one point; enemy 0 is put on point 0 when the situation goes live.</summary>
    public Transform[] MovePoints
    {
        get => _movePoints;
        set => _movePoints = value ?? Array.Empty<Transform>();
    }

    /// <summary>Game seconds between shots (4 by default); slow motion stretches the pause.</summary>
    public float ShotRate
    {
        get => _shotRate;
        set => _shotRate = value;
    }

    /// <summary>How many projectiles this situation has thrown.</summary>
    public int ShotsFired => _shotsFired;

    /// <summary>The projectile thrown last; null before the first shot.</summary>
    public Projectile? LastShot { get; private set; }

    /// <summary>True while projectiles are being fired.</summary>
    public bool IsShooting => _shoot.IsRunning;

    /// <summary>Puts enemy 0 on the first patrol point, so the level shows it where its patrol begins.</summary>
    public void OnValidate()
    {
        if (_movePoints.Length > 0 && Enemies.Length > 0)
        {
            Enemies[0].Transform.Position = _movePoints[0].Position;
        }
    }

    /// <summary>Enemy 0 sets off on its patrol and the fire opens at once.</summary>
    public override void FirstSituation()
    {
        // A patroller killed on the approach stays down: a patrol would drag its body around the loop.
        if (Enemies.Length > 0 && _movePoints.Length > 0 && !Enemies[0].Ragdoll.IsDied)
        {
            Enemies[0].MoveTo.CyclicMovement(_movePoints);
        }

        if (_projectile is not { } projectile || _projectileSpawnPoint is not { } spawnPoint || _player is not { } player
            || SceneObject.Scene is not { } scene)
        {
            Log.Error($"FiresAtPlayer '{Name}' has no projectile, spawn point or player to fire at; it holds its fire.");
            return;
        }

        _shoot.Stop();
        if (!FillPool(scene, projectile))
        {
            return;
        }

        _shooting.Begin(spawnPoint, player);
        _shoot = StartRoutine(_shooting);
    }

    /// <inheritdoc/>
    protected override bool BeginsOnArrival => true;

    /// <summary>Ceases fire; projectiles already in the air fly on.</summary>
    public void StopShooting() => _shoot.Stop();

    protected override void SituationResolvedInvoke()
    {
        base.SituationResolvedInvoke();
        StopShooting();
    }

    protected override void SituationHasFailedInvoke()
    {
        base.SituationHasFailedInvoke();
        StopShooting();
    }

    protected override void Awake()
    {
        OnValidate();
        base.Awake();

        // Every projectile that reaches the player reports a loss, so fire that went on after the first would report the
        // lost level again and again.
        Subscriptions.Add(h => LevelController.GameOver += h, h => LevelController.GameOver -= h, StopOnGameOver);
    }

    protected override void Start()
    {
        if (_projectile is { } projectile && SceneObject.Scene is { } scene)
        {
            FillPool(scene, projectile);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _shoot.Stop();
    }

    // Made behind the loading screen: every projectile of the set is built, joins the physics world once and is put away, so a
    // throw in play only wakes one (a new one each throw would make its objects, renderers and shapes on the frame it leaves).
    private bool FillPool(Fletch.Platform.Scene.Scene scene, Template template)
    {
        if (_pool.Length > 0)
        {
            return true;
        }

        var pool = new Projectile[PoolSize];
        var at = _projectileSpawnPoint?.Position ?? Transform.Position;
        for (var i = 0; i < pool.Length; i++)
        {
            var shot = scene.Instantiate(template, at, Quaternion.Identity);
            if (shot.GetComponent<Projectile>() is not { } projectile)
            {
                Log.Error($"FiresAtPlayer '{Name}': template '{template.Name}' has no Projectile; it holds its fire.");
                shot.Destroy();
                for (var j = 0; j < i; j++)
                {
                    pool[j].SceneObject.Destroy();
                }

                return false;
            }

            pool[i] = projectile;
        }

        PhysicsWorld.For(Engine).BuildPending();
        for (var i = 0; i < pool.Length; i++)
        {
            pool[i].SceneObject.SetActive(false);
        }

        _pool = pool;
        return true;
    }

    private void Throw(Vector3 from, Vector3 to)
    {
        var projectile = _pool[_nextShot];
        _nextShot = (_nextShot + 1) % _pool.Length;
        projectile.Rewind(from);
        projectile.MoveTo(to);
        _shotsFired++;
        LastShot = projectile;
    }

    private void StopOnGameOver(LossType lossType) => StopShooting();

    /// <summary>The fire: a throw at once, then one every <see cref="ShotRate"/> game seconds, for ever.</summary>
    private sealed class ShootingSteps : RoutineSteps
    {
        private readonly FiresAtPlayer _owner;
        private Transform? _spawnPoint;
        private Transform? _player;

        public ShootingSteps(FiresAtPlayer owner) => _owner = owner;

        public void Begin(Transform spawnPoint, Transform player)
        {
            _spawnPoint = spawnPoint;
            _player = player;
            State = 0;
        }

        public override bool MoveNext()
        {
            if (_spawnPoint is not { } spawnPoint || _player is not { } player)
            {
                return false;
            }

            _owner.Throw(spawnPoint.Position, player.Position);
            Current = Wait.Seconds(_owner._shotRate);
            return true;
        }

        protected override void OnIdle()
        {
            _spawnPoint = null;
            _player = null;
        }
    }
}
