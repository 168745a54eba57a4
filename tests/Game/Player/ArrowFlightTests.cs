/*
 * Shoots arrows and crossbow bolts in a freshly loaded range and checks where they end up: pinned
 * to the wall, in free flight, timed out, or back on the string by way of the pool. A test takes
 * either the nocked arrow before the draw or the one in flight after it, then advances the host by
 * frames or seconds and reads the arrow's state. Handlers for ArrowStuck are attached before the
 * shot, because the tests that use them learn of the hit only through that event.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Sandbox;
using Player;

namespace Fletch.Tests.Game.Player;

[Collection(RangeCollection.Name)]
public sealed class ArrowFlightTests
{
    [Fact]
    public void AnArrowSticksInTheWallAndHangsThereOnAJoint()
    {
        using var range = RangeFixture.Load();
        // Looked up before the draw, while this arrow is still on the string; after a shot the
        // same lookup can return the next arrow from the pool.
        var arrow = range.Rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>()!;
        ObjectForArrowSticking? stuckIn = null;
        arrow.ArrowStuck += o => stuckIn = o;

        range.Draw(40);
        // The wait ends on the frame the event delivers a surface; the frame cap keeps a miss from
        // running on without end.
        range.Host.RunUntil(() => stuckIn != null, maxFrames: 120);

        var wall = range.Scene.Find("Wall")!;
        Assert.Same(wall.GetComponent<ObjectForArrowSticking>(), stuckIn);
        Assert.False(arrow.CanShot);
        // The stuck arrow stays a dynamic body, so the joint is what holds it. A crossbow bolt is
        // the opposite case: kinematic, with no joint.
        Assert.False(arrow.Rigidbody!.IsKinematic);
        Assert.False(arrow.Effect!.ActiveSelf);
        Assert.Same(arrow.Rigidbody, wall.GetComponent<FixedJoint>()!.ConnectedBody);
        var tip = arrow.EffectHitPosition!.Position.Z;
        // Forward is negative Z, so the lower bound lies behind the wall's plane: the tip may be
        // up to 0.6 deep in it, or at most 0.05 short of it.
        Assert.InRange(tip, -RangeScene.WallDistance - 0.6f, -RangeScene.WallDistance + 0.05f);

        // Held by the joint, not falling under gravity.
        var stuckAt = arrow.Transform.Position;
        range.Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(stuckAt, arrow.Transform.Position) < 0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFreeArrowCoversTwentyUnitsPerRealSecondEvenInSlowMotion(bool slowMotion)
    {
        using var range = RangeFixture.Load();
        // Facing away from the range: nothing within reach, so the arrow steers onto the resting marker and flies on freely.
        range.Rig.Root.Transform.Rotation = Rotation.FromEuler(0f, 180f, 0f);
        range.Host.Step();
        range.Draw(40);
        // Single also checks the shot itself: it throws unless exactly one arrow is in flight.
        var arrow = range.FlyingArrows().Single();
        // The launch and the steering get half a second to pass first, because the distance below
        // is taken between two points and equals the path flown only while the flight is straight.
        range.Host.RunSeconds(0.5f);
        if (slowMotion)
        {
            range.SlowMo.EnableSlowMo();
        }

        var from = arrow.Transform.Position;
        range.Host.RunSeconds(0.5f);

        // Twenty units per second over half a second gives 10, with 0.5 of tolerance. An arrow
        // slowed along with the game, say to a time scale of 0.2, would cover only 2.
        Assert.Equal(10f, Vector3.Distance(from, arrow.Transform.Position), 0.5f);
        Assert.True(arrow.CanShot);
    }

    [Fact]
    public void AFreeArrowVanishesAfterSixGameSecondsAndIsResetTwoRealSecondsLater()
    {
        using var range = RangeFixture.Load();
        range.Rig.Root.Transform.Rotation = Rotation.FromEuler(0f, 180f, 0f);
        range.Host.Step();
        range.Draw(40);
        var arrow = range.FlyingArrows().Single();

        // The two runs bracket the sixth second: still visible at 5.8, gone at 6.2.
        range.Host.RunSeconds(5.8f);
        Assert.True(arrow.SceneObject.ActiveSelf);
        range.Host.RunSeconds(0.4f);
        Assert.False(arrow.SceneObject.ActiveSelf);
        // Hiding and resetting are separate steps: the arrow is already inactive here, but its
        // body has not yet been made kinematic again.
        Assert.False(arrow.Rigidbody!.IsKinematic);

        // This brings the total to 8.3 seconds, just past the reset due two seconds after the
        // arrow vanished at six.
        range.Host.RunSeconds(2.1f);
        Assert.True(arrow.Rigidbody.IsKinematic);
        Assert.True(arrow.Collider!.IsTrigger);
    }

    [Fact]
    public void ThePoolHandsOutTheOldestArrowAndPullsItOutOfTheWall()
    {
        using var range = RangeFixture.Load(poolSize: 3);
        var first = range.Rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>()!;
        var wall = range.Scene.Find("Wall")!;

        range.Draw(40);
        // The first arrow must be pinned before the other two shots are made, or there would be no
        // joint for the pool to release.
        range.Host.RunUntil(() => wall.GetComponent<FixedJoint>() != null, maxFrames: 120);
        // The reference is kept so that the checks at the end look at this very joint, whatever
        // the wall does with it meanwhile.
        var pin = wall.GetComponent<FixedJoint>()!;
        range.Draw(40);
        range.Draw(40);

        // Three shots from a pool of three: the next arrow on the string is the first one, back from the wall.
        Assert.Same(first, range.Rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>());
        Assert.True(first.Rigidbody!.IsKinematic);
        Assert.False(first.CanShot);
        // The wall's pin let go of it; the joint itself stays on the wall, switched off, for the next arrow.
        Assert.False(pin.Enabled);
        Assert.Null(pin.ConnectedBody);
        Assert.Equal(range.Rig.ArrowPosition.Position, first.Transform.Position);
    }

    [Fact]
    public void WhereverTheBowIsDrawnTheArrowStartsUnderTheEyeAndSticksWhereItAlwaysDid()
    {
        // The drawn bow sits aside so it does not hide the targets; the flight must not follow it there, or arrows
        // cross the view and pass what the player aims at nearby.
        var tips = new Vector3[3];
        // The zero shift comes first and is the baseline that the other two tips are compared
        // with.
        var shifts = new[] { Vector3.Zero, new Vector3(0.4f, -0.3f, 0f), new Vector3(-0.3f, 0.2f, 0.2f) };
        for (var i = 0; i < shifts.Length; i++)
        {
            using var range = RangeFixture.Load();
            range.Host.Step();
            var bowHands = range.Rig.WeaponView.BowHands!.Transform;
            bowHands.LocalPosition += shifts[i];
            var arrow = range.Rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>()!;
            ObjectForArrowSticking? stuckIn = null;
            arrow.ArrowStuck += o => stuckIn = o;

            range.Draw(40);
            range.Host.RunUntil(() => stuckIn != null, maxFrames: 120);

            Assert.Same(range.Scene.Find("Wall")!.GetComponent<ObjectForArrowSticking>(), stuckIn);
            // Copied out as a value, because the range is disposed at the end of each turn of the
            // loop.
            tips[i] = arrow.EffectHitPosition!.Position;
        }

        // The bow was moved by 0.5 and about 0.41 units, so a flight that followed it even
        // slightly would exceed this tolerance.
        Assert.True(Vector3.Distance(tips[0], tips[1]) < 0.001f, $"{tips[0]} vs {tips[1]}");
        Assert.True(Vector3.Distance(tips[0], tips[2]) < 0.001f, $"{tips[0]} vs {tips[2]}");
    }

    [Fact]
    public void ACrossbowBoltStopsDeadInTheWallWithoutAJoint()
    {
        using var range = RangeFixture.Load(Weapon.WeaponType.Crossbow);
        var bolt = (CrossbowArrow)range.Rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>()!;
        // The input is only queued here; the next call plays it through to the release.
        range.Input.PressAt(RangeFixture.SceneCentre).Hold(18).Release();
        range.Host.RunUntilInputIdle();
        Assert.Equal(1, range.Shots);

        range.Host.RunUntil(() => bolt.ArrowKilled, maxFrames: 120);
        var stoppedAt = bolt.Transform.Position;
        // The extra second would show a bolt that still drifts or falls; the position must stay
        // exactly equal, without tolerance.
        range.Host.RunSeconds(1f);

        Assert.True(bolt.Rigidbody!.IsKinematic);
        Assert.Null(range.Scene.Find("Wall")!.GetComponent<FixedJoint>());
        Assert.Equal(stoppedAt, bolt.Transform.Position);
    }
}
