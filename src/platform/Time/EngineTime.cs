namespace Fletch.Platform.Time;

/// <summary>
/// The engine's clocks, read by game code. Game time follows <see cref="TimeScale"/>; real time ignores it.
/// Inside a fixed step <see cref="DeltaTime"/> reads as <see cref="FixedDeltaTime"/>. All values are seconds.
/// </summary>
public sealed class EngineTime
{
    /// <summary>The normal physics step, in seconds of game time: 50 steps per second. Slow motion scales it with the time scale.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;
    private float _deltaTime;

    /// <summary>Game seconds since the previous frame (scaled). Inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _deltaTime;

    /// <summary>Real seconds since the previous frame (capped by <see cref="MaximumDeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time per physics step; <see cref="DefaultFixedDeltaTime"/> by default. May be changed at run time (slow motion uses 0.004).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 1e-5f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be positive.");
    }

    /// <summary>Global time scale: 1 normal, 0.2 slow motion, 0 paused. Applies from the next frame.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be finite and not negative.");
    }

    /// <summary>Longest real frame the engine accepts; longer frames (a debugger pause, a hitch) count as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps run in one frame; a larger backlog is dropped so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Game clock: game seconds since the engine started (sum of scaled deltas).</summary>
    public double GameTime { get; private set; }

    /// <summary>Game clock as float (loses precision after hours; prefer <see cref="GameTime"/> for long spans).</summary>
    public float Time => (float)GameTime;

    /// <summary>Real clock: real seconds since the engine started (sum of capped real deltas).</summary>
    public double RealTime { get; private set; }

    /// <summary>Real clock as float.</summary>
    public float UnscaledTime => (float)RealTime;

    /// <summary>Game time at the start of the current fixed step (advances by the fixed step per step).</summary>
    public double FixedTime { get; private set; }

    /// <summary>Number of frames begun since the engine started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the host should aim for; −1 means as fast as the host likes. A host setting, read by hosts.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True while the engine runs a fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Where <see cref="Now"/> and <see cref="UtcNow"/> read the wall clock: the system's by default; tests may set a fake one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Wall-clock date and time (local), for game code that needs the calendar. Game code reads it here, never from <see cref="DateTime"/>.</summary>
    public DateTime Now => Clock.GetLocalNow().DateTime;

    /// <summary>Wall-clock date and time (UTC).</summary>
    public DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;

    internal double FixedAccumulator { get; set; }

    /// <summary>
    /// How far game time has gone from the last fixed step towards the next, 0..1, after this frame's steps: what a renderer
    /// interpolates body poses by (drawn = last-but-one step + alpha × (last step − last-but-one)).
    /// </summary>
    public float FixedAlpha => FixedDeltaTime > 0f ? (float)System.Math.Clamp(FixedAccumulator / FixedDeltaTime, 0.0, 1.0) : 0f;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        _deltaTime = UnscaledDeltaTime * _timeScale;
        RealTime += UnscaledDeltaTime;
        GameTime += _deltaTime;
    }

    // Takes back this frame's advance of the clocks: the frame turned out to be held (a pause began in it).
    internal void CancelFrameAdvance()
    {
        GameTime -= _deltaTime;
        RealTime -= UnscaledDeltaTime;
        _deltaTime = 0f;
        UnscaledDeltaTime = 0f;
    }

    internal void AdvanceFixed()
    {
        FixedTime += _fixedDeltaTime;
    }
}
