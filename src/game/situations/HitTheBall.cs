using CharacterLevel;
using Fletch.Platform.Scene;

namespace Level.Situations;

/// <summary>
/// A resident with a ball at its feet: won by the first arrow into the ball (the ball reports only that one), lost when the
/// resident dies.
/// </summary>
public sealed class HitTheBall : Situation
{
    private Ball? _ball;
    private Resident? _resident;
    private Subscription? _ballUsed;
    private Subscription? _residentDied;

    /// <summary>The ball to hit; set before the object goes live.</summary>
    public Ball? Ball
    {
        get => _ball;
        set => _ball = value;
    }

    /// <summary>The resident whose death loses the stop.</summary>
    public Resident? Resident
    {
        get => _resident;
        set => _resident = value;
    }

    protected override void Awake()
    {
        if (_ball != null)
        {
            var ball = _ball;
            _ballUsed = Subscriptions.Add<Action>(h => ball.BallHasBeenUsed += h, h => ball.BallHasBeenUsed -= h, WrapUpSituation);
        }

        if (_resident != null)
        {
            var ragdoll = _resident.Ragdoll;
            _residentDied = Subscriptions.Add<Action<CharacterRagdoll>>(h => ragdoll.CharacterDied += h, h => ragdoll.CharacterDied -= h, LoseSituation);
            _resident.AnimationCharacter.PlayBallAnimation();
        }
    }

    private void Unsubscribe()
    {
        _ballUsed?.Remove();
        _residentDied?.Remove();
    }

    private void WrapUpSituation()
    {
        _ballUsed?.Remove();
        SituationResolvedInvoke();
        _resident?.AnimationCharacter.PlayVictoryAnimation();
    }

    private void LoseSituation(CharacterRagdoll ragdoll)
    {
        Unsubscribe();
        SituationHasFailedInvoke();
    }
}
