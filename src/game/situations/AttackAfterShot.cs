using CharacterLevel;
using Player;

namespace Level.Situations;

/// <summary>
/// Enemies that stand until the player shoots and then walk at the player and stab; won when every one of them is dead.
/// They set off on the shot itself, before its arrow lands, so killing one with that arrow does not stop the others.
/// </summary>
public sealed class AttackAfterShot : Situation
{
    // Attackers set off out of step, each within this many game seconds of the shot.
    private const float StartSpread = 1f;

    private PlayerShooting? _target;
    private Enemy[] _enemies = Array.Empty<Enemy>();
    private int _enemyDieIterator;
    private Action<CharacterRagdoll>? _wrapUpSituation;
    private Action<Character>? _stopMove;
    private Action? _enemiesIsAttackingPlayer;
    private bool _listening;
    private int _listeningSince;

    /// <summary>The player: its shots set the attack off and its view is where the attackers walk.</summary>
    public PlayerShooting? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>The attackers, whose deaths are counted; set before the object goes live.</summary>
    public Enemy[] Enemies
    {
        get => _enemies;
        set => _enemies = value ?? Array.Empty<Enemy>();
    }

    /// <summary>How many of the enemies have died so far.</summary>
    public int EnemyDieIterator => _enemyDieIterator;

    /// <summary>
    /// Waits for the player's next shot. As the route's first stop this runs inside the first shot's own report, which does
    /// not reach a listener added while it is being raised: the enemies answer the second shot. A three-arrow shot reports
    /// once per arrow within one frame, so reports in the frame the waiting began belong to the shot that began it.
    /// </summary>
    public override void FirstSituation()
    {
        if (_target == null)
        {
            Log.Error($"AttackAfterShot '{Name}' has no player to wait for.");
            return;
        }

        if (!_listening)
        {
            _target.PlayerFiredShot += _enemiesIsAttackingPlayer;
            _listening = true;
            _listeningSince = Time.FrameCount;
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
        _stopMove = StopMove;
        _enemiesIsAttackingPlayer = EnemiesIsAttackingPlayer;
        for (var i = 0; i < _enemies.Length; i++)
        {
            _enemies[i].Ragdoll.CharacterDied += _wrapUpSituation;
        }
    }

    protected override void OnDestroy()
    {
        StopListening();
        for (var i = 0; i < _enemies.Length; i++)
        {
            _enemies[i].Ragdoll.CharacterDied -= _wrapUpSituation;
            _enemies[i].MoveTo.EnemyHasReachedTarget -= _stopMove;
        }
    }

    private void EnemiesIsAttackingPlayer()
    {
        if (Time.FrameCount == _listeningSince)
        {
            return;
        }

        StopListening();
        var target = _target!.Transform.Position;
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

    private void StopListening()
    {
        if (_listening && _target != null)
        {
            _target.PlayerFiredShot -= _enemiesIsAttackingPlayer;
        }

        _listening = false;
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
