using System.Numerics;
using Content;
using Fletch.Platform.Scene;
using Fletch.Tests.Game.Player;
using Level;
using Player;

namespace Fletch.Tests.Game.Props;

/// <summary>Arrows shot on the range into props that move, and into a ball.</summary>
[Collection(RangeCollection.Name)]
public sealed class RidingArrowTests
{
    [Theory]
    [InlineData("wall")]
    [InlineData("stone wall")]
    [InlineData("platform")]
    [InlineData("mill")]
    [InlineData("swaying wall")]
    public void AnArrowStuckInAMovingPropRidesWithIt(string kind)
    {
        var range = RangeFixture.Load();
        var eye = range.Rig.CameraController.Transform.Position;
        var ahead = new Vector3(eye.X, eye.Y, -7f);
        SceneObject prop;
        Transform moving;
        Func<Vector3> aim;
        switch (kind)
        {
            case "wall":
            case "stone wall":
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
                moving = prop.Transform.Find("Rotor")!;
                // The mill stands sunk in the ground so that the lowest sail's canvas passes at eye height; the shot goes at its middle.
                var cloth = prop.Transform.Find("Rotor/Sail 2/Cloth")!;
                prop.Transform.Position += new Vector3(0f, eye.Y - cloth.Position.Y, 0f);
                aim = () => cloth.Position;
                break;
            default:
                prop = MovingPropTemplates.SwayingWall(kind, ahead, ahead + new Vector3(3f, 0f, 0f), amplitude: 0.6f, timeUp: 1.5f, timeSide: 3f);
                moving = prop.Transform;
                aim = () => ahead;
                break;
        }

        range.Scene.Add(prop);
        range.Host.RunSeconds(0.3f);
        var arrow = range.Rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>()!;
        ObjectForArrowSticking? stuckIn = null;
        arrow.ArrowStuck += o => stuckIn = o;
        range.AimAt(aim());
        range.Draw(40);
        range.Host.RunUntil(() => stuckIn != null, maxFrames: 180);
        Assert.NotNull(stuckIn);
        Assert.True(stuckIn!.Transform.IsChildOf(prop.Transform) || stuckIn.SceneObject == prop, $"stuck in {stuckIn.Name}");

        range.Host.RunSeconds(0.1f);
        var local = moving.InverseTransformPoint(arrow.Transform.Position);
        var localTip = moving.InverseTransformPoint(arrow.EffectHitPosition!.Position);
        var world = arrow.Transform.Position;
        var propAt = moving.Position;
        var propTurn = moving.Rotation;

        range.Host.RunSeconds(2f);

        var travelled = Vector3.Distance(world, arrow.Transform.Position);
        Assert.True(travelled > 0.5f, $"stuck in {stuckIn.Name}: the arrow moved only {travelled} m (the prop moved {Vector3.Distance(propAt, moving.Position)} m, turned {Quaternion.Dot(propTurn, moving.Rotation)})");
        Assert.True(Vector3.Distance(local, moving.InverseTransformPoint(arrow.Transform.Position)) < 0.03f,
            $"the arrow slid from {local} to {moving.InverseTransformPoint(arrow.Transform.Position)} on the prop");
        Assert.True(Vector3.Distance(localTip, moving.InverseTransformPoint(arrow.EffectHitPosition.Position)) < 0.03f, "and kept its angle");
    }
}
