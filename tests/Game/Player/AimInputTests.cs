/*
 * Drives the player's aim through simulated mouse and key input on a loaded shooting range and
 * checks how the view and the hands answer. Input is queued first and takes effect only as the
 * host runs frames, so the tests run until the input is idle, or step by hand where single frames
 * matter. The last test needs no range and works a sensitivity panel on a bare host.
 */
using System.Numerics;
using Fletch.Platform.Hosting;
using Fletch.Platform.Math;
using InputPlayer;

namespace Fletch.Tests.Game.Player;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with other
/// tests that load a range.
/// </summary>
[Collection(RangeCollection.Name)]
public sealed class AimInputTests
{
    /// <summary>
    /// At 0.22 degrees per pixel, 100 px give 22 degrees, while 5000 px would give 1100 and are
    /// held at 80. Screen y grows downwards, so a negative drag raises the pitch.
    /// </summary>
    [Theory]
    [InlineData(-5000f, 80f)]    // dragging up looks up
    [InlineData(5000f, -80f)]
    [InlineData(-100f, 22f)]     // 100 px: 20 degrees from the mouse axis, 2 from the touch path
    public void DraggingTurnsThePitchWithinEightyDegrees(float dragY, float expectedPitch)
    {
        using var range = RangeFixture.Load();
        range.Input.PressAt(RangeFixture.SceneCentre).DragTo(RangeFixture.SceneCentre + new Vector2(0f, dragY), 20).Release();
        range.Host.RunUntilInputIdle();

        Assert.Equal(expectedPitch, range.Rig.CameraController.Pitch, 0.01f);
        // Euler angles may come back a full turn off, 280 for -80 for example, so the angle is
        // wrapped before it is compared.
        Assert.Equal(expectedPitch, MathUtil.WrapAngle(Rotation.ToEuler(range.Rig.Shooting.Transform.Rotation).X), 0.1f);
    }

    [Fact]
    public void YawHasNoLimitAndFollowsWhateverElseTurnsTheRig()
    {
        using var range = RangeFixture.Load();
        // The rig is turned from outside the camera controller, and the drag must add to that
        // turn: 30 - 440 = -410 degrees, the same facing as -50. Comparing forward vectors makes
        // the extra full turn irrelevant.
        range.Rig.Root.Transform.Rotation = Rotation.FromEuler(0f, 30f, 0f);

        // 2000 px to the right at 0.22 degrees per pixel: 440 degrees, more than a full turn.
        range.Input.PressAt(RangeFixture.SceneCentre).DragTo(RangeFixture.SceneCentre + new Vector2(2000f, 0f), 40).Release();
        range.Host.RunUntilInputIdle();

        var expected = Vector3.Transform(-Vector3.UnitZ, Rotation.FromEuler(0f, 30f - 440f, 0f));
        Assert.True(Vector3.Distance(expected, range.Rig.Shooting.Transform.Forward) < 0.01f, $"forward {range.Rig.Shooting.Transform.Forward}, expected {expected}");
    }

    [Fact]
    public void AFreeCursorWithTheButtonUpTurnsNothingALockedOneTurnsTheView()
    {
        var range = RangeFixture.Load();
        var before = range.Rig.Shooting.Transform.Rotation;

        // On the way to a HUD button: the view must stay where it is.
        range.Input.MoveTo(RangeFixture.SceneCentre).MoveTo(RangeFixture.SceneCentre + new Vector2(300f, -200f)).MoveTo(new Vector2(40f, 40f));
        range.Host.RunUntilInputIdle();
        Assert.Equal(before, range.Rig.Shooting.Transform.Rotation);
        Assert.Equal(0f, range.Rig.CameraController.Pitch);

        // L locks the cursor for mouse-look: the same move turns the view now.
        range.Input.TapKey(Fletch.Platform.Input.Key.L).MoveTo(new Vector2(40f, 140f));
        range.Host.RunUntilInputIdle();
        // The pointer was left at (40, 40), so this move is 100 px straight down and must lower
        // the pitch.
        Assert.True(range.Rig.CameraController.Pitch < -1f, $"pitch {range.Rig.CameraController.Pitch}");
    }

