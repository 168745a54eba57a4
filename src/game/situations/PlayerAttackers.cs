using CharacterLevel;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Level.Situations;

/// <summary>
/// Enemies that, a set real-time delay after the situation begins, walk at the player and stab; won when every one of them
/// is dead. Only the enemies still alive when the delay ends set off.
/// </summary>
public sealed class PlayerAttackers : Situation
{
    // Attackers set off out of step, each within this many game seconds of the others.
    private const float StartSpread = 1f;

    private Transform? _target;
    private float _delay;
    private Enemy[] _enemies = Array.Empty<Enemy>();
    private int _enemyDieIterator;
    private Action<CharacterRagdoll>? _wrapUpSituation;
    private Action<Character>? _stopMove;
    private Action? _attack;
    private DelayedCall _pendingAttack;

    /// <summary>The player's view; the attackers walk to where it is when they set off.</summary>
    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Real seconds between the situation's beginning and the attack.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = value;
    }

    /// <summary>The attackers, whose deaths are counted; set before the object goes live.</summary>
    public Enemy[] Enemies
    {
        get => _enemies;
        set => _enemies = value ?? Array.Empty<Enemy>();
    }

    /// <summary>How many of the enemies have died so far.</summary>
    public int EnemyDieIterator => _enemyDieIterator;

    /// <summary>Schedules the attack <see cref="Delay"/> real seconds from now.</summary>
    public override void FirstSituation() => ScheduleAttack();

    /// <inheritdoc/>
    public override void StartSituation(IPathTravel pathsController)
    {
        base.StartSituation(pathsController);
        if (!IsSituationCompleted)
        {
            ScheduleAttack();
        }
    }

    protected override void Awake()
    {
        _wrapUpSituation = WrapUpSituation;
        _stopMove = StopMove;
        _attack = AttackPlayer;
        for (var i = 0; i < _enemies.Length; i++)
        {
            _enemies[i].Ragdoll.CharacterDied += _wrapUpSituation;
        }
    }

    protected override void OnDestroy()
    {
        _pendingAttack.Kill();
        for (var i = 0; i < _enemies.Length; i++)
        {
            _enemies[i].Ragdoll.CharacterDied -= _wrapUpSituation;
            _enemies[i].MoveTo.EnemyHasReachedTarget -= _stopMove;
        }
    }

    private void ScheduleAttack()
    {
        _pendingAttack.Kill();
        _pendingAttack = Tweens.DelayedCall(MathF.Max(0f, _delay), _attack!, ignoreTimeScale: true);
    }

    private void AttackPlayer()
    {
        _pendingAttack = default;
        if (_target == null)
        {
            Log.Error($"PlayerAttackers '{Name}' has no target to attack.");
            return;
        }

        var target = _target.Position;
        for (var i = 0; i < _enemies.Length; i++)
        {
            var enemy = _enemies[i];
            if (enemy.Ragdoll.IsDied)
            {
                continue;
            }

            var mover = enemy.MoveTo;
            mover.EnemyHasReachedTarget -= _stopMove;
            mover.EnemyHasReachedTarget += _stopMove;
            mover.MoveToTarget(target, StartSpread);
        }
    }

    // The strike is only the blow's animation: the player dies from the attacker's body entering its death trigger.
    private void StopMove(Character character)
    {
        var mover = character.MoveTo;
        mover.EnemyHasReachedTarget -= _stopMove;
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
            SituationResolvedInvoke();
        }
    }
}
