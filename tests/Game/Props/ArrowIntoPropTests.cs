/*
 * Shoots real arrows from the player's rig at a crate, a box, a glass pane and an apple on a
 * character's head, and checks that they pass through what they break and stick in the wall
 * behind. The stage must be made with the player, or there is no rig to shoot from. After a shot
 * the tests run frames until a condition holds, with a frame limit, so an arrow that never arrives
 * fails the following assertion instead of hanging the run. Where an arrow ends is learned from
 * its ArrowStuck event.
 */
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
        // Box and crate have their own IsActive, so a delegate lets the rest of the test ask
        // either one the same way.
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
        // The first arrow must end its flight before the next is shot, so that the second meets
        // only what the first one left behind.
        stage.Host.RunUntil(() => !first.CanShot, maxFrames: 240);

        var second = stage.Shoot(target);
        ObjectForArrowSticking? stuck = null;
        second.ArrowStuck += o => stuck = o;
        stage.Host.RunUntil(() => stuck != null, maxFrames: 240);

        Assert.Same(stage.Wall, stuck);
        Assert.False(isActive());
        // Only the crate is subscribed to above, so the box leaves the count at zero. For the
        // crate, 1 shows that the second arrow did not break it again.
        Assert.Equal(kind == "Box" ? 0 : 1, breaks);
    }

    [Fact]
    public void AnArrowBurstsAGlassPaneWhoseShardsFallAndFreezeFourRealSecondsLater()
    {
        var stage = new PropStage(withPlayer: true);
        var eye = stage.Rig!.CameraController.Transform.Position;
        var glass = stage.Add<WallGlass>(PropTemplates.Glass(new Vector3(3f, 2f, 0.04f)), new Vector3(0f, eye.Y, -8f));
        var shattered = 0;
        glass.GlassWallIsShattered += () => shattered++;
        stage.Host.Step();
        // Read after one frame and before the shot, while the pane is still whole.
        var starts = glass.PartsRigidbody.ConvertAll(b => b.Transform.Position);

        var arrow = stage.Shoot(new Vector3(0.3f, eye.Y, -8f));
        ObjectForArrowSticking? stuck = null;
        arrow.ArrowStuck += o => stuck = o;
        stage.Host.RunUntil(() => stuck != null, maxFrames: 240);

        // The arrow flies on through the pane into the wall behind it.
        Assert.Same(stage.Wall, stuck);
        Assert.Equal(1, shattered);
        Assert.False(glass.GlassTrigger!.ActiveSelf);
        // The shards are loose as soon as the arrow sticks, well before their four seconds are
        // over.
        Assert.All(glass.PartsRigidbody, b => Assert.False(b.IsKinematic));
        stage.Host.RunSeconds(4.2f);
        Assert.All(glass.PartsRigidbody, b => Assert.True(b.IsKinematic));
        Assert.All(glass.PartsColliders, c => Assert.Equal(PropLayers.Dormant, c.SceneObject.Layer));
        var fallen = glass.PartsRigidbody.FindAll(b => b.Transform.Position.Y < eye.Y - 1f).Count;
        // Not every shard need fall a metre, but more than half must. The halving drops the
        // remainder: of 15 shards at least 8.
        Assert.True(fallen > starts.Count / 2, $"only {fallen} of {starts.Count} shards fell");
        var lying = glass.PartsRigidbody.ConvertAll(b => b.Transform.Position);
        stage.Host.RunSeconds(1f);
        // Exact equality is meant: a kinematic shard is not moved by gravity or contacts, so a
        // further second may not shift it at all.
        Assert.Equal(lying, glass.PartsRigidbody.ConvertAll(b => b.Transform.Position));
    }

    [Fact]
    public void AnArrowThroughAnAppleOnAHeadBreaksTheAppleAndSparesTheOneWhoHoldsIt()
    {
        var stage = new PropStage(withPlayer: true);
        var holder = stage.Enemy(new Vector3(0f, 0f, -10f));
        var apple = PropTemplates.Breakable("Apple");
        var head = holder.Transform.FindDeep("Head")!;
        // Without keeping the world position the apple takes the head's space, and the local
        // offset set next puts it on top: 0.14 above the head's origin plus the apple's own lift.
        apple.Transform.SetParent(head, worldPositionStays: false);
        apple.Transform.LocalPosition = new Vector3(0f, 0.14f + PropTemplates.BreakableLift("Apple"), 0f);
        var prop = apple.GetComponent<ObjectOfDestruction>()!;
        // A prop breaks when it meets a character, so the holder has to be exempted before the
        // first frame runs, or the apple could shatter on the head that carries it.
        prop.IgnoredEnemies.Add(holder.Ragdoll);
        stage.Host.RunFrames(5);
        var onCharacter = 0;
        prop.ObjectShatteredAgainstCharacter += () => onCharacter++;

        // The apple rides on the head: it stands where the head is, and stays whole there.
        Assert.True(prop.IsActive);
        // The arrow leaves from the nock, a little below the eye, and meets the line of sight only far off: aim at the top.
        var arrow = stage.Shoot(apple.Transform.Position + new Vector3(0f, 0.06f, 0f));
        ObjectForArrowSticking? stuck = null;
        arrow.ArrowStuck += o => stuck = o;
        stage.Host.RunUntil(() => stuck != null, maxFrames: 240);

        Assert.False(prop.IsActive);
        // The apple broke by the arrow, so the event for breaking on a character must stay silent.
        Assert.Equal(0, onCharacter);
        Assert.False(holder.Ragdoll.IsDied);
        Assert.Same(stage.Wall, stuck);
    }
}