    [Fact]
    public void SwitchedOffControlIgnoresDragsAndRaisesNothing()
    {
        using var range = RangeFixture.Load();
        var events = 0;
        // The counter is attached while control is still on, and the drag below has 300 px of
        // sideways travel, which would raise DeltaX if control were not off.
        range.Rig.CameraController.DeltaX += _ => events++;
        range.Rig.CameraController.ActivateCameraControl(false);
        var before = range.Rig.Shooting.Transform.Rotation;

        range.Input.PressAt(RangeFixture.SceneCentre).DragTo(RangeFixture.SceneCentre + new Vector2(300f, -200f), 10).Release();
        range.Host.RunUntilInputIdle();

        Assert.Equal(0, events);
        Assert.Equal(before, range.Rig.Shooting.Transform.Rotation);
    }

    /// <summary>
    /// One frame keeps 1 - 5/60 = 0.917 of the gap, so 0.2 becomes 0.183 at both time scales. If
    /// the spring used scaled time, the slow case would keep 0.983 and leave 0.197, well outside
    /// the tolerance.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void HandsSpringBackAtTheSameRealRateInSlowMotion(float timeScale)
    {
        using var range = RangeFixture.Load();
        range.Host.Engine.Time.TimeScale = timeScale;
        var hands = range.Rig.HandMovement;
        var rest = hands.DefaultPosition;
        hands.Transform.LocalPosition = rest + new Vector3(0.2f, -0.1f, 0f);

        range.Host.Step();
        var gap = hands.Transform.LocalPosition - rest;

        // Each frame closes min(1, 5 × real frame time) of the gap.
        var kept = 1f - 5f / 60f;
        Assert.Equal(0.2f * kept, gap.X, 0.001f);
        Assert.Equal(-0.1f * kept, gap.Y, 0.001f);
    }

    [Fact]
    public void HandsSwayStaysInsideTheirBoxHoweverFastTheViewTurns()
    {
        using var range = RangeFixture.Load();
        var hands = range.Rig.HandMovement;
        var lowest = float.MaxValue;
        var widest = 0f;
        range.Input.PressAt(RangeFixture.SceneCentre).DragTo(RangeFixture.SceneCentre + new Vector2(4000f, 4000f), 4).Release();
        // The drag is spread over 4 frames and 8 are stepped, so the extremes cover both the fast
        // turn and the frames just after it.
        for (var i = 0; i < 8; i++)
        {
            range.Host.Step();
            lowest = MathF.Min(lowest, hands.Transform.LocalPosition.Y);
            widest = MathF.Max(widest, MathF.Abs(hands.Transform.LocalPosition.X));
        }

        Assert.InRange(lowest, -0.9f, -0.45f);
        Assert.InRange(widest, 0f, 0.3f);
        // Hands that never moved would pass the upper bound of 0.3, so a least sway is required
        // too.
        Assert.True(widest > 0.01f, "the hands should sway at all");
    }

    /// <summary>
    /// Stepping down from 0.1 lands on 0 and from 0 stays there, while 2 still steps up to 2.1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false, 0f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 0.1f)]
    [InlineData(2f, true, 2.1f)]
    [InlineData(0.3f, false, 0.2f)]
    public void DebugPanelStepsTheSensitivityByATenthAndNeverBelowZero(float start, bool plus, float expected)
    {
        using var host = new HeadlessHost();
        var view = host.Engine.CreateObject("View");
        var camera = view.AddComponent(new CameraController { Sensitivity = start });
        var label = Fletch.Platform.UI.UIFactory.CreateLabel(
            Fletch.Platform.UI.UIFactory.CreateCanvas(host.Engine.Scenes.PersistentScene, "Debug", new Vector2(800f, 600f)).Transform, "Label", "");
        var panel = host.Engine.CreateObject("Panel").AddComponent(new DebugSensitivity { CameraController = camera, Ugui = label });

        if (plus)
        {
            panel.PlusSensitivity();
        }
        else
        {
            panel.MinusSensitivity();
        }

        host.Step();
        // This comparison has no tolerance, and the label prints the same number, so a rounding
        // residue such as 0.20000002 would fail both checks.
        Assert.Equal(expected, camera.Sensitivity);
        Assert.Equal("sensitivity - " + expected.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }
}
