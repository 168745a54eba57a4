/*
 * Types into input fields through simulated pointer and keyboard input and checks the stored text,
 * the displayed text and the events. A press on the field gives it focus, which typing needs;
 * Enter, Escape or a press elsewhere ends the edit. Input is queued as one chain and then run by
 * Play.
 */
using System.Numerics;
using Fletch.Platform.Input;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit. Filtering depends on what was already accepted: a decimal keeps
    /// its first separator, with a comma stored as a point, and drops later ones. A name collapses
    /// double spaces, capitalises after a space or the first apostrophe and drops the second.
    /// Password and Pin store the real text and show one asterisk per character.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, "Hello, World!", 0, "Hello, World!", "Hello, World!")]
    [InlineData(InputContentType.Standard, "abcdef", 4, "abcd", "abcd")]
    [InlineData(InputContentType.IntegerNumber, "-12-3a4", 0, "-1234", "-1234")]
    [InlineData(InputContentType.DecimalNumber, "-3.1.4,5x", 0, "-3.145", "-3.145")]
    [InlineData(InputContentType.DecimalNumber, "2,5", 0, "2.5", "2.5")]
    [InlineData(InputContentType.Alphanumeric, "ab_c 12!", 0, "abc12", "abc12")]
    [InlineData(InputContentType.Name, "jOHN  o'ne'il", 0, "John O'neil", "John O'neil")]
    [InlineData(InputContentType.EmailAddress, ".me@@x..y.com", 0, "me@x.y.com", "me@x.y.com")]
    [InlineData(InputContentType.Password, "pa ss", 0, "pa ss", "*****")]
    [InlineData(InputContentType.Pin, "12a3-4", 0, "1234", "****")]
    public void TypedCharactersAreFilteredByContentType(InputContentType type, string typed, int limit, string expected, string shown)
    {
        using var rig = new UIRig();
        var field = UIFactory.CreateInputField(rig.Canvas().Transform, "Field", new Vector2(400f, 60f), "Type here", type);
        field.CharacterLimit = limit;
        var center = field.RectTransform.ScreenRect.Center;

        rig.Host.Input.PressAt(center).Release().Type(typed);
        rig.Play();

        Assert.True(field.IsFocused);
        Assert.Equal(expected, field.Text);
        Assert.Equal(shown, field.TextComponent!.Text);
        Assert.False(field.Placeholder!.Enabled);
    }

    [Fact]
    public void EnterEndsTheEditEscapeRestoresAndAPressElsewhereEnds()
    {
        using var rig = new UIRig();
        var canvas = rig.Canvas();
        var field = UIFactory.CreateInputField(canvas.Transform, "Level", new Vector2(400f, 60f));
        var center = field.RectTransform.ScreenRect.Center;
        var ended = new List<string>();
        var changes = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.OnValueChanged.AddListener(changes.Add);
        var input = rig.Host.Input;

        input.PressAt(center).Release().Type("abc").TapKey(Key.Backspace).TapKey(Key.Enter);
        rig.Play();
        Assert.Equal("ab", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(["ab"], ended);

        // Refocusing keeps "ab" and typing appends to it. Escape then puts back the text from the
        // start of this edit, which counts as a change and still raises OnEndEdit, with
        // WasCanceled telling the two endings apart.
        input.PressAt(center).Release().Type("xy").TapKey(Key.Escape);
        rig.Play();
        Assert.Equal("ab", field.Text);
        Assert.True(field.WasCanceled);
        Assert.Equal(["ab", "ab"], ended);

        // The press outside clears the selection, so the characters typed after it reach no field.
        input.PressAt(center).Release().Type("z").PressAt(new Vector2(1500f, 900f)).Release().Type("ignored");
        rig.Play();
        Assert.Equal("abz", field.Text);
        Assert.Null(rig.Events.SelectedObject);
        Assert.Equal(["ab", "ab", "abz"], ended);
        // A frame's typing arrives at once: one change per frame.
        Assert.Equal(["abc", "ab", "abxy", "ab", "abz"], changes);
    }
}
