using CharacterLevel;

namespace Level.Situations;

/// <summary>
/// A resident with apples (or other breakables) on or by its head: won when every one is broken, lost when the resident dies.
/// The objects ignore their holder's body, so resting on it never breaks them.
/// </summary>
public sealed class HitTheApple : ObjectsSituation
{
    /// <inheritdoc/>
    protected override bool DetachDestroyed => true;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (Resident == null)
        {
            return;
        }

        for (var i = 0; i < ObjectsOfDestruction.Length; i++)
        {
            ObjectsOfDestruction[i].IgnoreEnemy(Resident.Ragdoll);
        }

        Resident.AnimationCharacter.PlayAppleAnimation();
    }

    /// <inheritdoc/>
    protected override void OnAllDestroyed() => Resident?.AnimationCharacter.PlayVictoryAnimation();
}
