using CharacterLevel;

namespace Level.Situations;

/// <summary>
/// Enemies that idle, each with its own activity, until only one of them is left: that one charges at once to where the
/// player stands at this stop and strikes. Won when every one of them is dead.
/// </summary>
public sealed class LastPlayerAttacking : Situation
{
    private ActiveEnemy[] _enemies = Array.Empty<ActiveEnemy>();
    private int _enemyDieIterator;
    private readonly List<Enemy> _survivingEnemies = new();
    private Action<CharacterRagdoll>? _wrapUpSituation;
    private Action<CharacterRagdoll>? _checkLastCharacter;
    private Action<Character>? _stopMove;

    /// <summary>The enemies with their idle activities, in order; set before the object goes live.</summary>
    public ActiveEnemy[] Enemies
    {
        get => _enemies;
        set => _enemies = value ?? Array.Empty<ActiveEnemy>();
    }

    /// <summary>How many of the enemies have died so far.</summary>
    public int EnemyDieIterator => _enemyDieIterator;

    /// <summary>The enemies still alive, in the order of <see cref="Enemies"/>.</summary>
    public IReadOnlyList<Enemy> SurvivingEnemies => _survivingEnemies;

    /// <summary>The enemies start idling and the situation starts watching for the last one left.</summary>
    public override void FirstSituation()
    {
        StartActivity();
        WatchSurvivors();
    }

    /// <inheritdoc/>
    public override void StartSituation(IPathTravel pathsController)
    {
        base.StartSituation(pathsController);
        if (IsSituationCompleted)
        {
            return;
        }

        // Shot down to one on the approach: that one does not wait for another death.
        if (_survivingEnemies.Count == 1)
        {
            AttackPlayer();
        }

        WatchSurvivors();
        StartActivity();
    }

    /// <summary>
    /// Plays each enemy's idle activity in list order, up to the first dead one: the enemies after a dead one in the list
    /// are left as they stand.
    /// </summary>
    public void StartActivity()
    {
        for (var i = 0; i < _enemies.Length; i++)
        {
            var enemy = _enemies[i].Enemy;
            if (enemy.Ragdoll.IsDied)
            {
                return;
            }

            var animation = enemy.AnimationCharacter;
            switch (_enemies[i].TypeActivity)
            {
                case TypeActivity.Taunt:
                    animation.PlayTauntAnimation(true, 0f);
                    break;
                case TypeActivity.Dancing:
                    animation.PlayDancingAnimation(true);
                    break;
                case TypeActivity.Pesters:
                    animation.PlayPestersAnimation(true);
                    break;
                case TypeActivity.LookBack:
                    animation.PlayLookBackAnimation();
                    break;
                case TypeActivity.StrangeDance:
                    animation.PlayStrangeDance();
                    break;
                case TypeActivity.Backflip:
                    animation.PlayBackflip(true);
                    break;
            }
        }
    }

    protected override void Awake()
    {
        _wrapUpSituation = WrapUpSituation;
        _checkLastCharacter = CheckLastCharacter;
        _stopMove = StopMove;
        for (var i = 0; i < _enemies.Length; i++)
        {
            var enemy = _enemies[i].Enemy;
            enemy.Ragdoll.CharacterDied += _wrapUpSituation;
            _survivingEnemies.Add(enemy);
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < _enemies.Length; i++)
        {
            var enemy = _enemies[i].Enemy;
            enemy.Ragdoll.CharacterDied -= _wrapUpSituation;
            enemy.Ragdoll.CharacterDied -= _checkLastCharacter;
            enemy.MoveTo.EnemyHasReachedTarget -= _stopMove;
        }
    }

    private void WatchSurvivors()
    {
        for (var i = 0; i < _survivingEnemies.Count; i++)
        {
            var ragdoll = _survivingEnemies[i].Ragdoll;
            ragdoll.CharacterDied -= _checkLastCharacter;
            ragdoll.CharacterDied += _checkLastCharacter;
        }
    }

    private void RemoveEnemyFormSurviving(CharacterRagdoll ragdoll)
    {
        for (var i = 0; i < _survivingEnemies.Count; i++)
        {
            if (ReferenceEquals(_survivingEnemies[i].Ragdoll, ragdoll))
            {
                _survivingEnemies.RemoveAt(i);
                return;
            }
        }
    }

    private void WrapUpSituation(CharacterRagdoll ragdoll)
    {
        ragdoll.CharacterDied -= _wrapUpSituation;
        RemoveEnemyFormSurviving(ragdoll);
        _enemyDieIterator++;
        if (_enemyDieIterator >= _enemies.Length)
        {
            SituationResolvedInvoke();
        }
    }

    // Subscribed after the count, so on a shared death the survivors are already one fewer here.
    private void CheckLastCharacter(CharacterRagdoll ragdoll)
    {
        ragdoll.CharacterDied -= _checkLastCharacter;
        RemoveEnemyFormSurviving(ragdoll);
        if (_survivingEnemies.Count == 1)
        {
            AttackPlayer();
        }
    }

    private void AttackPlayer()
    {
        var enemy = _survivingEnemies[0];
        var mover = enemy.MoveTo;
        enemy.AnimationCharacter.StopLastAnimation();
        mover.EnemyHasReachedTarget -= _stopMove;
        mover.EnemyHasReachedTarget += _stopMove;
        mover.MoveToTarget(GetPlayerPosition(), 0f);
    }

    // The strike is only the blow's animation: the player dies from the attacker's body entering its death trigger.
    private void StopMove(Character character)
    {
        var mover = character.MoveTo;
        mover.EnemyHasReachedTarget -= _stopMove;
        mover.StopMove();
        character.AnimationCharacter.PlayAttackKnifeAnimation();
        character.AnimationCharacter.PlayWalkingAnimation(false);
    }
}
