using System.Numerics;
using Fletch.Platform.Animation;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Level;

/// <summary>
/// A wall that travels back and forth between two points, <see cref="MoveTime"/> seconds a way, in the physics step so that arrows
/// stuck in it and bodies standing on it ride along. Its animation controller hears "Ahead" turn false on arriving at point 0 and
/// true on arriving at point 1. A glass pane breaking inside it, or its destruction, stops it for good.
/// </summary>
public class MovingWall : Component
{
    /// <summary>The bool parameter of the wall's animation controller: true from point 1 on, false from point 0 on.</summary>
    public static readonly int Ahead = Animator.StringToHash("Ahead");

    private Sequence _sequence;
    private Action<float>? _towardPointZero;
    private Action<float>? _towardPointOne;
    private Action? _arrivedAtPointZero;
    private Action? _arrivedAtPointOne;
    private Vector3 _legStart;
    private Vector3 _pointZero;
    private Vector3 _pointOne;
    private bool _stopped;

    /// <summary>The controller that reacts to <see cref="Ahead"/> (optional).</summary>
    public Animator? Animator { get; set; }

    /// <summary>The two points, entries 0 and 1; their positions are read once, on the wall's first frame.</summary>
    public List<Transform> MovePoints { get; } = new(2);

    /// <summary>Seconds per move, in game time; 10 unless the level says otherwise.</summary>
    public float MoveTime { get; set; } = 10f;

    /// <summary>True while the move cycle runs.</summary>
    public bool IsMoving => _sequence.IsActive;

    /// <summary>Stops the wall where it is, with its animation frozen; it never starts again.</summary>
    public void Stop()
    {
        _stopped = true;
        if (Animator != null)
        {
            Animator.Enabled = false;
        }

        _sequence.Kill(complete: false);
        _sequence = default;
    }

    protected override void Start()
    {
        if (_stopped || MovePoints.Count < 2 || MovePoints[0] == null || MovePoints[1] == null)
        {
            return;
        }

        _pointZero = MovePoints[0].Position;
        _pointOne = MovePoints[1].Position;
        _legStart = Transform.Position;
        _towardPointZero = TowardPointZero;
        _towardPointOne = TowardPointOne;
        _arrivedAtPointZero = ArrivedAtPointZero;
        _arrivedAtPointOne = ArrivedAtPointOne;

        // The first move starts from wherever the wall stands; every later one from point 1, where the last ended, so that the
        // cycle never jumps back to the wall's first place (a jump would fling what is stuck in it).
        _sequence = Tweens.Sequence()
            .Append(Tweens.Float(0f, 1f, MoveTime, _towardPointZero).SetEase(Ease.Linear))
            .AppendCallback(_arrivedAtPointZero)
            .Append(Tweens.Float(0f, 1f, MoveTime, _towardPointOne).SetEase(Ease.Linear))
            .AppendCallback(_arrivedAtPointOne)
            .SetLoops(-1, LoopType.Restart)
            .SetUpdate(UpdateMode.Physics);
    }

    protected override void OnDestroy() => Stop();

    private void TowardPointZero(float t) => Transform.Position = Vector3.Lerp(_legStart, _pointZero, t);

    private void TowardPointOne(float t) => Transform.Position = Vector3.Lerp(_pointZero, _pointOne, t);

    private void ArrivedAtPointZero() => Animator?.SetBool(Ahead, false);

    private void ArrivedAtPointOne()
    {
        _legStart = _pointOne;
        Animator?.SetBool(Ahead, true);
    }
}
