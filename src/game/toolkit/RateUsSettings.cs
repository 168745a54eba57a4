namespace Brask.BraskToolKit.Runtime;

/// <summary>How often the rate-us prompt is asked for, part of the toolkit settings.</summary>
public sealed class RateUsSettings
{
    /// <summary>Not read.</summary>
    public bool IsRateUsEnabled { get; set; } = true;

    /// <summary>Every N-th finished level (won or lost) asks for the prompt; 0 never does.</summary>
    public int shouldShowRateUsEveryNLevels { get; set; } = 6;
}
