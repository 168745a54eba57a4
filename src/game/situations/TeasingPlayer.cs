using CharacterLevel;

namespace Level.Situations;

/// <summary>Enemies that stand and taunt the player; won when every one of them is dead, however it died.</summary>
public sealed class TeasingPlayer : Situation
{
    // Taunts start out of step, each within this many real seconds.
    private const float TauntSpread = 2f;

    private Enemy[] _enemies = Array.Empty<Enemy>();
    private int _enemyDieIterator;
    private Action<CharacterRagdoll>? _wrapUpSituation;

    /// <summary>The enemies whose deaths are counted; set before the object goes live (subscriptions are made in <c>Awake</c>).</summary>
    public Enemy[] Enemies
    {
        get => _enemies;
        set => _enemies = value ?? Array.Empty<Enemy>();
    }

    /// <summary>How many of the enemies have died so far.</summary>
    public int EnemyDieIterator => _enemyDieIterator;

    /// <summary>Every living enemy starts taunting after its own random real-time delay.</summary>
    public override void FirstSituation()
    {
        for (var i = 0; i < _enemies.Length; i++)
        {
            var enemy = _enemies[i];
            if (!enemy.Ragdoll.IsDied)
            {
                enemy.AnimationCharacter.PlayTauntAnimation(true, TauntSpread);
            }
        }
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
