/*
 * Drives a colour picker through both of its routes: pointer presses on the saturation-value
 * square and the hue slider, and direct assignment to Color. Each test builds its own rig, queues
 * input where needed and lets Play process it, then compares the colour, the handle, the preview
 * and the number of change events.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class ColorPickerTests
{
    [Fact]
    public void SquareAndHueSliderPickTheColour()
    {
        using var rig = new UIRig();
        var picker = UIFactory.CreateColorPicker(rig.Canvas().Transform, "Tint", new Vector2(400f, 400f));
        var seen = new List<Color>();
        picker.OnColorChanged.AddListener(seen.Add);
        // Presses are given in screen pixels, so targets come from ScreenRect. Staying 0.01 inside
        // XMax keeps the press on the square and still rounds to a saturation of 1.
        var square = picker.SaturationValueArea!.RectTransform.ScreenRect;

        // Right edge is full saturation, halfway down is half brightness.
        rig.Host.Input.PressAt(new Vector2(square.XMax - 0.01f, square.Center.Y)).Release();
        rig.Play();
        AssertColor(new Color(0.5f, 0f, 0f), picker.Color);

        var hue = picker.HueSlider!.RectTransform.ScreenRect;
        // A third along the hue range is green; the half brightness from the first press must
        // survive, giving (0, 0.5, 0).
        rig.Host.Input.PressAt(new Vector2(hue.X + hue.Width / 3f, hue.Center.Y)).Release();
        rig.Play();
        AssertColor(new Color(0f, 0.5f, 0f), picker.Color);
        Assert.Equal(2, seen.Count);
        AssertColor(picker.Color, picker.Preview!.Color);
        Assert.Equal(1f, picker.SaturationValueHandle!.AnchorMin.X, 3);
        Assert.Equal(0.5f, picker.SaturationValueHandle.AnchorMin.Y, 3);
    }

    [Fact]
    public void SettingTheColourMovesTheControlsAndKeepsAlpha()
    {
        using var rig = new UIRig();
        var picker = UIFactory.CreateColorPicker(rig.Canvas().Transform, "Tint", new Vector2(400f, 400f));
        var changes = 0;
        picker.OnColorChanged.AddListener(_ => changes++);

        picker.Color = new Color(0f, 0f, 1f, 0.5f);

        // Blue sits at 240 of 360 degrees, which the slider holds as 2/3.
        Assert.Equal(2f / 3f, picker.HueSlider!.Value, 4);
        AssertColor(new Color(0f, 0f, 1f, 0.5f), picker.Color);
        // The square's picture shows the new hue at full saturation and brightness in its top-right texel.
        var texture = picker.SaturationValueArea!.Sprite!.Texture!;
        AssertColor(Color.Blue, texture.GetPixel(texture.Width - 1, 0));
        Assert.Equal(1, changes);

        // Assigning an equal colour raises no event, so the count stays at 1.
        picker.Color = new Color(0f, 0f, 1f, 0.5f);
        Assert.Equal(1, changes);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.True(
            MathF.Abs(expected.R - actual.R) < 0.02f && MathF.Abs(expected.G - actual.G) < 0.02f
            && MathF.Abs(expected.B - actual.B) < 0.02f && MathF.Abs(expected.A - actual.A) < 0.02f,
            $"expected {expected} but was {actual}");
    }
}
