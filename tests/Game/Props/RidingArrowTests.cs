/*
 * Checks what happens to things an arrow has joined together: an arrow in a moving prop, a ball on
 * an arrow, and an enemy's limb on a wall. Each test loads a range, adds its prop, aims, draws and
 * runs the host until an event reports the hit. It then records positions in the carrier's local
 * space, lets more time pass and compares them again. A local position that holds while the world
 * position changes shows that the object rides along instead of sliding or staying behind.
 */
using System.Numerics;
using Content;
using Fletch.Platform.Scene;
using Fletch.Sandbox;
using Fletch.Tests.Game.Player;
using CharacterLevel;
using Fletch.Platform.Physics;
using Level;
using Player;
using Weapon;

namespace Fletch.Tests.Game.Props;

/// <summary>Arrows shot on the range into props that move, and into a ball.</summary>
[Collection(RangeCollection.Name)]
public sealed class RidingArrowTests
{
    /// <summary>
    /// The kinds differ in how they move: the walls and the platform shift as a whole, while the
    /// mill turns only its rotor. The same measurements serve them all, because they are taken
    /// relative to whichever transform moves.
    /// </summary>
    [Theory]
    [InlineData("wall", WeaponType.Bow)]
    [InlineData("stone wall", WeaponType.Bow)]
    [InlineData("platform", WeaponType.Bow)]
    [InlineData("mill", WeaponType.Bow)]
    [InlineData("swaying wall", WeaponType.Bow)]
    [InlineData("wall", WeaponType.Crossbow)]
    [InlineData("mill", WeaponType.Crossbow)]
    public void AnArrowStuckInAMovingPropRidesWithIt(string kind, WeaponType weapon)
    {
        var range = RangeFixture.Load(weapon);
        var eye = range.Rig.CameraController.Transform.Position;
        // A point level with the eye and straight ahead, so the props placed around it lie in the
        // line of fire.
        var ahead = new Vector3(eye.X, eye.Y, -7f);
        SceneObject prop;
        Transform moving;
        // A delegate rather than a point, because the mill's cloth keeps moving between setup and
        // the shot; it is evaluated only when aiming.
        Func<Vector3> aim;
        switch (kind)
        {
            case "wall":
            case "stone wall":
                // Both walls travel 4 units to either side of the line of fire and differ only in
                // the stone flag.
                prop = MovingPropTemplates.MovingWall(kind, new Vector3(eye.X, 0f, -7f), 0f, new Vector3(eye.X - 4f, 0f, -7f), new Vector3(eye.X + 4f, 0f, -7f), stone: kind == "stone wall", moveTime: 5f);
                moving = prop.Transform;
                aim = () => ahead;
                break;
            case "platform":
                prop = MovingPropTemplates.MovingPlatform(kind, [ahead, ahead + new Vector3(3f, 1f, 0f)], speed: 1.5f);
                moving = prop.Transform;
                aim = () => ahead;
                break;
            case "mill":
                prop = MovingPropTemplates.Windmill(kind, new Vector3(-3f, 0f, -9f), yaw: 20f);
                // The rotor is measured, not the mill's root: the root stands still, so an arrow
                // on a sail would seem to slide in its space.
                moving = prop.Transform.Find("Rotor")!;
                // The mill stands sunk in the ground so that the lowest sail's canvas passes at eye height; the shot goes at its middle.
                var cloth = prop.Transform.Find("Rotor/Sail 2/Cloth")!;
                // Shifting the whole mill by the height difference brings the cloth level with the
                // eye: with the eye at 1.6 and the cloth at 2.0 it drops by 0.4.
                prop.Transform.Position += new Vector3(0f, eye.Y - cloth.Position.Y, 0f);
                aim = () => cloth.Position;
                break;
            // Takes the swaying wall, and would also take any misspelt kind.
            default:
                prop = MovingPropTemplates.SwayingWall(kind, ahead, ahead + new Vector3(3f, 0f, 0f), amplitude: 0.6f, timeUp: 1.5f, timeSide: 3f);
                moving = prop.Transform;
                aim = () => ahead;
                break;
        }

        range.Scene.Add(prop);
        range.Host.RunSeconds(0.3f);
        // The nocked arrow is fetched from under its holder before the shot, and its event is
        // subscribed to now so that the hit cannot be missed.
        var arrow = range.Rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>()!;
        ObjectForArrowSticking? stuckIn = null;
        arrow.ArrowStuck += o => stuckIn = o;
        range.AimAt(aim());
        range.Draw(40);
        // The frame limit ends the wait if the arrow misses; the assertion after it then reports
        // the failure.
        range.Host.RunUntil(() => stuckIn != null, maxFrames: 180);
        Assert.NotNull(stuckIn);
        // The collider that was hit may sit on a child such as a sail or on the prop itself, so
        // either is accepted.
        Assert.True(stuckIn!.Transform.IsChildOf(prop.Transform) || stuckIn.SceneObject == prop, $"stuck in {stuckIn.Name}");

        // A short pause after the hit comes before the reference positions are taken.
        range.Host.RunSeconds(0.1f);
        var local = moving.InverseTransformPoint(arrow.Transform.Position);
        // A second point on the arrow is needed: with one point fixed the arrow could still swing
        // around it, but with two its direction is held as well.
        var localTip = moving.InverseTransformPoint(arrow.EffectHitPosition!.Position);
        var world = arrow.Transform.Position;
        var propAt = moving.Position;
        var propTurn = moving.Rotation;

        range.Host.RunSeconds(2f);

        var travelled = Vector3.Distance(world, arrow.Transform.Position);
        // Without this check a prop that stood still would pass the sliding checks below. The
        // distance is a straight line from start to end, so changing the timings can bring a prop
        // back near its start and fail here.
        Assert.True(travelled > 0.5f, $"stuck in {stuckIn.Name}: the arrow moved only {travelled} m (the prop moved {Vector3.Distance(propAt, moving.Position)} m, turned {Quaternion.Dot(propTurn, moving.Rotation)})");
        Assert.True(Vector3.Distance(local, moving.InverseTransformPoint(arrow.Transform.Position)) < 0.03f,
            $"the arrow slid from {local} to {moving.InverseTransformPoint(arrow.Transform.Position)} on the prop");
        Assert.True(Vector3.Distance(localTip, moving.InverseTransformPoint(arrow.EffectHitPosition.Position)) < 0.03f, "and kept its angle");
    }

