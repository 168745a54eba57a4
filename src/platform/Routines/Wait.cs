namespace Fletch.Platform.Routines;

/// <summary>
/// What a routine yields: <c>yield return Wait.NextFrame;</c>, <c>yield return Wait.Seconds(0.5f);</c>,
/// <c>yield return Wait.RealSeconds(2f);</c>, <c>yield return Wait.Until(_isReady);</c>. A struct, so yielding allocates nothing;
/// pass condition delegates created once (a field), not a new lambda per yield.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float amount, Func<bool>? condition, RoutineHandle routine)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
        Routine = routine;
    }

    /// <summary>The kind of wait.</summary>
    public WaitKind Kind { get; }

    /// <summary>Seconds or frames, by kind.</summary>
    public float Amount { get; }

    /// <summary>The condition of <see cref="WaitKind.Until"/> and <see cref="WaitKind.While"/>.</summary>
    public Func<bool>? Condition { get; }

    /// <summary>The routine waited on by <see cref="WaitKind.Routine"/>.</summary>
    public RoutineHandle Routine { get; }

    /// <summary>Resume in the next frame's routine phase (also what <c>yield return default</c> means).</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after <paramref name="count"/> frames (1 = next frame).</summary>
    public static Wait Frames(int count) => new(WaitKind.Frames, count, null, default);

    /// <summary>Resume in the first frame at which at least <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds, null, default);

    /// <summary>Resume in the first frame at which at least <paramref name="seconds"/> of real time have passed.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null, default);

    /// <summary>Resume in the first routine phase in which <paramref name="condition"/> is true (checked at once too).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition, default);

    /// <summary>Resume in the first routine phase in which <paramref name="condition"/> is false.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, 0f, condition, default);

    /// <summary>Resume once another routine has ended (at once if it already has).</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, 0f, null, routine);
}
