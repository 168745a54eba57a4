/*
 * Checks toggles clicked through the UI: how a group limits which of them are on, and when a
 * change is reported. Both tests click the centre of a toggle's screen rectangle, so layout and
 * dispatch take part as well.
 */
using System.Numerics;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class ToggleTests
{
    /// <summary>
    /// Tab 0 starts on. Clicking tab 1 twice leaves it on unless the group allows switching off, in
    /// which case the second click leaves none on. In the last row, clicking the tab that is
    /// already on changes nothing.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 1 }, "0,1,0")]
    [InlineData(true, new[] { 1, 1 }, "0,0,0")]
    [InlineData(false, new[] { 0, 2, 2 }, "0,0,1")]
    public void AGroupKeepsAtMostOneToggleOn(bool allowSwitchOff, int[] clicks, string expected)
    {
        using var rig = new UIRig();
        var canvas = rig.Canvas();
        var group = canvas.SceneObject.AddComponent(new ToggleGroup { AllowSwitchOff = allowSwitchOff });
        var tabs = new Toggle[3];
        for (var i = 0; i < tabs.Length; i++)
        {
            tabs[i] = UIFactory.CreateToggle(canvas.Transform, "Tab " + i, "Tab", new Vector2(200f, 50f), isOn: i == 0);
            tabs[i].RectTransform.Place(Vector2.Zero, new Vector2(i * 250f, 0f), new Vector2(200f, 50f));
            tabs[i].Group = group;
        }

        foreach (var index in clicks)
        {
            rig.Click(tabs[index].RectTransform.ScreenRect.Center);
        }

        Assert.Equal(expected, string.Join(",", tabs.Select(t => t.IsOn ? 1 : 0)));
        Assert.All(tabs, t => Assert.Equal(t.IsOn, t.Checkmark!.Enabled));
    }

    [Fact]
    public void ValueChangesAreReportedOncePerChange()
    {
        using var rig = new UIRig();
        var toggle = UIFactory.CreateToggle(rig.Canvas().Transform, "Sound", "Sound", new Vector2(200f, 50f));
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        rig.Click(toggle.RectTransform.ScreenRect.Center);
        rig.Click(toggle.RectTransform.ScreenRect.Center);
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);

        // The two clicks account for both entries. Setting IsOn to the value it already has adds
        // none, and the silent setter changes the state, as the last assertion shows, without
        // calling the listener.
        Assert.Equal([true, false], seen);
        Assert.True(toggle.IsOn);
    }
}