    [Fact]
    public void TheFirstArrowCarriesTheBallIntoTheWallWhereItStaysAndASecondArrowThroughItChangesNothing()
    {
        var range = RangeFixture.Load();
        var eye = range.Rig.CameraController.Transform.Position;
        var ball = MovingPropTemplates.Ball("Ball", new Vector3(eye.X, eye.Y - 0.1f, -7f));
        range.Scene.Add(ball);
        var component = ball.GetComponent<Ball>()!;
        var used = 0;
        component.BallHasBeenUsed += () => used++;
        var wall = range.Scene.Find("Wall")!;
        // Counts hits over the whole pool, because the second shot uses another arrow than the
        // first.
        var stuck = 0;
        foreach (var arrow in range.Rig.Pool.Arrows)
        {
            arrow.ArrowStuck += _ => stuck++;
        }

        // The ball has the same x and height as this point, so it lies on the way to the wall.
        range.AimAt(new Vector3(eye.X, eye.Y - 0.1f, -RangeScene.WallDistance));
        range.Draw(40);
        range.Host.RunUntil(() => used > 0, maxFrames: 120);
        // At the moment of use the ball must already be a child of the arrow; later its parent
        // becomes the wall.
        Assert.NotNull(ball.Transform.Parent?.SceneObject.GetComponent<Arrow>());
        range.Host.RunUntil(() => stuck == 1, maxFrames: 120);
        range.Host.RunSeconds(0.5f);

        // It rests against the wall's face where the arrow struck, not inside the wall.
        Assert.Equal(1, used);
        Assert.Same(wall.Transform, ball.Transform.Parent);
        // The ball's centre should lie one radius in front of the wall's face, within 0.03; a
        // centre on the face itself would mean it is half sunk in.
        Assert.InRange(ball.Transform.Position.Z, -RangeScene.WallDistance + MovingPropTemplates.BallRadius - 0.03f, -RangeScene.WallDistance + MovingPropTemplates.BallRadius + 0.03f);
        var restingAt = ball.Transform.Position;

        // The aim is left as it was, so the second arrow follows the first one's line through the
        // resting ball.
        range.Draw(40);
        range.Host.RunUntil(() => stuck == 2, maxFrames: 120);
        // Longer than the two seconds after which a carried ball is let go, so a late release
        // would show up in the checks below.
        range.Host.RunSeconds(2.5f);

        Assert.Equal(1, used);
        Assert.Same(wall.Transform, ball.Transform.Parent);
        Assert.Equal(restingAt, ball.Transform.Position);
    }

