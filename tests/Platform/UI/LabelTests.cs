/*
 * Checks how a label breaks, aligns, truncates and formats its text. Expected positions rest on
 * the rig's measurer, whose fixed character widths make every line length simple arithmetic. Line
 * breaks are read straight from the label, placement from the text commands of the draw list, and
 * the SetFormat tests look at the resulting string, its identity and the memory used.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class LabelTests
{
    [Theory]
    [InlineData("the quick brown fox", 100f, true, "the quick|brown fox")]
    [InlineData("the quick brown fox", 100f, false, "the quick brown fox")]
    [InlineData("abcdefghijklmno xy", 100f, true, "abcdefghij|klmno xy")]
    [InlineData("HOLD TO AIM", 200f, true, "HOLD TO AIM")]
    [InlineData("Level 3\nLoading 40%", 500f, true, "Level 3|Loading 40%")]
    [InlineData("a  b", 20f, true, "a|b")]
    public void TextWrapsAtSpacesAndCutsWordsWiderThanTheLine(string text, float width, bool wrap, string expected)
    {
        // The headless measurer gives every character half the font size: 10 units here.
        using var rig = new UIRig();
        var label = UIFactory.CreateLabel(rig.Canvas().Transform, "Label", text, 20f);
        label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, 200f));
        label.Wrap = wrap;

        // At 10 units per character a width of 100 holds ten: "the quick" takes 90 and "brown" no
        // longer fits. A 15-letter word is cut after ten letters, and its rest shares the next
        // line with "xy". Spaces at a break are dropped, so "a  b" yields no blank line.
        var lines = Enumerable.Range(0, label.LineCount).Select(label.GetLine);

        Assert.Equal(expected, string.Join("|", lines));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 50f, 80f)]
    [InlineData(TextAnchor.LowerRight, 100f, 160f)]
    public void LinesArePlacedByAlignmentInScreenPixels(TextAnchor alignment, float firstX, float firstY)
    {
        using var rig = new UIRig(960, 540);
        var label = UIFactory.CreateLabel(rig.Canvas().Transform, "Caption", "tiny words\nhere", 20f, alignment);
        label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f));

        // In canvas units the block is 100 wide and 40 high inside 200 x 200. Centring leaves (200
        // - 100) / 2 = 50 and (200 - 40) / 2 = 80; the lower right leaves 100 and 160.
        var lines = rig.UI.BuildDrawList().Commands.ToArray().Where(c => c.Kind == UIDrawKind.Text).ToArray();

        Assert.Equal(2, lines.Length);
        Assert.Equal("tiny words", lines[0].Text);
        // Canvas scale 0.5: the 100-unit line "tiny words" is 50 pixels wide, lines 10 pixels apart.
        Assert.Equal(new UIRect(firstX * 0.5f, firstY * 0.5f, 50f, 10f), lines[0].Rect);
        Assert.Equal(10f, lines[0].FontSize, 4);
        Assert.Equal(lines[0].Rect.Y + 10f, lines[1].Rect.Y, 4);
    }

    [Fact]
    public void TruncateDropsLinesBelowTheRectangle()
    {
        using var rig = new UIRig();
        var label = UIFactory.CreateLabel(rig.Canvas().Transform, "Hint", "one two three four", 20f, TextAnchor.UpperLeft);
        label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(60f, 45f));
        label.Overflow = TextOverflow.Truncate;

        var shown = rig.UI.BuildDrawList().Commands.ToArray().Where(c => c.Kind == UIDrawKind.Text).Select(c => c.Text);

        // Each word gets its own line, since "one two" needs 70 of 60 units. Lines are 20 high, so
        // two end at 40 and the third would end at 60, past 45. LineCount still reports all four,
        // because truncation only affects what is drawn.
        Assert.Equal(4, label.LineCount);
        Assert.Equal(["one", "two"], shown);
    }

    /// <summary>
    /// A positive width pads on the left ("12.5" to six characters), a negative one on the right,
    /// and doubled braces stand for literal ones.
    /// </summary>
    [Theory]
    [InlineData("X{0}", 2f, "X2")]
    [InlineData("X{0}", 1.5f, "X1.5")]
    [InlineData("Loading {0:0}%", 42.6f, "Loading 43%")]
    [InlineData("{0:0.00}", 1f, "1.00")]
    [InlineData("[{0,6}] {{{0,-4}}}", 12.5f, "[  12.5] {12.5}")]
    public void SetFormatWritesInvariantText(string format, float value, string expected)
    {
        using var rig = new UIRig();
        var label = UIFactory.CreateLabel(rig.Canvas().Transform, "Value", string.Empty);

        label.SetFormat(format, value);

        Assert.Equal(expected, label.Text);
        label.SetFormat("{0}/{1}", 1, 3);
        Assert.Equal("1/3", label.Text);
    }

    /// <summary>
    /// In order: an index without an argument, an unclosed item, a lone closing brace and an index
    /// that is not a number.
    /// </summary>
    [Theory]
    [InlineData("Level {1}")]
    [InlineData("Level {0")]
    [InlineData("Level }")]
    [InlineData("Level {x}")]
    public void MalformedFormatsThrow(string format)
    {
        using var rig = new UIRig();
        var label = UIFactory.CreateLabel(rig.Canvas().Transform, "Value", "before");

        Assert.Throws<FormatException>(() => label.SetFormat(format, 3));
        // The text must change only after the whole format has succeeded, so a failure leaves the
        // old string.
        Assert.Equal("before", label.Text);
    }

    [Fact]
    public void SetFormatWithAnUnchangedResultKeepsTheStringAndAllocatesNothing()
    {
        using var rig = new UIRig();
        var label = UIFactory.CreateLabel(rig.Canvas().Transform, "Multiplier", string.Empty);
        label.SetFormat("X{0}", 1.5f);
        var first = label.Text;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            label.SetFormat("X{0}", 1.5f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Same compares references: an unchanged result must keep the existing string object, not
        // an equal copy.
        Assert.Same(first, label.Text);
        label.SetFormat("X{0}", 2f);
        Assert.Equal("X2", label.Text);
    }

    [Fact]
    public void ANewMeasurerLaysLabelsOutAgain()
    {
        using var rig = new UIRig();
        var label = UIFactory.CreateLabel(rig.Canvas().Transform, "Label", "aaaa bbbb", 20f);
        label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        Assert.Equal(1, label.LineCount);

        // Doubling the advance makes each character 20 wide, so nine need 180 and no longer fit in
        // 100. The label must notice the new measurer without its text or size changing.
        rig.UI.TextMeasurer = new FixedAdvanceTextMeasurer(advance: 1f);

        Assert.Equal(2, label.LineCount);
        // The preferred width is that of the unwrapped text, 9 * 20, while the height counts the
        // two wrapped lines.
        Assert.Equal(new Vector2(180f, 40f), label.PreferredSize);
        Assert.Equal(Color.White, label.Color);
    }
}
