namespace Fletch.Platform.UI;

/// <summary>
/// Measures text for label layout. The window sets one backed by its real font (<see cref="UISystem.TextMeasurer"/>); headless
/// runs use <see cref="FixedAdvanceTextMeasurer"/> so layout is deterministic. Sizes are the line height of the font in any
/// unit: labels measure in canvas units and expect widths to scale linearly with the size.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of <paramref name="text"/> (no line breaks inside) at font size <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance from one line's top to the next line's top at font size <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
