using Fletch.Platform.Scene;
using Fletch.Platform.Time;
using Fletch.Platform.Tweening;

namespace Level;

/// <summary>
/// Slows the whole game to a fifth and back, keeping 50 physics steps per second of game time. Slow motion can be locked on
/// (until released, or for two real seconds) so that plain requests to end it are ignored meanwhile.
/// </summary>
public sealed class SlowMoSystem : Component
{
    /// <summary>The game's time scale in slow motion: a fifth of normal speed.</summary>
    public const float SlowMoValue = 0.2f;

    private const float DefaultFixedDeltaTime = EngineTime.DefaultFixedDeltaTime;
    private const float TempSlowMoSeconds = 2f;

    private readonly Action _endTempSlowMo;
    private bool _canDeactivateSlowMo = true;
    private bool _tempSlowMoPending;

    public SlowMoSystem() => _endTempSlowMo = EndTempSlowMo;

    /// <summary>Raised after every change this service makes; read the new scale from the engine's time.</summary>
    public event Action? TimeScaleChanged;

    /// <summary>True while plain <see cref="DisableSlowMo"/> calls are ignored.</summary>
    public bool IsLocked => !_canDeactivateSlowMo;

    public void EnableSlowMo()
    {
        Time.TimeScale = SlowMoValue;
        Time.FixedDeltaTime = Time.TimeScale * DefaultFixedDeltaTime;
        TimeScaleChanged?.Invoke();
    }

    public void DisableSlowMo()
    {
        if (!_canDeactivateSlowMo)
        {
            return;
        }

        Time.TimeScale = 1f;
        Time.FixedDeltaTime = DefaultFixedDeltaTime;
        TimeScaleChanged?.Invoke();
    }

    public void ActivateSlowMo()
    {
        _canDeactivateSlowMo = false;
        EnableSlowMo();
    }

    public void DeactivateSlowMo()
    {
        _canDeactivateSlowMo = true;
        DisableSlowMo();
    }

    /// <summary>Slow motion held for two real seconds from the first call; later calls within them do not extend it.</summary>
    public void TempSlowMo()
    {
        EnableSlowMo();
        _canDeactivateSlowMo = false;
        // One timer for the window: a chain of twenty blasts booked twenty, and the late ones switched slow motion off again
        // long after the window had closed.
        if (!_tempSlowMoPending)
        {
            _tempSlowMoPending = true;
            Tweens.DelayedCall(TempSlowMoSeconds, _endTempSlowMo, ignoreTimeScale: true);
        }
    }

    // The explosives' event is process-wide, so the subscription goes with this level's service. A pending timed unlock is
    // left to run: time is process-wide, and it is what returns the next scene to normal speed.
    protected override void Awake()
    {
        Subscriptions.Add(h => Tnt.ExplosiveHasBeenActivated += h, h => Tnt.ExplosiveHasBeenActivated -= h, TempSlowMo);
    }

    private void EndTempSlowMo()
    {
        _tempSlowMoPending = false;
        _canDeactivateSlowMo = true;
        DisableSlowMo();
    }
}
