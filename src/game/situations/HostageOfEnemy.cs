using CharacterLevel;

namespace Level.Situations;

/// <summary>
/// One enemy holds a hostage while the hostage's friend looks on. The scene is posed when it goes live and stays so: the
/// enemy never harms the hostage by itself. Its death sends hostage and friend into each other's arms; the stop is won five
/// real seconds later.
/// </summary>
public sealed class HostageOfEnemy : ResidentsSituation
{
    /// <summary>The hostage taker (enemy 0).</summary>
    public Enemy? Enemy => Enemies.Length > 0 ? Enemies[0] : null;

    /// <summary>The hostage (resident 0).</summary>
    public Resident? Hostage => Residents.Length > 0 ? Residents[0] : null;

    /// <summary>The friend (resident 1).</summary>
    public Resident? Friend => Residents.Length > 1 ? Residents[1] : null;

    protected override void Awake()
    {
        base.Awake();
        Enemy?.AnimationCharacter.PlayThreatenAnimation();
        if (Hostage is { } hostage)
        {
            hostage.AnimationCharacter.PlayVictimAnimation();
            hostage.Emotions.ShowFearEmotion();
        }

        if (Friend is { } friend)
        {
            friend.AnimationCharacter.PlayLookBackAnimation();
            friend.Emotions.ShoeSadEmotion();
        }
    }

    protected override void AllEnemiesDied()
    {
        if (Hostage is not { } hostage || Friend is not { } friend)
        {
            SituationResolvedInvoke();
            return;
        }

        hostage.Emotions.ShowSimpleEmotion();
        friend.Emotions.ShowSimpleEmotion();
        hostage.AnimationCharacter.PlayWalkingAnimation(true);
        friend.AnimationCharacter.PlayWalkingAnimation(true);
        HugEnding(hostage, friend);
    }
}
