using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Scene;

namespace Level.Situations;

/// <summary>
/// One stop of a level's route: the scripted scene the player resolves by shooting. Kinds derive from it and report only
/// through <see cref="SituationResolved"/> and <see cref="SituationHasFailed"/>; the sequencer decides what follows.
/// </summary>
public abstract class Situation : Component
{
    /// <summary>Seconds of real time between a first resolution and the travel to the next stop.</summary>
    public const float DefaultDelayOnPath = 1.5f;

    private Vector3 _playerPosition;
    private Vector3 _situationPosition;
    private bool _isSituationCompleted;
    private float _delayOnPath = DefaultDelayOnPath;
    private readonly Action<IPathTravel> _startSituation;

    /// <summary>Makes the situation; its handlers are made here, since a stop starts on a frame that must not allocate.</summary>
    protected Situation()
    {
        _startSituation = StartSituation;
    }

    /// <summary>Raised when the situation is won, with the situation itself; subscribers still read the configured <see cref="DelayOnPath"/>.</summary>
    public event Action<Situation>? SituationResolved
    {
        // The sequencer takes its handler off in the resolution's own raise, beside whoever else listens: a list, so that makes
        // no delegate.
        add => _situationResolved.Add(value);
        remove => _situationResolved.Remove(value);
    }

    private readonly ListenerList<Action<Situation>> _situationResolved = new(4);

    /// <summary>Raised when the situation is lost (a resident died), with the situation itself.</summary>
    public event Action<Situation>? SituationHasFailed;

    /// <summary>Real-time pause in seconds after this situation's resolution; 1.5 until the first resolution has been reported, 0 after.</summary>
    public float DelayOnPath => _delayOnPath;

    /// <summary>True from the first resolution on; never reset.</summary>
    public bool IsSituationCompleted => _isSituationCompleted;

    /// <summary>World point the player turns to face while travelling to this stop.</summary>
    public Vector3 SituationPosition => _situationPosition;

    /// <summary>Begins the situation's action; the base does nothing.</summary>
    public virtual void FirstSituation()
    {
    }

    /// <summary>
    /// True when the player's arrival begins the action (<see cref="StartSituation"/> calls <see cref="FirstSituation"/>
    /// unless the situation was resolved on the approach); false by default, for situations that begin it themselves.
    /// </summary>
    protected virtual bool BeginsOnArrival => false;

    /// <summary>
    /// The player has arrived at this stop. The base stops listening to <paramref name="pathsController"/>'s arrivals and,
    /// when the situation was already resolved on the approach, resolves it again at once (with no pause now); otherwise it
    /// begins the action (<see cref="FirstSituation"/>) where <see cref="BeginsOnArrival"/> says so. Overrides call the base first.
    /// </summary>
    public virtual void StartSituation(IPathTravel pathsController)
    {
        ArgumentNullException.ThrowIfNull(pathsController);
        pathsController.ArrivedToNextSituation -= _startSituation;
        if (_isSituationCompleted)
        {
            SituationResolvedInvoke();
        }
        else if (BeginsOnArrival)
        {
            FirstSituation();
        }
    }

    /// <summary>Called every frame of the approach with the travelled fraction of the path, from 0 up to (not including) 1; the base does nothing.</summary>
    public virtual void EarlyStart(float pathTraveled)
    {
    }

    /// <summary>Stores where the player stands at this stop; a level-building call.</summary>
    public void SetTargetPosition(Vector3 playerPosition) => _playerPosition = playerPosition;

    /// <summary>
    /// Sets <see cref="SituationPosition"/> to the mean world position of every transform below this object (the object's
    /// own excluded); a level-building call. Without children the previous position is kept, since there is no centre.
    /// </summary>
    public void CenterPosition()
    {
        var transforms = new List<Transform>();
        Collect(Transform, transforms);
        if (transforms.Count > 1)
        {
            _situationPosition = FindCenterExcludingFirst(transforms);
        }
    }

    /// <summary>Marks the situation won and reports it; overrides repeat these steps in this order before their own.</summary>
    protected virtual void SituationResolvedInvoke()
    {
        _isSituationCompleted = true;
        using var raise = _situationResolved.BeginRaise();
        for (var i = 0; i < raise.Count; i++)
        {
            raise[i](this);
        }

        _delayOnPath = 0f;
    }

    /// <summary>Reports the situation lost; changes no state.</summary>
    protected virtual void SituationHasFailedInvoke() => SituationHasFailed?.Invoke(this);

    /// <summary>Where the player stands at this stop, as stored by the level.</summary>
    protected Vector3 GetPlayerPosition() => _playerPosition;

    private static void Collect(Transform transform, List<Transform> into)
    {
        into.Add(transform);
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i), into);
        }
    }

    private static Vector3 FindCenterExcludingFirst(List<Transform> objects)
    {
        var sum = Vector3.Zero;
        for (var i = 1; i < objects.Count; i++)
        {
            sum += objects[i].Position;
        }

        return sum / (objects.Count - 1);
    }
}
