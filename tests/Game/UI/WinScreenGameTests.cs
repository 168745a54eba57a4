/*
 * Checks the win screen's mini game, where a pointer sweeps over a scale of segments and the one
 * under it sets the multiplier. Some tests use the real screen through ScreensRig; others use
 * SmallScale, a bare panel with round numbers and a pointer that can be placed by hand.
 * GetValue(false) reads the multiplier and leaves the pointer alone, while GetValue(true) also
 * stops it.
 */
using System.Numerics;
using Fletch.Platform.Hosting;
using Fletch.Platform.Scene;
using UI;

namespace Fletch.Tests.Game.UI;

public sealed class WinScreenGameTests
{
    /// <summary>
    /// The segments are -3 to -1, -1 to 1 and 1 to 3. At x = -1 the first two meet and the left one
    /// wins with 1.5; at x = 1 the middle one wins with 2. Both outer ends still count, and -3.01
    /// is already outside.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1.5f)]
    [InlineData(-1f, 1.5f)]
    [InlineData(0f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(2.5f, 1.5f)]
    [InlineData(3f, 1.5f)]
    [InlineData(-3.01f, 0f)]
    [InlineData(3.5f, 0f)]
    public void ABoundaryBelongsToTheLeftSegmentAndOutsideReadsZero(float x, float expected)
    {
        var (host, game, arrow) = SmallScale();
        // Variables from a deconstruction cannot be declared with using, so a second variable
        // takes over disposing the host.
        using var hostLifetime = host;
        host.Step();
        // The panel is still inactive, so the sweep does not move the pointer away from where it
        // is placed here.
        arrow.LocalPosition = new Vector3(x, 0f, 0f);

        Assert.Equal(expected, game.GetValue(false));
    }

    [Fact]
    public void AStoppedPointerKeepsItsValueAndThePanelShrinksButStaysActive()
    {
        using var rig = new ScreensRig();
        rig.Win.ShowWinScreen(100);
        rig.Host.RunSeconds(0.3f);
        var game = rig.Win.ScreenGame;

        var value = game.GetValue(true);
        var x = game.ArrowX;
        rig.Host.RunSeconds(0.5f);

        Assert.False(game.IsRunning);
        Assert.Equal(x, game.ArrowX);
        Assert.Equal(value, game.GetValue(false));
        Assert.True(game.SceneObject.ActiveSelf);
        // The panel shrinks to nothing but is not deactivated, so its scale is what shows that it
        // has gone.
        Assert.Equal(0f, game.Transform.LocalScale.X, 3);
    }

    // The screen's scale runs from -400 to 400 with X2 | X3 | X5 | X3 | X2 and one sweep a second; the pointer starts in
    // the middle, goes left first, then swings to the right end and back.
    [Theory]
    [InlineData(0.1f, 5f)]
    [InlineData(0.5f, 3f)]
    [InlineData(0.8f, 2f)]
    [InlineData(1.25f, 3f)]
    [InlineData(1.5f, 5f)]
    [InlineData(1.9f, 2f)]
    [InlineData(2.4f, 5f)]
    [InlineData(2.75f, 3f)]
    public void TheGetButtonReadsTheMultiplierUnderTheSweepingPointer(float seconds, float expected)
    {
        using var rig = new ScreensRig();
        rig.Win.ShowWinScreen(100);

        // The first half of the scale takes a full second, 400 units, and later sweeps cover 800 a
        // second. At 0.5 s the pointer is at -200, in X3; at 1.9 s it has turned at -400 and
        // reached 320, in X2; at 2.4 s it is on its way back at 80, in X5.
        rig.Host.RunSeconds(seconds);

        Assert.Equal(expected, rig.Win.ScreenGame.GetValue(false));
        Assert.Equal($"X{expected}", GetLabel(rig).Text);
    }

    [Fact]
    public void TheLabelChangesOnlyOnEnteringAnotherSegmentAndThatSegmentPulsesOnce()
    {
        using var rig = new ScreensRig();
        rig.Win.ShowWinScreen(100);
        var game = rig.Win.ScreenGame;
        var segments = game.SceneObject.GetComponentsInChildren<Fletch.Platform.UI.Image>(includeInactive: true)
            .Where(i => i.Name.StartsWith("Segment", StringComparison.Ordinal)).Select(i => i.Transform).ToArray();
        var label = GetLabel(rig);
        var changes = 0;
        var last = label.Text;
        var peak = 0f;

        // From the middle to the left end: X5, then X3 from x = -110 (0.275 s), then X2 from x = -250 (0.625 s).
        for (var frame = 0; frame < 55; frame++)
        {
            rig.Host.Step();
            if (label.Text != last)
            {
                changes++;
                last = label.Text;
            }

            // Stays ten units inside the X3 segment, which spans -250 to -110, so the peak is not
            // taken while a neighbour is being entered.
            if (game.ArrowX < -120f && game.ArrowX > -240f)
            {
                peak = MathF.Max(peak, segments[1].LocalScale.X);
            }
        }

        // X5 to X3 and X3 to X2 make two changes. The loop ends before the pointer is back at
        // -250, which would add a third.
        Assert.Equal(2, changes);
        Assert.Equal("X2", label.Text);
        Assert.InRange(peak, 1.15f, 1.3f);
        Assert.Equal(1f, segments[1].LocalScale.X, 3);
        Assert.All(segments, s => Assert.InRange(s.LocalScale.X, 0.99f, 1.31f));
    }

    [Fact]
    public void ShowingAgainRestartsTheSweepFromTheMiddle()
    {
        using var rig = new ScreensRig();
        rig.Win.ShowWinScreen(100);
        // After 0.7 s the pointer is near -280, far enough out for a restart from the middle to be
        // told from a sweep that carries on.
        rig.Host.RunSeconds(0.7f);
        rig.Win.HideMiniGame();
        rig.Host.RunSeconds(0.2f);
        Assert.False(rig.Win.ScreenGame.SceneObject.ActiveSelf);

        rig.Win.ShowWinScreen(100);

        Assert.InRange(rig.Win.ScreenGame.ArrowX, -20f, 0f);
        Assert.True(rig.Win.ScreenGame.IsRunning);
    }

    [Fact]
    public void TheSweepAndTheOpenScreensAllocateNothingOnceWarm()
    {
        using var rig = new ScreensRig();
        rig.Hud.ShowPanel(7, 120, shopButtonAnimation: true);
        rig.Win.ShowWinScreen(100);
        rig.Win.RoadMap.ShowRoadMap(7, 0f);
        // By 2.5 s the pointer has turned at both ends, at 1 s and 2 s, so the label has shown
        // each multiplier before measuring starts.
        rig.Host.RunSeconds(2.5f);

        var allocated = AllocationProbe.Count(() => rig.Host.RunFrames(240));

        // Guards against an empty result: a stopped sweep would allocate nothing either.
        Assert.True(rig.Win.ScreenGame.IsRunning);
        Assert.Equal(0, allocated);
    }

    private static Fletch.Platform.UI.Label GetLabel(ScreensRig rig) =>
        rig.Win.GetButton.SceneObject.GetComponentsInChildren<Fletch.Platform.UI.Label>(includeInactive: true).Single(l => l.Name == "Label");

    // A sweep of no length turned round for ever inside one step and hung the game; it now holds the pointer at an end.
    [Fact]
    public void ASweepOfNoLengthHoldsThePointerAtAnEndInsteadOfHangingTheFrame()
    {
        var (host, game, arrow) = SmallScale(speedArrow: 0f);
        using var hostLifetime = host;
        // Activating the panel starts the sweep, since SmallScale hands it over inactive.
        game.SceneObject.SetActive(true);
        host.RunFrames(5);

        Assert.True(game.IsRunning);
        // Either end is accepted, because a sweep without duration has no defined place between
        // them.
        Assert.Contains(arrow.LocalPosition.X, new[] { -3f, 3f });
    }

    /// <summary>
    /// Builds a three-segment scale on a host of its own, which the caller must dispose. The
    /// vectors hold left edge, right edge and multiplier, and speedArrow is the length of a sweep,
    /// so zero means no duration at all.
    /// </summary>
    private static (HeadlessHost Host, WinScreenGame Game, Transform Arrow) SmallScale(float speedArrow = 1f)
    {
        var host = new HeadlessHost();
        var panel = new SceneObject("Mini Game");
        var arrow = panel.AddChild("Arrow");
        var elements = new[] { panel.AddChild("A").Transform, panel.AddChild("B").Transform, panel.AddChild("C").Transform };
        var game = new WinScreenGame([new Vector3(-3f, -1f, 1.5f), new Vector3(-1f, 1f, 2f), new Vector3(1f, 3f, 1.5f)], elements, arrow.Transform, panel.Transform, speedArrow);
        panel.AddComponent(game);
        // Deactivated before it joins the scene, so the game does not start until a test wants it
        // to.
        panel.SetActive(false);
        host.Engine.Scenes.PersistentScene.Add(panel);
        return (host, game, arrow.Transform);
    }
}
