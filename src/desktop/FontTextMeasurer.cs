using Fletch.Platform.UI;

namespace Fletch.Desktop;

/// <summary>Lets the UI lay text out with the same font the window draws it with.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private const float LineSpacing = 1.2f;
    private readonly TextDrawer _text;

    public FontTextMeasurer(TextDrawer text)
    {
        _text = text;
    }

    // Labels measure when their text changes, not every frame, so making a string here is cheap enough.
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.IsEmpty ? 0f : _text.Measure(text.ToString(), fontSize).X;

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
