namespace Level.Situations;

/// <summary>Enemies taunt frightened residents; won the moment the last enemy falls, when the residents cheer.</summary>
public sealed class TeasingResident : ResidentsSituation
{
    // Taunts start out of step, each within this many real seconds.
    private const float TauntSpread = 2f;

    /// <summary>Every living enemy starts taunting after its own random real-time delay; the residents cower.</summary>
    public override void FirstSituation()
    {
        for (var i = 0; i < Enemies.Length; i++)
        {
            if (!Enemies[i].Ragdoll.IsDied)
            {
                Enemies[i].AnimationCharacter.PlayTauntAnimation(true, TauntSpread);
            }
        }

        FrightenResidents(scream: true);
    }

    /// <inheritdoc/>
    protected override bool BeginsOnArrival => true;

    protected override void SituationResolvedInvoke()
    {
        base.SituationResolvedInvoke();
        CheerResidents(joy: false);
    }
}
