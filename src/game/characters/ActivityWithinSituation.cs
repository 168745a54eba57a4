using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>
/// Starts one of a fixed set of things an enemy does when its situation begins. The moving ones end on arrival with a
/// knife strike; what the strike does is the situation's business.
/// </summary>
public class ActivityWithinSituation : Component
{
    private const float RunSpeed = 3f;
    private const float WeirdWalkSpeed = 2f;

    private AnimationCharacterController? _animationCharacter;
    private EnemyJump? _enemyJump;
    private MoveTo? _moveTo;
    private TypeActivity _typeActivity;
    private Transform? _target;
    private readonly Action<Character> _stopMove;
    private bool _listening;

    // Made once: the walk that listens for its arrival starts on the frame a stop begins.
    public ActivityWithinSituation() => _stopMove = StopMove;

    /// <summary>The enemy's animation driver.</summary>
    public AnimationCharacterController? AnimationCharacter
    {
        get => _animationCharacter;
        set => _animationCharacter = value;
    }

    /// <summary>The enemy's jumper.</summary>
    public EnemyJump? EnemyJump
    {
        get => _enemyJump;
        set => _enemyJump = value;
    }

    /// <summary>The enemy's mover.</summary>
    public MoveTo? MoveTo
    {
        get => _moveTo;
        set => _moveTo = value;
    }

    /// <summary>The activity <see cref="StartActivity"/> starts.</summary>
    public TypeActivity TypeActivity
    {
        get => _typeActivity;
        set => _typeActivity = value;
    }

    /// <summary>Where the moving activities go.</summary>
    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Starts the activity set in <see cref="TypeActivity"/>.</summary>
    public void StartActivity() => SetActivity(_typeActivity);

    /// <summary>Starts <paramref name="typeActivity"/> now.</summary>
    public void SetActivity(TypeActivity typeActivity)
    {
        switch (typeActivity)
        {
            case TypeActivity.Jumping:
                _enemyJump?.StartJump(0f);
                break;
            case TypeActivity.Attack:
                WalkToTarget(null);
                break;
            case TypeActivity.Teasing:
                _animationCharacter?.PlayTauntAnimation(true, 0f);
                break;
            case TypeActivity.RunToTarget:
                WalkToTarget(RunSpeed);
                _animationCharacter?.PlayRunAnimation(true);
                break;
            case TypeActivity.StrangeDance:
                _animationCharacter?.PlayStrangeDance();
                break;
            case TypeActivity.WeirdWalking:
                WalkToTarget(WeirdWalkSpeed);
                _animationCharacter?.PlayWeirdWalking(true);
                break;
            case TypeActivity.Backflip:
                _animationCharacter?.PlayBackflip(true);
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening && _moveTo != null)
        {
            _moveTo.EnemyHasReachedTarget -= _stopMove;
            _listening = false;
        }
    }

    private void WalkToTarget(float? speed)
    {
        if (_moveTo == null || _target == null)
        {
            return;
        }

        if (speed.HasValue)
        {
            _moveTo.ChangeSpeed(speed.Value);
        }

        if (!_listening)
        {
            _moveTo.EnemyHasReachedTarget += _stopMove;
            _listening = true;
        }

        _moveTo.MoveToTarget(_target.Position, 0f);
    }

    private void StopMove(Character character)
    {
        _listening = false;
        if (_moveTo != null)
        {
            _moveTo.EnemyHasReachedTarget -= _stopMove;
            _moveTo.StopMove();
        }

        _animationCharacter?.StopLastAnimation();
        _animationCharacter?.PlayAttackKnifeAnimation();
    }
}
