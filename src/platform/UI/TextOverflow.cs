namespace Fletch.Platform.UI;

/// <summary>What a label does with lines that do not fit its rectangle's height.</summary>
public enum TextOverflow
{
    /// <summary>Every line is drawn, spilling out of the rectangle.</summary>
    Overflow,

    /// <summary>Lines that would cross the bottom edge are dropped.</summary>
    Truncate,
}
