using System.Numerics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Weapon;

namespace Level.Situations;

/// <summary>
/// One enemy patrols a loop while projectiles fly at the player at a steady rate; won when every enemy is dead. The fire does
/// not come from the patrolling enemy's hands, so shooting it first does not stop the fire: only the last death does.
/// </summary>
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
        _shoot = StartRoutine(Shooting(scene, projectile, spawnPoint, player));
    }

    /// <inheritdoc/>
    public override void StartSituation(IPathTravel pathsController)
    {
        base.StartSituation(pathsController);
        if (!IsSituationCompleted)
        {
            FirstSituation();
        }
    }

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

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _shoot.Stop();
    }

    private IEnumerator<Wait> Shooting(Fletch.Platform.Scene.Scene scene, Template template, Transform spawnPoint, Transform player)
    {
        while (true)
        {
            var shot = scene.Instantiate(template, spawnPoint.Position, Quaternion.Identity);
            var projectile = shot.GetComponent<Projectile>();
            if (projectile == null)
            {
                Log.Error($"FiresAtPlayer '{Name}': template '{template.Name}' has no Projectile; it holds its fire.");
                shot.Destroy();
                yield break;
            }

            projectile.MoveTo(player.Position);
            yield return Wait.Seconds(_shotRate);
        }
    }

    private void StopOnGameOver(LossType lossType) => StopShooting();
}
