/*
 * Tests the cheat menu's widgets from the record that describes each one to the callback it calls.
 * Every test that builds a menu does so with a CheatMenuRig, whose content receives extra records
 * before the menu is initialized, and then uses the widgets by tapping, dragging or typing on the
 * screen. Lists and counters captured by the callbacks show what was handed on and how often.
 * Widgets are found by their index within their own kind, so the default ones come before those a
 * test adds.
 */
using System.Numerics;
using Fletch.Platform.Logging;
using Fletch.Platform.Math;
using Fletch.Platform.UI;
using Module.CheatMenu;

namespace Fletch.Tests.Game.CheatMenu;

public sealed class CheatMenuWidgetTests
{
    /// <summary>
    /// A record the menu has no widget for. Being a C# record, it prints its type and property
    /// values, and the expected warning contains that text.
    /// </summary>
    private sealed record UnknownRecord(string Name) : IWidgetData;

    [Fact]
    public void TheDefaultRecordsComeFirstInTheirOrderAndAreBuiltIntoTheirWidgets()
    {
        // The record is added before the menu is initialized, yet its button lands at index 6,
        // behind the six default records.
        using var rig = new CheatMenuRig(content => content.AddWidget(new CheatMenuButton.Data(null, "Mine")));
        var widgets = rig.Menu.Widgets;
        Assert.Equal(
            [typeof(CheatMenuSeparator), typeof(CheatMenuButton), typeof(CheatMenuButton), typeof(CheatMenuSlider), typeof(CheatMenuSlider),
                typeof(CheatMenuSeparator), typeof(CheatMenuButton)],
            widgets.Select(w => w.GetType()));
        Assert.Equal("Default", ((CheatMenuSeparator)widgets[0]).Text.Text);
        Assert.Equal("Unlock all", ((CheatMenuButton)widgets[1]).Text.Text);
        Assert.Equal("Clear progress", ((CheatMenuButton)widgets[2]).Text.Text);
        Assert.Equal("Alpha cheat button", ((CheatMenuSlider)widgets[3]).HeaderText.Text);
        Assert.Equal("Alpha cheat menu", ((CheatMenuSlider)widgets[4]).HeaderText.Text);
        Assert.Equal("Project", ((CheatMenuSeparator)widgets[5]).Text.Text);
        Assert.Equal("Mine", ((CheatMenuButton)widgets[6]).Text.Text);
        Assert.All(widgets, w => Assert.Same(rig.Menu.WidgetsRoot, w.Transform.Parent));
    }

    [Fact]
    public void AnUnknownRecordIsSkippedWithTheWarningAndTheOthersAreBuilt()
    {
        // The two records that can't be built are placed between and before ones that can, so a
        // build that stopped at the first failure would miss the later widgets.
        using var rig = new CheatMenuRig(content =>
        {
            content.AddWidget(new UnknownRecord("mystery"));
            content.AddWidget(new CheatMenuSeparator.Data("After"));
            content.AddWidget(null);
            content.AddWidget(new CheatMenuButton.Data(null, "Last"));
        });

        Assert.True(rig.Sink.Contains("[Module.CheatMenu] No implementation for data=UnknownRecord { Name = mystery }", LogLevel.Warning));
        Assert.True(rig.Sink.Contains("[Module.CheatMenu] No implementation for data=null", LogLevel.Warning));
        // Six defaults and two usable records make eight. Skipped records leave no gap: the
        // separator takes index 6 and the button index 7.
        Assert.Equal(8, rig.Menu.Widgets.Count);
        Assert.Equal("After", ((CheatMenuSeparator)rig.Menu.Widgets[6]).Text.Text);
        Assert.Equal("Last", ((CheatMenuButton)rig.Menu.Widgets[7]).Text.Text);
    }

