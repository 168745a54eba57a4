using CharacterLevel;

namespace Level.Situations;

/// <summary>
/// Residents dance, unaware, while enemies walk up to resident 0 and strike: the first blow that lands kills every resident
/// at once. Won when every enemy is dead, and the residents cheer.
/// </summary>
public sealed class AttackingResidents : ResidentsSituation
{
    private Action<Character>? _hitResident;
    private Action? _killedTarget;

    /// <summary>Every living enemy walks at resident 0; the residents dance with joy.</summary>
    public override void FirstSituation()
    {
        if (Residents.Length == 0)
        {
            return;
        }

        var target = Residents[0].Transform.Position;
        for (var i = 0; i < Enemies.Length; i++)
        {
            var enemy = Enemies[i];
            if (enemy.Ragdoll.IsDied)
            {
                continue;
            }

            enemy.AnimationCharacter.PlayWalkingAnimation(true);
            enemy.MoveTo.MoveToTarget(target, 0f);
            enemy.MoveTo.RotateToTarget(target);
        }

        for (var i = 0; i < Residents.Length; i++)
        {
            Residents[i].Emotions.ShowJoyEmotion();
            Residents[i].AnimationCharacter.PlayDancingAnimation(true);
        }
    }

    /// <inheritdoc/>
    protected override bool BeginsOnArrival => true;

    protected override void Awake()
    {
        base.Awake();
        _hitResident = HitResident;
        _killedTarget = KilledTarget;
        for (var i = 0; i < Enemies.Length; i++)
        {
            Enemies[i].MoveTo.EnemyHasReachedTarget += _hitResident;
            Enemies[i].AnimationCharacter.AttackedTarget += _killedTarget;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        for (var i = 0; i < Enemies.Length; i++)
        {
            Enemies[i].MoveTo.EnemyHasReachedTarget -= _hitResident;
            Enemies[i].AnimationCharacter.AttackedTarget -= _killedTarget;
        }
    }

    protected override void SituationResolvedInvoke()
    {
        base.SituationResolvedInvoke();
        CheerResidents(joy: false);
    }

    private void HitResident(Character enemy)
    {
        enemy.MoveTo.StopMove();
        enemy.AnimationCharacter.PlayWalkingAnimation(false);
        enemy.AnimationCharacter.PlayAttackKnifeAnimation();
    }

    // The blow lands: everyone the enemies came for dies together.
    private void KilledTarget()
    {
        for (var i = 0; i < Residents.Length; i++)
        {
            Residents[i].Ragdoll.MakeRagdoll();
        }
    }
}
