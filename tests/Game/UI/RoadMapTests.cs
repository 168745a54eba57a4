/*
 * Checks how the win screen's road map lays out its markers for a level just won. Markers stand
 * for a block of levels, ten on the real screen, and the tests compare ticks, highlights,
 * connections, remaining numbers and the pulsing tick through AssertLayout. One test builds a road
 * of three markers by hand to cover a road shorter than a block.
 */
using UI;

namespace Fletch.Tests.Game.UI;

public sealed class RoadMapTests
{
    /// <summary>
    /// With ten markers the pulsing index is (level - 1) % 10. Level 13 gives 2, so markers 0 to 2
    /// are ticked, 3 is highlighted as next and 14 to 20 remain. Level 20 gives 9, where the
    /// highlight stops because no marker follows.
    /// </summary>
    public static TheoryData<int, int[], int, int, string> Layouts => new()
    {
        // level, ticked markers, highlighted up to marker, pulsing marker, numbers of the markers left to play
        { 1, [0], 1, 0, "2 3 4 5 6 7 8 9 10" },
        { 9, [0, 1, 2, 3, 4, 5, 6, 7, 8], 9, 8, "10" },
        { 13, [0, 1, 2], 3, 2, "14 15 16 17 18 19 20" },
        { 20, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9], 9, 9, "" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheRoadTicksPlayedLevelsPulsesTheOneJustWonAndHighlightsUpToTheNext(int level, int[] ticked, int highlightedTo, int pulsing, string numbers)
    {
        using var rig = new ScreensRig();
        rig.Win.ShowWinScreen(100);

        rig.Win.RoadMap.ShowRoadMap(level, 0.5f);

        AssertLayout(rig, ticked, highlightedTo, pulsing, numbers);
    }

    [Fact]
    public void TheSameRoadIsRelaidForTheNextBlock()
    {
        using var rig = new ScreensRig();
        rig.Win.ShowWinScreen(100);
        rig.Win.RoadMap.ShowRoadMap(20, 0f);
        rig.Host.RunSeconds(1f);

        // Level 20 left ten ticks and a pulse on the last marker; level 21 must clear nine of the
        // ticks and move the pulse to the first.
        rig.Win.RoadMap.ShowRoadMap(21, 0f);

        AssertLayout(rig, [0], 1, 0, "22 23 24 25 26 27 28 29 30");
    }

    /// <summary>
    /// Level 2 ticks two of three markers and highlights the third as next. Level 10 would tick
    /// ten, so the layout has to stop at the end of the array.
    /// </summary>
    [Theory]
    [InlineData(2, "TT-")]
    [InlineData(3, "TTT")]
    [InlineData(10, "TTT")]
    public void AShorterRoadFillsOnlyTheMarkersItHas(int level, string ticks)
    {
        var host = new Fletch.Platform.Hosting.HeadlessHost();
        var root = new Fletch.Platform.Scene.SceneObject("Road");
        var checks = new RoadCheck[3];
        for (var i = 0; i < checks.Length; i++)
        {
            var marker = root.AddChild($"Marker {i}");
            var label = marker.AddChild("Number").AddComponent(new Fletch.Platform.UI.Label());
            checks[i] = marker.AddComponent(new RoadCheck(label, marker.AddChild("Yellow"), marker.AddChild("Connection"), marker.AddChild("Done")));
        }

        var map = root.AddComponent(new RoadMap(checks));
        host.Engine.Scenes.PersistentScene.Add(root);

        map.ShowRoadMap(level, 0f);

        Assert.Equal(ticks, string.Concat(checks.Select(c => c.IsDone ? 'T' : '-')));
        Assert.All(checks, c => Assert.True(c.IsHighlighted));
    }

    private static void AssertLayout(ScreensRig rig, int[] ticked, int highlightedTo, int pulsing, string numbers)
    {
        var markers = rig.Win.RoadMap.Elements;
        Assert.Equal(10, markers.Count);
        var tweens = rig.Host.Engine.Tweens;
        var left = new List<string>();
        for (var i = 0; i < markers.Count; i++)
        {
            var marker = markers[i];
            var done = ticked.Contains(i);
            Assert.Equal(done, marker.IsDone);
            Assert.Equal(!done, marker.LevelText.SceneObject.ActiveSelf);
            Assert.Equal(i <= highlightedTo, marker.IsHighlighted);
            Assert.Equal(i <= highlightedTo, marker.IsConnected);
            // Comparing both ways also catches a pulse left running on a marker from an earlier
            // layout.
            Assert.Equal(i == pulsing, tweens.IsTweening(marker.Done));
            if (!done)
            {
                left.Add(marker.LevelText.Text);
            }
        }

        // A fully ticked road leaves the list empty, which joins to the empty string expected for
        // level 20.
        Assert.Equal(numbers, string.Join(' ', left));
    }
}
