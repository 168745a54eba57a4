using System.Numerics;
using Content;
using Level;
using Player;

namespace Fletch.Tests.Game.Props;

public sealed class ArrowIntoPropTests
{
    [Theory]
    [InlineData("Crate")]
    [InlineData("Box")]
    public void ASecondArrowThroughABrokenPropOrAVanishedBoxChangesNothingAndSticksInTheWallBehind(string kind)
    {
        var stage = new PropStage(withPlayer: true);
        var eye = stage.Rig!.CameraController.Transform.Position;
        var place = new Vector3(0f, eye.Y - 0.4f, -8f);
        var target = new Vector3(0f, eye.Y, -8f);
        var breaks = 0;
        Func<bool> isActive;
        if (kind == "Box")
        {
            var box = stage.Add<Box>(PropTemplates.Box(), place, PropTemplates.BoxLift());
            isActive = () => box.IsActive;
        }
        else
        {
            var crate = stage.Breakable(place);
            crate.ObjectHasBeenDestroyed += _ => breaks++;
            isActive = () => crate.IsActive;
        }

        var first = stage.Shoot(target);
        stage.Host.RunUntil(() => !isActive(), maxFrames: 120);
        Assert.False(isActive());
        stage.Host.RunUntil(() => !first.CanShot, maxFrames: 240);

        var second = stage.Shoot(target);
        ObjectForArrowSticking? stuck = null;
        second.ArrowStuck += o => stuck = o;
        stage.Host.RunUntil(() => stuck != null, maxFrames: 240);

        Assert.Same(stage.Wall, stuck);
        Assert.False(isActive());
        Assert.Equal(kind == "Box" ? 0 : 1, breaks);
    }
}