    [Fact]
    public void ABallCarriedIntoTheOpenIsLetGoTwoRealSecondsLaterWhereItIs()
    {
        var range = RangeFixture.Load();
        // Facing away from the range: nothing behind the ball.
        range.Rig.Root.Transform.Rotation = Fletch.Platform.Math.Rotation.FromEuler(0f, 180f, 0f);
        // A frame lets the turned player carry its camera round before the eye position is read.
        range.Host.Step();
        var eye = range.Rig.CameraController.Transform.Position;
        var ball = MovingPropTemplates.Ball("Ball", new Vector3(eye.X, eye.Y - 0.1f, 6f));
        range.Scene.Add(ball);
        var used = 0;
        ball.GetComponent<Ball>()!.BallHasBeenUsed += () => used++;
        range.AimAt(new Vector3(eye.X, eye.Y - 0.1f, 20f));
        range.Draw(40);
        range.Host.RunUntil(() => used > 0, maxFrames: 120);
        var arrow = ball.Transform.Parent!.SceneObject.GetComponent<Arrow>()!;
        // The ball's place in the arrow's space, to show later that it neither slips nor lags
        // while flying.
        var offset = arrow.Transform.InverseTransformPoint(ball.Transform.Position);
        var from = ball.Transform.Position;

        // Slow motion does not hold the ball longer: the release comes in real time.
        range.SlowMo.EnableSlowMo();
        // 1.8 seconds and the 0.3 that follow bracket the two-second release: still attached at
        // 1.8, free by 2.1.
        range.Host.RunSeconds(1.8f);
        Assert.Same(arrow.Transform, ball.Transform.Parent);
        Assert.True(Vector3.Distance(offset, arrow.Transform.InverseTransformPoint(ball.Transform.Position)) < 0.001f, "it rides on the arrow");
        Assert.True(Vector3.Distance(from, ball.Transform.Position) > 5f, "and goes where it goes");
        range.Host.RunSeconds(0.3f);
        Assert.Null(ball.Transform.Parent);
        var letGoAt = ball.Transform.Position;
        // A further second shows that the freed ball neither falls nor drifts, as its position
        // must be exactly equal.
        range.Host.RunSeconds(1f);

        Assert.Equal(letGoAt, ball.Transform.Position);
        Assert.True(arrow.CanShot, "the arrow flies on without it");
        Assert.Equal(1, used);
    }

    [Fact]
    public void AnEnemyPinnedToAMovingWallRidesWithIt()
    {
        var range = RangeFixture.Load();
        var eye = range.Rig.CameraController.Transform.Position;
        var enemy = range.Scene.Find("Enemy Knife")!;
        var x = enemy.Transform.Position.X;
        // The wall's centre is 1.4 beyond the enemy, so the arrow meets the body first and then
        // carries a part of it into the wall.
        var behind = -RangeScene.CharacterDistance - 1.4f;
        // The wall moves 2 units to either side of the enemy's x, so it stays behind the target
        // when the arrow comes.
        var wall = MovingPropTemplates.MovingWall("Wall", new Vector3(x, 0f, behind), 0f, new Vector3(x - 2f, 0f, behind), new Vector3(x + 2f, 0f, behind), moveTime: 6f);
        range.Scene.Add(wall);
        range.Host.RunSeconds(0.2f);
        var arrow = range.Rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>()!;
        ObjectForArrowSticking? stuckIn = null;
        arrow.ArrowStuck += o => stuckIn = o;

        range.AimAt(new Vector3(x, eye.Y - 0.35f, -RangeScene.CharacterDistance));
        range.Draw(40);
        range.Host.RunUntil(() => stuckIn != null, maxFrames: 180);
        Assert.NotNull(stuckIn);
        Assert.True(stuckIn!.Transform.IsChildOf(wall.Transform), $"stuck in {stuckIn.Name}");
        range.Host.RunSeconds(0.5f);

        // The body part the arrow carried hangs on a joint of the wall's own body.
        var pin = wall.Components.OfType<FixedJoint>().Single(j => j.ConnectedBody?.SceneObject.GetComponent<PartOfBody>() != null);
        var limb = pin.ConnectedBody!;
        var offset = wall.Transform.InverseTransformPoint(limb.Position);
        var from = limb.Position;
        range.Host.RunSeconds(2f);

        Assert.True(Vector3.Distance(from, limb.Position) > 0.5f, $"the limb moved only {Vector3.Distance(from, limb.Position)} m");
        // The limb hangs on a physics joint rather than being parented, and is allowed 0.05 of
        // play where a stuck arrow gets 0.03.
        Assert.True(Vector3.Distance(offset, wall.Transform.InverseTransformPoint(limb.Position)) < 0.05f,
            $"the limb slid from {offset} to {wall.Transform.InverseTransformPoint(limb.Position)} on the wall");
    }
}
