namespace Level.Situations;

/// <summary>
/// A resident holding a barbell overhead: won when every listed object (the plates) is broken, and the freed resident starts
/// to squat with the bar; lost when the resident dies.
/// </summary>
public sealed class SquattingWithBarbell : ObjectsSituation
{
    /// <inheritdoc/>
    protected override void OnCreated() => Resident?.AnimationCharacter.PlayHoldBarbellIdle();

    /// <inheritdoc/>
    protected override void OnAllDestroyed() => Resident?.AnimationCharacter.PlaySquatWithBarbell();
}
