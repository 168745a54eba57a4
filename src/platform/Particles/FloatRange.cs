namespace Fletch.Platform.Particles;

/// <summary>A value that is either constant (<see cref="Min"/> = <see cref="Max"/>) or drawn uniformly between two bounds per particle.</summary>
/// <param name="Min">Lower bound.</param>
/// <param name="Max">Upper bound.</param>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A constant.</summary>
    public FloatRange(float value)
        : this(value, value)
    {
    }

    /// <summary>True when both bounds are equal.</summary>
    public bool IsConstant => Min == Max;

    /// <summary>The value at fraction <paramref name="t"/> (0..1) between the bounds.</summary>
    public float Evaluate(float t) => Min + (Max - Min) * t;

    /// <summary>A constant range.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);
}
