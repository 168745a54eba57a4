namespace Level.Situations;

/// <summary>
/// A resident posing with bottles in its hands: won when every bottle is broken; when the resident dies instead, the bottles
/// it still holds fall to the ground and the level is lost.
/// </summary>
public sealed class PoseWithBottles : ObjectsSituation
{
    private TypePose _typePose;

    /// <summary>The two ways of holding the bottles.</summary>
    public enum TypePose
    {
        Pose1 = 0,
        Pose2 = 1,
    }

    /// <summary>How the resident holds the bottles; set before the object goes live.</summary>
    public TypePose Pose
    {
        get => _typePose;
        set => _typePose = value;
    }

    /// <inheritdoc/>
    protected override bool DetachDestroyed => true;

    /// <summary>Shows <paramref name="typePose"/> on the resident.</summary>
    public void SetPose(TypePose typePose)
    {
        var animation = Resident?.AnimationCharacter;
        if (typePose == TypePose.Pose1)
        {
            animation?.PlayBottlePose1();
        }
        else
        {
            animation?.PlayBottlePose2();
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated() => SetPose(_typePose);

    /// <inheritdoc/>
    protected override void OnAllDestroyed() => Resident?.AnimationCharacter.PlayVictoryAnimation();

    /// <inheritdoc/>
    protected override void OnResidentDied()
    {
        for (var i = 0; i < ObjectsOfDestruction.Length; i++)
        {
            var bottle = ObjectsOfDestruction[i];
            DetachToRoot(bottle);
            bottle.MakePhysics();
        }
    }
}
