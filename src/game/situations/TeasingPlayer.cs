
namespace Level.Situations;

/// <summary>Enemies that stand and taunt the player; won when every one of them is dead, however it died.</summary>
public sealed class TeasingPlayer : EnemiesSituation
{
    // Taunts start out of step, each within this many real seconds.
    private const float TauntSpread = 2f;


    /// <summary>Every living enemy starts taunting after its own random real-time delay.</summary>
    public override void FirstSituation()
    {
        for (var i = 0; i < Enemies.Length; i++)
        {
            var enemy = Enemies[i];
            if (!enemy.Ragdoll.IsDied)
            {
                enemy.AnimationCharacter.PlayTauntAnimation(true, TauntSpread);
            }
        }
    }

    /// <inheritdoc/>
    protected override bool BeginsOnArrival => true;

}
