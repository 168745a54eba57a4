using CharacterLevel;

namespace Level.Situations;

/// <summary>
/// Enemies that hop back and forth between their landing points, starting when the player is half-way along the path to
/// them; won when every one of them is dead. Enemies shot from the path before then never hop.
/// </summary>
public sealed class JumpingEnemies : Situation
{
    // Fraction of the approach after which the enemies start hopping.
    private const float EarlyStartPoint = 0.5f;

    private Enemy[] _enemies = Array.Empty<Enemy>();
    private int _enemyDieIterator;
    private bool _earlyStart;
    private Action<CharacterRagdoll>? _wrapUpSituation;

    /// <summary>The hoppers, each with its landing points set; set before the object goes live.</summary>
    public Enemy[] Enemies
    {
        get => _enemies;
        set => _enemies = value ?? Array.Empty<Enemy>();
    }

    /// <summary>How many of the enemies have died so far.</summary>
    public int EnemyDieIterator => _enemyDieIterator;

    /// <summary>True once the hopping was started on the approach.</summary>
    public bool IsEarlyStarted => _earlyStart;

    /// <summary>Every living enemy starts hopping, unless the situation is already won.</summary>
    public override void FirstSituation()
    {
        if (IsSituationCompleted)
        {
            return;
        }

        for (var i = 0; i < _enemies.Length; i++)
        {
            var enemy = _enemies[i];
            var jump = enemy.EnemyJump;
            if (!enemy.Ragdoll.IsDied && jump != null && !jump.IsJumping)
            {
                jump.StartJump(0f);
            }
        }
    }

    /// <inheritdoc/>
    public override void EarlyStart(float pathTraveled)
    {
        if (!_earlyStart && pathTraveled > EarlyStartPoint)
        {
            _earlyStart = true;
            FirstSituation();
        }
    }

    /// <inheritdoc/>
    public override void StartSituation(IPathTravel pathsController)
    {
        base.StartSituation(pathsController);
        if (!_earlyStart)
        {
            FirstSituation();
        }
    }

    protected override void Awake()
    {
        _wrapUpSituation = WrapUpSituation;
        for (var i = 0; i < _enemies.Length; i++)
        {
            _enemies[i].Ragdoll.CharacterDied += _wrapUpSituation;
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < _enemies.Length; i++)
        {
            _enemies[i].Ragdoll.CharacterDied -= _wrapUpSituation;
        }
    }

    private void WrapUpSituation(CharacterRagdoll ragdoll)
    {
        ragdoll.CharacterDied -= _wrapUpSituation;
        _enemyDieIterator++;
        if (_enemyDieIterator >= _enemies.Length)
        {
            SituationResolvedInvoke();
        }
    }
}
