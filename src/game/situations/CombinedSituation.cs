using CharacterLevel;
using Fletch.Platform.Scene;

namespace Level.Situations;

/// <summary>
/// A mixed scene: each enemy does its own activity from the stop's beginning, around frightened residents. Won when every
/// enemy is dead; lost when a resident dies, and the first enemy to reach its activity's target kills every resident at once.
/// Activities without movement never reach a target, so they harm no one.
/// </summary>
public sealed class CombinedSituation : Situation
{
    private Enemy[] _enemies = Array.Empty<Enemy>();
    private Resident[] _residents = Array.Empty<Resident>();
    private int _enemyDieIterator;
    private Subscription?[] _enemyDeaths = Array.Empty<Subscription?>();
    private Subscription?[] _reachedTargets = Array.Empty<Subscription?>();
    private Subscription?[] _residentDeaths = Array.Empty<Subscription?>();

    /// <summary>The enemies, each with its own <see cref="ActivityWithinSituation"/>; set before the object goes live.</summary>
    public Enemy[] Enemies
    {
        get => _enemies;
        set => _enemies = value ?? Array.Empty<Enemy>();
    }

    /// <summary>The frightened residents; may be empty, and then an enemy reaching its target kills no one.</summary>
    public Resident[] Residents
    {
        get => _residents;
        set => _residents = value ?? Array.Empty<Resident>();
    }

    /// <summary>How many of the enemies have died so far.</summary>
    public int EnemyDieIterator => _enemyDieIterator;

    /// <summary>Every living enemy starts its own configured activity.</summary>
    public override void FirstSituation()
    {
        for (var i = 0; i < _enemies.Length; i++)
        {
            var enemy = _enemies[i];
            if (!enemy.Ragdoll.IsDied && enemy.ActivityWithinSituation is { } activity)
            {
                activity.StartActivity();
            }
        }
    }

    /// <inheritdoc/>
    protected override bool BeginsOnArrival => true;

    /// <summary>Some enemy reached its activity's target: no other one is listened to any more, and every resident dies.</summary>
    public void KillResident(Character character)
    {
        for (var i = 0; i < _reachedTargets.Length; i++)
        {
            _reachedTargets[i]?.Remove();
        }

        for (var i = 0; i < _residents.Length; i++)
        {
            _residents[i].Ragdoll.MakeRagdoll();
        }
    }

    protected override void Awake()
    {
        _enemyDeaths = new Subscription?[_enemies.Length];
        _reachedTargets = new Subscription?[_enemies.Length];
        Action<CharacterRagdoll> wrapUp = WrapUpSituation;
        Action<Character> killResident = KillResident;
        for (var i = 0; i < _enemies.Length; i++)
        {
            var ragdoll = _enemies[i].Ragdoll;
            var mover = _enemies[i].MoveTo;
            _enemyDeaths[i] = Subscriptions.Add(h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, wrapUp);
            _reachedTargets[i] = Subscriptions.Add(h => mover.EnemyHasReachedTarget += h, h => mover.EnemyHasReachedTarget -= h, killResident);
        }

        _residentDeaths = new Subscription?[_residents.Length];
        Action<CharacterRagdoll> lose = LoseSituation;
        for (var i = 0; i < _residents.Length; i++)
        {
            var resident = _residents[i];
            var ragdoll = resident.Ragdoll;
            _residentDeaths[i] = Subscriptions.Add(h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, lose);
            resident.AnimationCharacter.PlayFearAnimation(true);
            resident.Emotions.ShowFearEmotion();
        }
    }

    private void WrapUpSituation(CharacterRagdoll ragdoll)
    {
        var index = IndexOf(ragdoll);
        if (index < 0 || _enemyDeaths[index] is not { IsActive: true } death)
        {
            return;
        }

        death.Remove();
        _enemyDieIterator++;
        if (_enemyDieIterator >= _enemies.Length)
        {
            SituationResolvedInvoke();
        }
    }

    private void LoseSituation(CharacterRagdoll ragdoll)
    {
        for (var i = 0; i < _residents.Length; i++)
        {
            _residentDeaths[i]?.Remove();
            _residents[i].AnimationCharacter.PlayFearAnimation(false);
        }

        SituationHasFailedInvoke();
    }

    private int IndexOf(CharacterRagdoll ragdoll)
    {
        for (var i = 0; i < _enemies.Length; i++)
        {
            if (ReferenceEquals(_enemies[i].Ragdoll, ragdoll))
            {
                return i;
            }
        }

        return -1;
    }
}
