using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Level.Situations;

/// <summary>
/// Enemies that, a set real-time delay after the situation begins, walk at the player and stab; won when every one of them
/// is dead. Only the enemies still alive when the delay ends set off.
/// </summary>
public sealed class PlayerAttackers : EnemiesSituation
{
    // Attackers set off out of step, each within this many game seconds of the others.
    private const float StartSpread = 1f;

    private Transform? _target;
    private float _delay;
    private readonly Action _attack;
    private DelayedCall _pendingAttack;

    public PlayerAttackers() => _attack = AttackPlayer;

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


    protected override void OnDestroy()
    {
        _pendingAttack.Kill();
        base.OnDestroy();
    }

    private void ScheduleAttack()
    {
        _pendingAttack.Kill();
        _pendingAttack = Tweens.DelayedCall(MathF.Max(0f, _delay), _attack, ignoreTimeScale: true);
    }

    private void AttackPlayer()
    {
        _pendingAttack = default;
        if (_target == null)
        {
            Log.Error($"PlayerAttackers '{Name}' has no target to attack.");
            return;
        }

        SendLivingEnemiesAt(_target.Position, StartSpread);
    }
}
