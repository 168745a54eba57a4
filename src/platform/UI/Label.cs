using System.Numerics;

namespace Fletch.Platform.UI;

/// <summary>
/// A text label: <see cref="Text"/> drawn at <see cref="FontSize"/> (line height in canvas units) in its colour, placed in its
/// rectangle by <see cref="Alignment"/>, broken into lines at spaces when <see cref="Wrap"/> is on (and at '\n' always).
/// Lines are laid out with the UI system's <see cref="ITextMeasurer"/> and only again after the text, size, width or measurer
/// changed. <see cref="SetFormat{T0}(string, T0)"/> formats into a reused buffer and allocates a new string only for a text
/// not seen before (texts are kept per thread, see <see cref="Prepare{T0}(string, T0)"/>), so a counter set every frame costs
/// nothing while its value holds, nor one that comes back to a value. Formatting uses the invariant culture.
/// Not a raycast target by default: captions over the scene do not swallow presses.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<LabelLine> _lines = new();
    private string _text = string.Empty;
    private float _fontSize = 32f;
    private bool _wrap = true;
    private char[] _scratch = new char[64];
    private FormatTemplate? _format;
    private bool _layoutDirty = true;
    private float _layoutWidth = -1f;
    private int _measurerVersion = -1;
    private float _lineHeight;
    private float _unwrappedWidth;
    private UISystem? _system;

    [ThreadStatic]
    private static HashSet<string>? _keptTexts;

    /// <summary>Creates a label that is not a raycast target.</summary>
    public Label()
    {
        RaycastTarget = false;
    }

    /// <summary>The text; null is stored as empty.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                TextChanged();
            }
        }
    }

    /// <summary>Line height in canvas units (32 by default).</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            value = MathF.Max(0f, value);
            if (_fontSize != value)
            {
                _fontSize = value;
                TextChanged();
            }
        }
    }

    /// <summary>Where the text block sits in the rectangle, and how each line is aligned.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at spaces to fit the rectangle's width (on by default). Words wider than the rectangle are split.</summary>
    public bool Wrap
    {
        get => _wrap;
        set
        {
            if (_wrap != value)
            {
                _wrap = value;
                TextChanged();
            }
        }
    }

    /// <summary>What happens to lines below the rectangle's bottom edge.</summary>
    public TextOverflow Overflow { get; set; }

    /// <summary>Number of laid-out lines.</summary>
    public int LineCount
    {
        get
        {
            EnsureTextLayout();
            return _lines.Count;
        }
    }

    /// <summary>Width of the widest unwrapped line and height of the wrapped text at the current width, in canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            EnsureTextLayout();
            return new Vector2(_unwrappedWidth, _lines.Count * _lineHeight);
        }
    }

    /// <summary>The preferred size during a layout pass, at the width the rectangle has now.</summary>
    internal Vector2 PreferredSizeInLayout
    {
        get
        {
            EnsureTextLayout(RectTransform.CurrentRect.Width);
            return new Vector2(_unwrappedWidth, _lines.Count * _lineHeight);
        }
    }

    /// <summary>The text of laid-out line <paramref name="index"/>.</summary>
    public string GetLine(int index)
    {
        EnsureTextLayout();
        return _lines[index].Text;
    }

    /// <summary>
    /// Sets the text to <paramref name="format"/> (composite format, invariant culture) applied to one value, allocating only
    /// when the text changes.
    /// </summary>
    /// <exception cref="FormatException">The format is malformed or refers to a second value.</exception>
    public void SetFormat<T0>(string format, T0 arg0) where T0 : ISpanFormattable => Write(format, 1, arg0, 0);

    /// <summary>
    /// Makes now the text that <see cref="SetFormat{T0}(string, T0)"/> would make for <paramref name="arg0"/>, without showing
    /// it, so that showing it later allocates nothing: for a value known while a level loads that a play frame will show (the
    /// reward, the gem count after it, a countdown's seconds). Texts made so are kept for the thread (main thread: the game's),
    /// shared by every label, up to <see cref="MaxKeptTexts"/> of them.
    /// </summary>
    /// <exception cref="FormatException">The format is malformed or refers to a second value.</exception>
    public void Prepare<T0>(string format, T0 arg0) where T0 : ISpanFormattable
    {
        var written = Format(format, 1, arg0, 0);
        _ = KeptText(_scratch.AsSpan(0, written));
    }

    /// <summary>How many formatted texts are kept for reuse per thread (<see cref="Prepare{T0}(string, T0)"/>).</summary>
    public const int MaxKeptTexts = 4096;

    /// <summary>Sets the text to <paramref name="format"/> applied to two values, allocating only when the text changes.</summary>
    /// <exception cref="FormatException">The format is malformed or refers to a third value.</exception>
    public void SetFormat<T0, T1>(string format, T0 arg0, T1 arg1)
        where T0 : ISpanFormattable
        where T1 : ISpanFormattable => Write(format, 2, arg0, arg1);

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        _system = UISystem.For(Engine);
    }

    /// <summary>End of the text in the rectangle's space relative to its top-left corner, and the line height (for a caret).</summary>
    internal (Vector2 Position, float LineHeight) EndOfText()
    {
        EnsureTextLayout();
        var size = RectTransform.CurrentRect.Size;
        var fractions = UI.Alignment.Fractions(Alignment);
        var count = System.Math.Max(1, _lines.Count);
        var top = (size.Y - count * _lineHeight) * fractions.Y;
        var lastWidth = _lines.Count == 0 ? 0f : _lines[^1].Width;
        var left = (size.X - lastWidth) * fractions.X;
        return (new Vector2(left + lastWidth, top + (count - 1) * _lineHeight), _lineHeight);
    }

    internal override void Emit(UIDrawList list, float groupAlpha)
    {
        EnsureTextLayout(RectTransform.CurrentRect.Width);
        if (_lines.Count == 0)
        {
            return;
        }

        var color = DrawColor(groupAlpha);
        var rectTransform = RectTransform;
        var screenScale = rectTransform.ScreenScale();
        var screenFont = _fontSize * screenScale.Y;
        if (color.A <= 0f || screenFont < 0.5f)
        {
            return;
        }

        var rect = rectTransform.CurrentRect;
        var fractions = UI.Alignment.Fractions(Alignment);
        var shown = _lines.Count;
        if (Overflow == TextOverflow.Truncate && _lineHeight > 0f)
        {
            shown = System.Math.Min(shown, (int)MathF.Floor((rect.Height + 1e-3f) / _lineHeight));
        }

        var top = rect.Y + (rect.Height - shown * _lineHeight) * fractions.Y;
        for (var i = 0; i < shown; i++)
        {
            var line = _lines[i];
            if (line.Text.Length == 0)
            {
                continue;
            }

            var left = rect.X + (rect.Width - line.Width) * fractions.X;
            var local = new UIRect(left, top + i * _lineHeight, line.Width, _lineHeight);
            list.AddText(rectTransform.ToScreen(local), line.Text, screenFont, color, Alignment, this);
        }
    }

    private void TextChanged()
    {
        _layoutDirty = true;
        if (IsAttached)
        {
            RectTransform.NotifyParentLayout();
        }
    }

    private void Write<T0, T1>(string format, int count, T0 arg0, T1 arg1)
        where T0 : ISpanFormattable
        where T1 : ISpanFormattable => SetFromScratch(Format(format, count, arg0, arg1));

    private int Format<T0, T1>(string format, int count, T0 arg0, T1 arg1)
        where T0 : ISpanFormattable
        where T1 : ISpanFormattable
    {
        if (_format == null || !ReferenceEquals(format, _format.Source))
        {
            _format = FormatTemplate.Parse(format);
        }

        int written;
        while (!_format.TryWrite(_scratch, count, arg0, arg1, out written))
        {
            _scratch = new char[_scratch.Length * 2];
        }

        return written;
    }

    private void SetFromScratch(int length)
    {
        var result = _scratch.AsSpan(0, length);
        if (!result.SequenceEqual(_text))
        {
            _text = KeptText(result);
            TextChanged();
        }
    }

    // A text seen before (or prepared) is the same string again: counters that go back and forth, and values prepared at load,
    // then change the label without allocating. Per thread, since engines run side by side on threads in the tests.
    private static string KeptText(ReadOnlySpan<char> text)
    {
        var kept = _keptTexts ??= new HashSet<string>(StringComparer.Ordinal);
        var lookup = kept.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out var found))
        {
            return found;
        }

        var made = new string(text);
        if (kept.Count < MaxKeptTexts)
        {
            kept.Add(made);
        }

        return made;
    }

    private ITextMeasurer Measurer => _system?.TextMeasurer ?? UISystem.DefaultMeasurer;

    private void EnsureTextLayout() => EnsureTextLayout(IsAttached ? RectTransform.Rect.Width : 0f);

    private void EnsureTextLayout(float width)
    {
        var measurerVersion = _system?.MeasurerVersion ?? 0;
        if (!_layoutDirty && width == _layoutWidth && measurerVersion == _measurerVersion)
        {
            return;
        }

        _layoutDirty = false;
        _layoutWidth = width;
        _measurerVersion = measurerVersion;
        Relayout(width);
    }

    private void Relayout(float width)
    {
        var measurer = Measurer;
        _lines.Clear();
        _lineHeight = measurer.LineHeight(_fontSize);
        _unwrappedWidth = 0f;
        var text = _text;
        if (text.Length == 0)
        {
            return;
        }

        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var paragraphWidth = measurer.MeasureWidth(text.AsSpan(start, end - start), _fontSize);
            _unwrappedWidth = MathF.Max(_unwrappedWidth, paragraphWidth);
            if (!_wrap || width <= 0f || paragraphWidth <= width)
            {
                AddLine(text, start, end - start, paragraphWidth);
            }
            else
            {
                WrapParagraph(measurer, text, start, end, width);
            }

            if (end == text.Length)
            {
                break;
            }

            start = end + 1;
        }
    }

    private void WrapParagraph(ITextMeasurer measurer, string text, int start, int end, float width)
    {
        var lineStart = start;
        while (lineStart < end)
        {
            var lastBreak = -1;
            var lineEnd = lineStart;
            while (lineEnd < end)
            {
                if (measurer.MeasureWidth(text.AsSpan(lineStart, lineEnd + 1 - lineStart), _fontSize) > width)
                {
                    break;
                }

                if (text[lineEnd] == ' ')
                {
                    lastBreak = lineEnd;
                }

                lineEnd++;
            }

            if (lineEnd >= end)
            {
                AddTrimmed(measurer, text, lineStart, end);
                return;
            }

            if (text[lineEnd] == ' ')
            {
                lastBreak = lineEnd;
            }

            // Break at the last space that fits; a word wider than the line is cut (at least one character per line).
            var cut = lastBreak > lineStart ? lastBreak : System.Math.Max(lineEnd, lineStart + 1);
            AddTrimmed(measurer, text, lineStart, cut);
            lineStart = cut;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private void AddTrimmed(ITextMeasurer measurer, string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        AddLine(text, start, end - start, measurer.MeasureWidth(text.AsSpan(start, end - start), _fontSize));
    }

    private void AddLine(string text, int start, int length, float width)
    {
        var line = start == 0 && length == text.Length ? text : text.Substring(start, length);
        _lines.Add(new LabelLine(line, width));
    }
}
