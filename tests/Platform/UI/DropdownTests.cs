/*
 * Exercises a dropdown with four options by clicking it open, choosing or dismissing, and
 * replacing its options from code. Build supplies the shared setup: a rig, a dropdown at a known
 * place and a list that records each reported value, so tests can check both the final value and
 * how often it was announced.
 */
using System.Numerics;
using Fletch.Platform.UI;

namespace Fletch.Tests.Platform.UI;

public sealed class DropdownTests
{
    private static (UIRig Rig, Dropdown Dropdown, List<int> Chosen) Build()
    {
        var rig = new UIRig();
        var dropdown = UIFactory.CreateDropdown(rig.Canvas().Transform, "Level", new Vector2(300f, 60f), ["Level 1", "Level 2", "Level 3", "Level 4"]);
        dropdown.RectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 60f));
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        return (rig, dropdown, chosen);
    }

    [Fact]
    public void ChoosingAnItemSetsTheValueOnceAndClosesTheList()
    {
        var (rig, dropdown, chosen) = Build();
        Assert.Equal("Level 1", dropdown.CaptionText!.Text);

        // The dropdown covers x 100 to 400 and y 100 to 160, so this point opens it.
        rig.Click(new Vector2(250f, 130f));
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(4, dropdown.Items.Count);
        // The list opens right below the dropdown, one item per row.
        var third = dropdown.Items[2].GetComponent<Image>()!.RectTransform.ScreenRect;
        Assert.Equal(100f, third.X, 2);
        Assert.Equal(160f + 2 * 60f, third.Y, 2);

        rig.Click(third.Center);

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Level 3", dropdown.CaptionText.Text);
        Assert.Equal([2], chosen);
        // Item three lay below the dropdown's own rectangle, so nothing may be hit there once the
        // list is gone.
        Assert.False(rig.Events.IsPointerOverUI(third.Center));
    }

    [Fact]
    public void AClickOutsideClosesWithoutChoosingAndReachesNothingBelow()
    {
        var (rig, dropdown, chosen) = Build();
        var behind = UIRig.Button(dropdown.RectTransform.Canvas!.Transform, "Behind", 800f, 500f);
        var behindClicks = 0;
        behind.OnClick.AddListener(() => behindClicks++);

        rig.Click(new Vector2(250f, 130f));
        rig.Click(new Vector2(850f, 550f));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
        Assert.Empty(chosen);
        Assert.Equal(0, behindClicks);
        // With the list closed the same point does hit UI, so the missing click on Behind came
        // from the open list taking it.
        Assert.True(rig.Events.IsPointerOverUI(new Vector2(850f, 550f)));
    }

    [Fact]
    public void ReplacingTheOptionsKeepsTheChoiceInRange()
    {
        var (_, dropdown, chosen) = Build();
        dropdown.Value = 3;

        dropdown.ClearOptions();
        dropdown.AddOptions(["Red", "Blue"]);

        Assert.Equal(0, dropdown.Value);
        Assert.Equal("Red", dropdown.CaptionText!.Text);
        dropdown.Value = 7;
        Assert.Equal(1, dropdown.Value);
        // Falling back from 3 to 0 raised no event; assigning 7 was clamped to the last index, 1,
        // and reported as 1.
        Assert.Equal([3, 1], chosen);
    }
}
