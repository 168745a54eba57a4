namespace Level.Situations;

/// <summary>
/// Enemies pester a frightened resident and its companion (residents 0 and 1). Once every enemy is dead the two walk to each
/// other and embrace; the stop is won five real seconds later, unless one of them dies meanwhile.
/// </summary>
public sealed class PestersToResident : ResidentsSituation
{
    /// <summary>Both residents look afraid, resident 0 cowers, and every enemy leans in to pester.</summary>
    public override void FirstSituation()
    {
        // Cleared on the approach: the reunion is under way and must not be frightened back.
        if (IsReuniting || Residents.Length < 2)
        {
            return;
        }

        Residents[0].Emotions.ShowFearEmotion();
        Residents[1].Emotions.ShowFearEmotion();
        Residents[0].Emotions.Voice?.Scream();
        Residents[0].AnimationCharacter.PlayFearAnimation(true);
        for (var i = 0; i < Enemies.Length; i++)
        {
            Enemies[i].AnimationCharacter.PlayPestersAnimation(true);
        }
    }

    /// <inheritdoc/>
    protected override bool BeginsOnArrival => true;

    protected override void AllEnemiesDied()
    {
        if (Residents.Length < 2)
        {
            SituationResolvedInvoke();
            return;
        }

        Residents[0].AnimationCharacter.PlayFearAnimation(false);
        HugEnding(Residents[0], Residents[1]);
    }
}
