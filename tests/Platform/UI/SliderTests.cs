/*
 * Checks that a slider turns pointer positions into values, keeps them in range and reports
 * changes without repeats. The first test drives it with the pointer and the second through its
 * properties, where the fill and handle anchors must follow the value.
 */
using System.Numerics;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class SliderTests
{
    /// <summary>
    /// The track runs from x 100 to 500 for values 0 to 10, so 200 gives 2.5, or 7.5 from right to
    /// left. With whole numbers 2.5 becomes 3, not the even 2, and 236 (3.4) stays at 3. Positions
    /// beyond an end give the limit.
    /// </summary>
    [Theory]
    [InlineData(false, SliderDirection.LeftToRight, 200f, 400f, 2.5f, 7.5f)]
    [InlineData(false, SliderDirection.LeftToRight, 200f, 205f, 2.5f, 2.625f)]
    [InlineData(true, SliderDirection.LeftToRight, 190f, 700f, 2f, 10f)]
    [InlineData(true, SliderDirection.LeftToRight, 200f, 236f, 3f, 3f)]
    [InlineData(false, SliderDirection.RightToLeft, 200f, 0f, 7.5f, 10f)]
    public void PressSetsTheValueUnderThePointerAndDraggingFollowsIt(bool wholeNumbers, SliderDirection direction, float pressX, float dragX, float afterPress, float afterDrag)
    {
        using var rig = new UIRig();
        var slider = UIFactory.CreateSlider(rig.Canvas().Transform, "Volume", new Vector2(400f, 40f), 0f, 10f);
        slider.RectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 40f));
        slider.WholeNumbers = wholeNumbers;
        slider.Direction = direction;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        rig.Host.Input.PressAt(new Vector2(pressX, 120f));
        rig.Play();
        Assert.Equal(afterPress, slider.Value, 4);

        // The slider drags from the first pixel: no threshold to cross.
        rig.Host.Input.DragTo(new Vector2(dragX, 120f), 4).Release();
        rig.Play();
        Assert.Equal(afterDrag, slider.Value, 4);
        Assert.Equal(afterDrag, seen[^1], 4);
        // The pointer moves one way in these cases, so a value seen twice would mean a report
        // without a change.
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }

    [Fact]
    public void ValueStaysInsideTheRangeAndTheFillFollows()
    {
        using var rig = new UIRig();
        var slider = UIFactory.CreateSlider(rig.Canvas().Transform, "Alpha", new Vector2(400f, 40f));
        var changes = 0;
        slider.OnValueChanged.AddListener(_ => changes++);

        slider.Value = 5f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new Vector2(1f, 1f), slider.FillRect!.AnchorMax);

        slider.MaxValue = 10f;
        slider.Value = 6.6f;
        slider.WholeNumbers = true;
        Assert.Equal(7f, slider.Value);
        Assert.Equal(0.7f, slider.FillRect.AnchorMax.X, 4);
        Assert.Equal(0.7f, slider.HandleRect!.AnchorMin.X, 4);

        slider.MinValue = 8f;
        Assert.Equal(8f, slider.Value);
        // The four changes are the clamp to 1, then 6.6, the rounding to 7 and the raised minimum
        // pushing it to 8. Raising the maximum leaves the value at 1 and reports nothing.
        Assert.Equal(4, changes);

        slider.SetValueWithoutNotify(9f);
        Assert.Equal(4, changes);
    }
}
