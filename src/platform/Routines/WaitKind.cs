namespace Fletch.Platform.Routines;

/// <summary>What a routine waits for before its next step.</summary>
public enum WaitKind
{
    /// <summary>The next frame.</summary>
    NextFrame,
    /// <summary>A number of frames.</summary>
    Frames,
    /// <summary>Seconds of game time (stretched by slow motion).</summary>
    GameSeconds,
    /// <summary>Seconds of real time (ignores the time scale).</summary>
    RealSeconds,
    /// <summary>Until a condition is true (checked once per frame in the routine phase).</summary>
    Until,
    /// <summary>While a condition is true.</summary>
    While,
    /// <summary>Until another routine has ended.</summary>
    Routine,
}
