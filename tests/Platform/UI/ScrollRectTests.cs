/*
 * Checks that a scroll view moves its content by drag and wheel, stays within its range and takes
 * a press away from the button it started on. Build sets up the shared layout, a 300 × 200 view at
 * (100, 100) holding ten rows, and the tests then play input and read the content's anchored
 * position. Scrolling down makes its Y negative, from 0 to -300.
 */
using System.Numerics;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class ScrollRectTests
{
    private static (UIRig Rig, ScrollRect Scroll, List<Button> Rows) Build()
    {
        var rig = new UIRig();
        var scroll = UIFactory.CreateScrollView(rig.Canvas().Transform, "Shop", new Vector2(300f, 200f));
        scroll.RectTransform().Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 200f));
        var rows = new List<Button>();
        for (var i = 0; i < 10; i++)
        {
            rows.Add(UIFactory.CreateButton(scroll.Content!.Transform, "Item " + i, "Item " + i, new Vector2(10f, 50f)));
        }

        return (rig, scroll, rows);
    }

    [Fact]
    public void DragAndWheelMoveTheContentWithinItsRange()
    {
        var (rig, scroll, _) = Build();
        // Ten rows of 50 make 500 units of content in a view 200 high, which leaves 300 to scroll
        // and nothing sideways.
        Assert.Equal(new Vector2(0f, 300f), scroll.ScrollRange());
        var input = rig.Host.Input;

        input.PressAt(new Vector2(250f, 250f)).DragTo(new Vector2(250f, 130f), 6).Release();
        rig.Play();
        Assert.Equal(-120f, scroll.Content!.AnchoredPosition.Y, 3);

        // The pointer travels 1050 pixels up and 10 sideways; Y stops at the end of the range and
        // X stays 0.
        input.PressAt(new Vector2(250f, 250f)).DragTo(new Vector2(240f, -800f), 6).Release();
        rig.Play();
        Assert.Equal(new Vector2(0f, -300f), scroll.Content.AnchoredPosition);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 4);

        input.MoveTo(new Vector2(250f, 200f)).Scroll(2f);
        rig.Play();
        // Two wheel units move the content back by 80, from -300 to -220. The 50 units below would
        // go far past the start and stop at 0.
        Assert.Equal(-220f, scroll.Content.AnchoredPosition.Y, 3);

        input.Scroll(50f);
        rig.Play();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ADragStartedOnAnItemScrollsInsteadOfClickingAndATapClicks()
    {
        var (rig, scroll, rows) = Build();
        var clicks = new int[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            // The listeners need their own copy: a for loop has a single i, which would be 10,
            // past the end of clicks, by the time they run.
            var index = i;
            rows[i].OnClick.AddListener(() => clicks[index]++);
        }

        // Row 1 spans y 150 to 200 at first. After moving up 50 pixels it spans 100 to 150, with
        // the pointer at 125 still on it.
        rig.Host.Input.PressAt(new Vector2(250f, 175f)).DragTo(new Vector2(250f, 125f), 5).Hold(1);
        rig.Host.RunUntilInputIdle();
        // The item moved with the content and is still under the finger, but the drag took the press over.
        Assert.Same(rows[1].SceneObject, rig.Events.HoveredObject);
        Assert.Equal(SelectionState.Highlighted, rows[1].State);

        rig.Host.Input.Release();
        rig.Play();
        Assert.Equal(-50f, scroll.Content!.AnchoredPosition.Y, 3);
        Assert.All(clicks, c => Assert.Equal(0, c));

        // Item 1 now sits at the top of the view; item 0 is scrolled out and clipped away.
        rig.Click(new Vector2(250f, 125f));
        Assert.Equal(1, clicks[1]);
        Assert.False(rig.Events.TryRaycast(new Vector2(250f, 75f), out _));
    }
}

internal static class ScrollRectTestExtensions
{
    /// <summary>
    /// The null-forgiving operator assumes a RectTransform on the same object as the ScrollRect.
    /// </summary>
    public static RectTransform RectTransform(this ScrollRect scroll) => scroll.GetComponent<RectTransform>()!;
}
