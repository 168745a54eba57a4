namespace Fletch.Platform.UI;

/// <summary>
/// An approximate measurer: every character advances <see cref="Advance"/> × the font size and a line is
/// <see cref="LineSpacing"/> × the font size high. The headless default, so tests can predict line breaks exactly.
/// </summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    /// <summary>A measurer with half-em characters and lines one font size high.</summary>
    public FixedAdvanceTextMeasurer(float advance = 0.5f, float lineSpacing = 1f)
    {
        Advance = advance;
        LineSpacing = lineSpacing;
    }

    /// <summary>Width of one character as a fraction of the font size.</summary>
    public float Advance { get; }

    /// <summary>Line height as a fraction of the font size.</summary>
    public float LineSpacing { get; }

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * Advance * fontSize;

    /// <inheritdoc />
    public float LineHeight(float fontSize) => LineSpacing * fontSize;
}
