using System.Numerics;
using CharacterLevel;

namespace Level.Situations;

/// <summary>
/// A situation won by killing its enemies: it counts their deaths, however they died, and reports the resolution when the last
/// one falls. Kinds whose enemies attack share the walk at the player and the knife blow on arrival.
/// </summary>
public abstract class EnemiesSituation : Situation
{
    private Enemy[] _enemies = Array.Empty<Enemy>();
    private int _enemyDieIterator;
    private Action<CharacterRagdoll>? _wrapUpSituation;
    private Action<Character>? _strike;

    /// <summary>The enemies whose deaths are counted; set before the object goes live (subscriptions are made in <c>Awake</c>).</summary>
    public Enemy[] Enemies
    {
        get => _enemies;
        set => _enemies = value ?? Array.Empty<Enemy>();
    }

    /// <summary>How many of the enemies have died so far.</summary>
    public int EnemyDieIterator => _enemyDieIterator;

    protected override void Awake()
    {
        _wrapUpSituation = WrapUpSituation;
        _strike = Strike;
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
            _enemies[i].MoveTo.EnemyHasReachedTarget -= _strike;
        }
    }

    /// <summary>
    /// Every enemy still alive walks at <paramref name="target"/>, each after its own random delay of up to
    /// <paramref name="startSpread"/> game seconds, and strikes when it first comes within reach.
    /// </summary>
    protected void SendLivingEnemiesAt(Vector3 target, float startSpread)
    {
        for (var i = 0; i < _enemies.Length; i++)
        {
            var enemy = _enemies[i];
            if (enemy.Ragdoll.IsDied)
            {
                continue;
            }

            var mover = enemy.MoveTo;
            mover.EnemyHasReachedTarget -= _strike;
            mover.EnemyHasReachedTarget += _strike;
            mover.MoveToTarget(target, startSpread);
        }
    }

    // The strike is only the blow's animation: the player dies from the attacker's body entering its death trigger.
    private void Strike(Character character)
    {
        var mover = character.MoveTo;
        mover.EnemyHasReachedTarget -= _strike;
        mover.StopMove();
        character.AnimationCharacter.StopLastAnimation();
        character.AnimationCharacter.PlayAttackKnifeAnimation();
    }

    private void WrapUpSituation(CharacterRagdoll ragdoll)
    {
        ragdoll.CharacterDied -= _wrapUpSituation;
        _enemyDieIterator++;
        if (_enemyDieIterator >= _enemies.Length)
        {
            AllEnemiesDied();
        }
    }

    /// <summary>The last enemy has fallen; most kinds are won there and then, the reunion kinds first bring their people together.</summary>
    protected virtual void AllEnemiesDied() => SituationResolvedInvoke();
}