    [Fact]
    public void TheMenuStartsClosedAndTheOpenAndCloseButtonsSwapThePanelAndTheOpenButton()
    {
        using var rig = new CheatMenuRig();
        // The panel and the open button are never shown together in the states checked here: each
        // tap hides one and shows the other.
        Assert.False(rig.Menu.IsPanelShown);
        Assert.True(rig.Menu.OpenButton.SceneObject.ActiveInHierarchy);

        rig.Open();
        Assert.True(rig.Menu.IsPanelShown);
        Assert.False(rig.Menu.OpenButton.SceneObject.ActiveInHierarchy);

        rig.Tap(rig.Menu.CloseButton.RectTransform);
        Assert.False(rig.Menu.IsPanelShown);
        Assert.True(rig.Menu.OpenButton.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ButtonsRunTheirActionsAndTheAlphaSlidersFadeTheButtonAndThePanel()
    {
        var clicks = 0;
        using var rig = new CheatMenuRig(content => content.AddWidget(new CheatMenuButton.Data(() => clicks++, "Count")));
        rig.Open();
        // The index counts buttons alone: 0 is "Unlock all", 1 is "Clear progress" and 2 is the
        // one added above. Separators and sliders are passed over.
        rig.Tap(rig.Widget<CheatMenuButton>(0).Button.RectTransform);
        Assert.Equal(1, rig.Content.UnlockAllCount);
        rig.Tap(rig.Widget<CheatMenuButton>(2).Button.RectTransform);
        rig.Tap(rig.Widget<CheatMenuButton>(2).Button.RectTransform);
        Assert.Equal(2, clicks);

        // A press a quarter of the way along a slider's track sets a quarter of its 0..1 range.
        var buttonAlpha = rig.Widget<CheatMenuSlider>(0);
        var menuAlpha = rig.Widget<CheatMenuSlider>(1);
        // The handle's parent serves as the track, because the handle moves within it and a
        // fraction of its width equals the same fraction of the slider's range.
        rig.TapAt(CheatMenuRig.PointIn(buttonAlpha.Slider.HandleRect!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!, 0.25f, 0.5f));
        rig.TapAt(CheatMenuRig.PointIn(menuAlpha.Slider.HandleRect!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!, 0.5f, 0.5f));
        Assert.Equal(0.25f, rig.Menu.OpenButtonCanvasGroup.Alpha, 0.01f);
        Assert.Equal(0.5f, rig.Menu.CheatPanelCanvasGroup.Alpha, 0.01f);
        Assert.Equal("0.50", menuAlpha.CurrentValueText.Text);
    }

    /// <summary>
    /// 5 is cut to the maximum 1 and -3 to the minimum 0. The value is shown with two decimals and
    /// the limits with one, so 0.456 reads 0.46 while the slider keeps 0.456, and a minimum of 0.25
    /// reads 0.3.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 1f, 1f, "1.00", "0.0", "1.0")]
    [InlineData(-3f, 0f, 1f, 0f, "0.00", "0.0", "1.0")]
    [InlineData(0.456f, 0f, 1f, 0.456f, "0.46", "0.0", "1.0")]
    [InlineData(2.5f, 0.25f, 10f, 2.5f, "2.50", "0.3", "10.0")]
    public void ASliderStartsAtItsValueClampedIntoItsRangeWithoutTellingAnyone(float current, float min, float max, float shown, string text,
        string minText, string maxText)
    {
        var heard = new List<float>();
        using var rig = new CheatMenuRig(content => content.AddWidget(new CheatMenuSlider.Data(heard.Add, "Probe", min, max, current)));
        rig.Open();
        // Index 2, because the two default alpha sliders come first.
        var slider = rig.Widget<CheatMenuSlider>(2);
        Assert.Equal(shown, slider.Slider.Value, 1e-5f);
        Assert.Equal(text, slider.CurrentValueText.Text);
        Assert.Equal(minText, slider.MinValueText.Text);
        Assert.Equal(maxText, slider.MaxValueText.Text);
        Assert.False(slider.Toggle.IsOn);
        Assert.False(slider.Slider.WholeNumbers);
        // Setting the starting value must not call the action, even when clamping altered it;
        // otherwise building the menu would already change the game.
        Assert.Empty(heard);
    }

    [Fact]
    public void TheWholeNumbersToggleRoundsTheSliderAndEveryChangeIsHeardAndShown()
    {
        var heard = new List<float>();
        using var rig = new CheatMenuRig(content => content.AddWidget(new CheatMenuSlider.Data(heard.Add, "Speed", 0f, 10f, 2f)));
        rig.Open();
        var slider = rig.Widget<CheatMenuSlider>(2);
        var track = slider.Slider.HandleRect!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        // A third of the way along 0..10 gives about 3.3. The tap lands on a screen position, so
        // the value is checked with a tolerance, and the label is compared with the slider's
        // actual value.
        rig.TapAt(CheatMenuRig.PointIn(track, 0.33f, 0.5f));
        Assert.Equal(3.3f, slider.Slider.Value, 0.05f);
        Assert.Equal(slider.Slider.Value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), slider.CurrentValueText.Text);

        // Switching the toggle on rounds the present value at once, from about 3.3 to 3, without
        // waiting for the next tap.
        rig.Tap(slider.Toggle.RectTransform);
        Assert.True(slider.Toggle.IsOn);
        Assert.True(slider.Slider.WholeNumbers);
        Assert.Equal(3f, slider.Slider.Value);
        Assert.Equal("3.00", slider.CurrentValueText.Text);

        // This position stands for about 6.6, which rounds up to 7.
        rig.TapAt(CheatMenuRig.PointIn(track, 0.66f, 0.5f));
        Assert.Equal(7f, slider.Slider.Value);
        // The first report is the inexact 3.3 and is left out. The 3 shows that rounding by the
        // toggle is reported just like a tap.
        Assert.Equal(new[] { 3f, 7f }, heard.Skip(1));

        rig.Tap(slider.Toggle.RectTransform);
        Assert.False(slider.Slider.WholeNumbers);
        // With the toggle off again the slider accepts fractions: a quarter of 10 gives 2.5 and
        // not a whole number.
        rig.TapAt(CheatMenuRig.PointIn(track, 0.25f, 0.5f));
        Assert.Equal(2.5f, slider.Slider.Value, 0.05f);
    }

    /// <summary>
    /// The choices cover the option selected from the start, the null element with its empty text,
    /// and the last element.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheDropdownListsItsElementsAsTextAndHandsOnTheChosenIndex(int choice)
    {
        var heard = new List<int>();
        using var rig = new CheatMenuRig(content => content.AddWidget(new CheatMenuDropdown.Data(heard.Add, "Pick", ["alpha", 42, null, 1.5f])));
        rig.Open();
        var dropdown = rig.Widget<CheatMenuDropdown>();
        Assert.Equal("Pick", dropdown.HeaderText.Text);
        // Elements become text in their given order, and null keeps its place as an empty string.
        // Dropping it would shift 1.5 from index 3 to 2, and the index handed on would no longer
        // match the caller's list.
        Assert.Equal(new[] { "alpha", "42", string.Empty, "1.5" }, dropdown.ListNameOptions);
        Assert.Equal(dropdown.ListNameOptions, dropdown.Dropdown.Options);

        rig.Tap(dropdown.Dropdown.RectTransform);
        Assert.True(dropdown.Dropdown.IsExpanded);
        // The items can be tapped only while the list is expanded, so the tap that opens it has to
        // come first.
        rig.Tap(dropdown.Dropdown.Items[choice].RectTransform);
        Assert.False(dropdown.Dropdown.IsExpanded);
        Assert.Equal(choice, dropdown.Dropdown.Value);
        // Choosing the option already chosen (the first) is no change, and nobody hears of it.
        Assert.Equal(choice == 0 ? [] : new[] { choice }, heard);
    }

    [Fact]
    public void TheDropdownKeepsItsOwnCopyOfTheElements()
    {
        var elements = new List<object?> { "one", "two" };
        // The copy is made when the record is constructed, so the element added afterwards doesn't
        // reach it and the count stays at 2.
        var record = new CheatMenuDropdown.Data(null, "Copy", elements);
        elements.Add("three");
        Assert.Equal(2, record.ListData.Count);
    }

    /// <summary>
    /// Unsuitable characters are dropped or changed, and the rest of the text is kept. For an
    /// integer a minus counts only at the front, giving -1234. For a decimal the comma becomes the
    /// point and the later point is dropped, giving -1.52. A name gets capitals, single spaces and
    /// one apostrophe; an address loses the second @ and the doubled dot.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, "a b!?", "a b!?")]
    [InlineData(InputContentType.Autocorrected, "teh cat", "teh cat")]
    [InlineData(InputContentType.IntegerNumber, "-12a-3.4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, "-1,5.2x", "-1.52")]
    [InlineData(InputContentType.Alphanumeric, "ab-c_1 2", "abc12")]
    [InlineData(InputContentType.Name, "john  o'neil's", "John O'neils")]
    [InlineData(InputContentType.EmailAddress, "Me@x..y@z", "Me@x.yz")]
    [InlineData(InputContentType.Password, "pa ss", "pa ss")]
    [InlineData(InputContentType.Pin, "12ab34", "1234")]
    [InlineData(InputContentType.Custom, "{any}", "{any}")]
    public void AnInputFieldTakesWhatItsContentTypeAllowsAndApplyHandsOnTheText(InputContentType type, string typed, string applied)
    {
        var heard = new List<string>();
        using var rig = new CheatMenuRig(content => content.AddWidget(new CheatMenuInputField.Data(heard.Add, "Field", type)));
        rig.Open();
        var field = rig.Widget<CheatMenuInputField>();
        Assert.Equal("Field", field.HeaderText.Text);
        Assert.Equal(type, field.InputField.ContentType);

        // The field must have the focus before typing, or the keys would not reach it.
        rig.Tap(field.InputField.RectTransform);
        Assert.True(field.InputField.IsFocused);
        rig.Type(typed);
        rig.Tap(field.ApplyButton.RectTransform);
        Assert.Equal(new[] { applied }, heard);
        // Masking affects only what is displayed: Apply hands on the real text, while the field
        // shows one asterisk for each accepted character, so the pin 12ab34 shows four.
        var masked = type is InputContentType.Password or InputContentType.Pin;
        Assert.Equal(masked ? new string('*', applied.Length) : applied, field.InputField.TextComponent!.Text);
    }

    [Fact]
    public void TheColorPickerStartsOnItsDefaultAppliesThePickedColourAndResetGoesBackToTheDefault()
    {
        var heard = new List<Color>();
        var sky = new Color(0.2f, 0.4f, 0.8f);
        using var rig = new CheatMenuRig(content => content.AddWidget(new CheatMenuColorPicker.Data(heard.Add, "Sky", sky)));
        rig.Open();
        var picker = rig.Widget<CheatMenuColorPicker>();
        Assert.Equal("Sky", picker.Text.Text);
        AssertClose(sky, picker.ColorPicker.Color);

        // Picking alone changes nothing outside the widget; Apply hands the colour on.
        rig.TapAt(CheatMenuRig.PointIn(picker.ColorPicker.SaturationValueArea!.RectTransform, 0.999f, 0.001f));
        Assert.Empty(heard);
        rig.Tap(picker.ApplyButton.RectTransform);
        Assert.Single(heard);
        // The press is close to the top edge, where the HSV value is full. That value equals the
        // largest of the three channels, so one of them must be about 1 whatever the hue.
        Assert.Equal(1f, MathF.Max(heard[0].R, MathF.Max(heard[0].G, heard[0].B)), 0.01f);
        AssertClose(picker.ColorPicker.Color, heard[0]);

        // Reset does two things: it puts the default back in the picker and hands it on itself, so
        // the second colour is heard without another tap on Apply.
        rig.Tap(picker.ResetButton.RectTransform);
        Assert.Equal(2, heard.Count);
        AssertClose(sky, heard[1]);
        AssertClose(sky, picker.ColorPicker.Color);
    }

    /// <summary>
    /// Different sizes and both orientations, so that the conversion from screen to canvas units is
    /// tried under more than one screen layout.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public void DraggingTheOpenButtonMovesItByThePointerMovementOverTheCanvasScaleAndDoesNotOpenThePanel(int width, int height)
    {
        using var rig = new CheatMenuRig(screenWidth: width, screenHeight: height);
        var button = rig.Menu.OpenButton.RectTransform;
        var before = button.AnchoredPosition;
        var from = button.ScreenRect.Center;
        var move = new Vector2(300f, -180f);
        rig.Host.Input.PressAt(from).DragTo(from + move, 6).Release();
        rig.Host.RunUntilInputIdle(600);
        rig.Host.Step();

        var moved = button.AnchoredPosition - before;
        // The anchored position is in canvas units and the pointer moves in pixels. At a scale of
        // 2, for example, 300 pixels would be 150 units. Without the division the button would
        // drift away from the pointer.
        Assert.Equal(move.X / rig.Scale, moved.X, 0.01f);
        Assert.Equal(move.Y / rig.Scale, moved.Y, 0.01f);
        Assert.Equal(from + move, button.ScreenRect.Center, new Vector2Comparer(0.05f));
        // The release happens over the button, since it followed the pointer, but after a drag it
        // must not count as a click.
        Assert.False(rig.Menu.IsPanelShown);
        Assert.True(rig.Menu.OpenButton.Interactable);

        // Still a button where it now is.
        rig.Tap(button);
        Assert.True(rig.Menu.IsPanelShown);
    }

    [Fact]
    public void DestroyingTheCanvasDestroysItsWidgetsAndStopsFollowingTheContent()
    {
        using var rig = new CheatMenuRig();
        // The widgets and the canvas group are fetched before the destruction: the menu's own list
        // is empty afterwards, so it could not show what became of them.
        var widgets = rig.Menu.Widgets.ToList();
        var group = rig.Menu.CheatPanelCanvasGroup;
        rig.Menu.SceneObject.Destroy();
        rig.Host.Step();
        Assert.All(widgets, w => Assert.True(w.SceneObject.IsDestroyed));
        Assert.Empty(rig.Menu.Widgets);
        // The content outlives the canvas. If the menu still listened to it, this call would fade
        // the group to 0.2 instead of leaving it at 1.
        rig.Content.AlphaCheatMenu(0.2f);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// Compares each channel within 0.01, about two and a half steps of an 8-bit channel.
    /// </summary>
    private static void AssertClose(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 0.01f);
        Assert.Equal(expected.G, actual.G, 0.01f);
        Assert.Equal(expected.B, actual.B, 0.01f);
        Assert.Equal(expected.A, actual.A, 0.01f);
    }

    /// <summary>
    /// Treats two points as equal when they lie within the tolerance of each other. The hash is the
    /// same for all points because equal ones must share a hash, and nearby points have no other
    /// common value to derive it from.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector2 obj) => 0;
    }
}
