using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Level.Situations;

/// <summary>
/// Runs a level's situations in route order: waits for the current one to be resolved, pauses its
/// <see cref="Situation.DelayOnPath"/> in real time, sends the player along the next path and starts the next situation on
/// arrival. Listens for failure of every situation at once, so a resident dying anywhere on the route loses the level.
/// </summary>
public sealed class SystemSituations : Component
{
    private Situation[] _situations = Array.Empty<Situation>();
    private IPathTravel? _pathsController;
    private ILevelOutcome? _levelController;
    private int _situationsIterator;
    private Situation? _currentSituation;
    // The route's own chain: each handler is added and removed as the player moves on, so the delegates are made once here.
    private readonly Action<Situation> _moveToNextPosition;
    private readonly Action<Situation> _loseSituations;
    private readonly Action<IPathTravel> _startSituation;
    private readonly Action _delayedStep;
    private DelayedCall _pendingStep;

    public SystemSituations()
    {
        _moveToNextPosition = MoveToNextPosition;
        _loseSituations = LoseSituations;
        _startSituation = StartSituation;
        _delayedStep = MoveToSituation;
    }

    /// <summary>Raised once, after the last situation has been resolved and its delay has passed: the level is won.</summary>
    public event Action? SituationsHaveBeenCompleted;

    /// <summary>
    /// The situations in route order: situation i ≥ 1 is reached by path i − 1. At least one; set before the object goes live
    /// (the wiring happens in <c>Awake</c>).
    /// </summary>
    public Situation[] Situations
    {
        get => _situations;
        set => _situations = value ?? Array.Empty<Situation>();
    }

    /// <summary>The player's path travel, with one path fewer than there are situations; set before the object goes live.</summary>
    public IPathTravel? PathsController
    {
        get => _pathsController;
        set => _pathsController = value;
    }

    /// <summary>Told when a situation fails; set before the first failure can happen.</summary>
    public ILevelOutcome? LevelController
    {
        get => _levelController;
        set => _levelController = value;
    }

    /// <summary>Index of the situation the player is at or travelling to; advances only when a pause after a resolution ends.</summary>
    public int SituationsIterator => _situationsIterator;

    /// <summary>Begins situation 0; the level controller calls it once, on the player's first shot.</summary>
    public void StartSituation() => _situations[0].FirstSituation();

    protected override void Awake()
    {
        if (_situations.Length == 0)
        {
            throw new InvalidOperationException($"The situations of '{Name}' are empty; a route needs at least one stop.");
        }

        if (_situations.Length > 1 && _pathsController == null)
        {
            // Without travel the route would stall silently after the first stop; say so when the level is built.
            Log.Error($"'{Name}' has {_situations.Length} situations but no path travel to reach them.");
        }

        for (var i = 0; i < _situations.Length; i++)
        {
            _situations[i].SituationHasFailed += _loseSituations;
        }

        _currentSituation = _situations[0];
        _currentSituation.SituationResolved += _moveToNextPosition;
    }

    protected override void OnDestroy()
    {
        if (_currentSituation != null)
        {
            _currentSituation.SituationResolved -= _moveToNextPosition;
        }

        UnsubscribeFailures();
        if (_pathsController != null)
        {
            _pathsController.ArrivedToNextSituation -= _startSituation;
        }

        // A pending step would move a player that went away with this level.
        _pendingStep.Kill();
    }

    private void StartSituation(IPathTravel pathsController)
    {
        pathsController.ArrivedToNextSituation -= _startSituation;
        if (_currentSituation is not { } situation)
        {
            return;
        }

        situation.SituationResolved += _moveToNextPosition;
        situation.StartSituation(pathsController);
    }

    private void MoveToNextPosition(Situation situation)
    {
        if (_currentSituation != null)
        {
            _currentSituation.SituationResolved -= _moveToNextPosition;
        }

        if (_situationsIterator + 1 < _situations.Length)
        {
            _currentSituation = _situations[_situationsIterator + 1];
            if (_pathsController != null)
            {
                _pathsController.ArrivedToNextSituation += _startSituation;
            }
        }

        // Read inside the resolution event, so this is still the configured pause (or 0 for a repeat resolution).
        DelayMoveToSituation(situation.DelayOnPath);
    }

    private void LoseSituations(Situation situation)
    {
        UnsubscribeFailures();
        _levelController?.GameOverInvoke(LossType.ResidentDied);
    }

    private void DelayMoveToSituation(float delay) => _pendingStep = Tweens.DelayedCall(delay, _delayedStep, ignoreTimeScale: true);

    private void MoveToSituation()
    {
        _pendingStep = default;
        _situationsIterator++;
        if (_situationsIterator < _situations.Length)
        {
            _pathsController?.MoveToNextPosition(_situations[_situationsIterator]);
        }
        else
        {
            SituationsHaveBeenCompleted?.Invoke();
        }
    }

    private void UnsubscribeFailures()
    {
        for (var i = 0; i < _situations.Length; i++)
        {
            _situations[i].SituationHasFailed -= _loseSituations;
        }
    }
}
