/*
 * Plays scripted presses on the shooting range in a headless game and checks how they turn into
 * shots, draw events and slow motion. A test queues steps on the input, and RunUntilInputIdle then
 * plays them frame by frame, at 60 frames a second. A press followed by Hold(n) is n + 1 held
 * frames. The fixture's Shots, Draws and ButtonDowns gather from loading on, so a later assertion
 * in a test still sees the earlier presses.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.UI;
using Player;
using Weapon;

namespace Fletch.Tests.Game.Player;

[Collection(RangeCollection.Name)]
public sealed class ShootingTests
{
    /// <summary>
    /// With 28 the press lasts 29 frames, 0.48 of a second, and with 40 it lasts 41, or 0.68.
    /// Counted in game time at a fifth of the speed, those 41 frames would be only 0.14 of a
    /// second, so the shot shows that real time is measured.
    /// </summary>
    [Theory]
    [InlineData(20, 0)]     // a third of a second
    [InlineData(28, 0)]     // just under half a second
    [InlineData(40, 1)]
    [InlineData(300, 1)]    // five seconds of slow motion still fire once
    public void ReleaseFiresOnlyAfterHalfARealSecondAndAlwaysEndsTheDraw(int heldFrames, int expectedShots)
    {
        using var range = RangeFixture.Load();
        range.Input.PressAt(RangeFixture.SceneCentre).Hold(heldFrames);
        range.Host.RunUntilInputIdle();
        Assert.Equal(0.2f, range.Host.Engine.Time.TimeScale);

        range.Input.Release();
        range.Host.RunUntilInputIdle();

        Assert.Equal(expectedShots, range.Shots);
        Assert.Equal(expectedShots, range.FlyingArrows().Length);
        // The draw must close even when no arrow leaves, or the string would stay pulled and time
        // slow after a short press.
        Assert.Equal([true, false], range.Draws);
        Assert.Equal([true, false], range.ButtonDowns);
        Assert.Equal(1f, range.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void MultiArrowModeReleasesThreeArrowsAtOnceAndNocksThreeMore()
    {
        using var range = RangeFixture.Load();
        // Taken before the switch, because afterwards the nock holds three other arrows and this
        // one can no longer be found there.
        var single = range.Rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>()!;
        range.Rig.Shooting.EnableMultiArrowMode();
        Assert.Equal(3, range.Rig.ArrowPosition.SceneObject.GetComponentsInChildren<Arrow>().Count);

        range.Draw(40);

        // The shot event comes once for an arrow, not once for a release, so one press counts
        // three.
        Assert.Equal(3, range.Shots);
        Assert.Equal(3, range.FlyingArrows().Length);
        Assert.Equal(3, range.Rig.ArrowPosition.SceneObject.GetComponentsInChildren<Arrow>().Count);
        // The arrow nocked before the switch went back to the pool unshot.
        Assert.False(single.SceneObject.ActiveSelf);
        Assert.Same(range.Rig.Pool.Transform, single.Transform.Parent);
    }

    /// <summary>
    /// The next press is 41 held frames: one release for the bow, but two shots for the crossbow,
    /// which fires at the 19th and 38th.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Bow, 1)]
    [InlineData(WeaponType.Crossbow, 2)]
    public void APressThatStartsOnAButtonIsIgnoredUntilItEnds(WeaponType weapon, int shotsOfTheNextPress)
    {
        using var range = RangeFixture.Load(weapon);
        var button = range.Scene.FindObjectOfType<Button>()!;
        var onButton = button.RectTransform.ScreenRect.Center;

        // The pointer leaves the button and then stays on the scene long enough to fire, so only
        // where the press began can keep the weapon still.
        range.Input.PressAt(onButton).DragTo(RangeFixture.SceneCentre, 10).Hold(40).Release();
        range.Host.RunUntilInputIdle();
        Assert.Equal(0, range.Shots);
        Assert.Empty(range.Draws);
        Assert.Empty(range.ButtonDowns);
        Assert.Equal(1f, range.Host.Engine.Time.TimeScale);

        range.Draw(40);
        Assert.Equal(shotsOfTheNextPress, range.Shots);
    }

    [Fact]
    public void AQuickTapOnAButtonStartsNoDrawAndDoesNotSwallowTheNextPress()
    {
        var range = RangeFixture.Load();
        var button = range.Scene.FindObjectOfType<Button>()!;
        var onButton = button.RectTransform.ScreenRect.Center;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        range.Input.MoveTo(onButton).TapAt(onButton).Wait(2);
        range.Host.RunUntilInputIdle();
        Assert.Equal(1, clicks);
        Assert.Empty(range.Draws);
        Assert.Empty(range.ButtonDowns);

        // If the tap left its block behind, this full draw would be ignored and the count would
        // stay at zero.
        range.Draw(40);
        Assert.Equal(1, range.Shots);
    }

    [Fact]
    public void CannotShootFreezesTheCycleWhereItIs()
    {
        using var range = RangeFixture.Load();
        range.Input.PressAt(RangeFixture.SceneCentre).Hold(20);
        range.Host.RunUntilInputIdle();
        range.Rig.Shooting.CannotShoot();
        range.Input.Hold(60).Release();
        range.Host.RunUntilInputIdle();
        Assert.Equal(0, range.Shots);
        Assert.Equal([true], range.Draws);

        // The release went unseen, so the draw is still on; the next release ends it with the 20 held frames counted.
        Assert.Equal(0.2f, range.Host.Engine.Time.TimeScale);
        range.Rig.Shooting.CanShoot();
        // These 15 frames are a quarter of a second, too short alone. With the 21 from before the
        // freeze they make 36, or 0.6 of a second, and the arrow flies.
        range.Input.PressAt(RangeFixture.SceneCentre).Hold(14).Release();
        range.Host.RunUntilInputIdle();
        Assert.Equal(1, range.Shots);
        Assert.Equal([true, true, false], range.Draws);
    }

    [Fact]
    public void CrossbowFiresEveryThirdOfASecondWhileHeldAndNeverSlowsTime()
    {
        using var range = RangeFixture.Load(WeaponType.Crossbow);

        // 60 held frames: a shot at the 19th, 38th and 57th, each cycle opened by a draw and closed by the shot.
        range.Input.PressAt(RangeFixture.SceneCentre).Hold(59);
        range.Host.RunUntilInputIdle();
        Assert.Equal(1f, range.Host.Engine.Time.TimeScale);
        Assert.Equal(3, range.Shots);
        // The seventh entry is a fourth draw, begun in the three frames left after the shot at the
        // 57th.
        Assert.Equal([true, false, true, false, true, false, true], range.Draws);

        range.Input.Release();
        range.Host.RunUntilInputIdle();
        Assert.Equal(3, range.Shots);
        // Letting go closes the open draw without a shot, while the button events follow the press
        // itself and not the cycles within it.
        Assert.False(range.Draws[^1]);
        Assert.Equal([true, false], range.ButtonDowns);
    }

    [Fact]
    public void TheAimMarkerStopsOneUnitShortOfWhatTheViewLooksAtAndReturnsWhenNothingIsInReach()
    {
        using var range = RangeFixture.Load();
        var view = range.Rig.Shooting.Transform;
        var rest = range.Rig.AimMarker.LocalPosition;

        // Looking 30 degrees down: the ground is 1.6 / sin 30 = 3.2 units away along the view.
        range.Rig.CameraController.Enabled = false;
        view.LocalRotation = Rotation.FromEuler(-30f, 0f, 0f);
        range.Host.Step();
        // The marker stands one unit before the ground: 3.2 - 1 = 2.2.
        Assert.Equal(2.2f, Vector3.Distance(view.Position, range.Rig.AimMarker.Position), 0.02f);

        view.LocalRotation = Quaternion.Identity;
        range.Host.Step();
        Assert.Equal(rest, range.Rig.AimMarker.LocalPosition);
    }
}
