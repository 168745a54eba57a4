/*
 * Sets off Tnt in a PropStage and checks what its blast reaches: neighbouring explosives,
 * characters, breakables and boxes. Each test places its targets at chosen distances from the
 * charge, triggers it by an arrow or by calling Activate, and steps the host until the effects
 * show. Targets beyond the radius, or already dead, serve as the contrast that must stay as it
 * was.
 */
using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Physics;
using Level;

namespace Fletch.Tests.Game.Props;

// Explosions reach every slow-motion service through one process-wide event, so these run alone.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class ExplosiveTests
{
    [Fact]
    public void OneArrowSetsOffTwoExplosivesWithinEachOthersRadiusAndEachExplosionIsAnnounced()
    {
        var stage = new PropStage(withPlayer: true);
        // The first two stand 1.5 m apart, inside the 2 m radius, so either blast reaches the
        // other. The third is 5.1 m from its nearest neighbour and must survive.
        var first = stage.Explosive(new Vector3(-0.6f, 0f, -8f), radius: 2f);
        var second = stage.Explosive(new Vector3(0.9f, 0f, -8f), radius: 2f);
        var far = stage.Explosive(new Vector3(6f, 0f, -8f), radius: 2f);
        // The event is static, so a handler also hears explosions raised on other threads.
        // Counting only those from this thread keeps the total to this stage's own.
        var thread = Environment.CurrentManagedThreadId;
        var announced = 0;
        Action count = () =>
        {
            if (Environment.CurrentManagedThreadId == thread)
            {
                announced++;
            }
        };
        Tnt.ExplosiveHasBeenActivated += count;
        try
        {
            stage.Shoot(first.Transform.Position);
            stage.Host.RunUntil(() => !first.IsActive, maxFrames: 120);
            // The wait above ends as soon as the first explosive is gone; these frames give the
            // second time to follow.
            stage.Host.RunFrames(30);
        }
        finally
        {
            Tnt.ExplosiveHasBeenActivated -= count;
        }

        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.True(far.IsActive);
        Assert.Equal(2, announced);
        // The blast slows the game for two real seconds.
        Assert.True(stage.SlowMo.IsLocked);
    }

    [Fact]
    public void ABlastThrowsALivingCharacterAndLeavesADeadOneWhereItLies()
    {
        var stage = new PropStage();
        var living = stage.Enemy(new Vector3(1.5f, 0f, -5f));
        var dead = stage.Enemy(new Vector3(-1.5f, 0f, -5f));
        var tnt = stage.Explosive(new Vector3(0f, 0f, -5f), radius: 4f);
        // The dead one drops first and gets four seconds to settle, so that movement measured
        // later comes from the blast and not from its fall. Both characters stand 1.5 m from the
        // charge, well inside its 4 m radius.
        dead.Ragdoll.MakeRagdoll();
        stage.Host.RunSeconds(4f);
        var deadParts = dead.Ragdoll.GetPartsOfBody();
        var before = Array.ConvertAll(deadParts, p => p.Transform.Position);
        var livingStart = Pelvis(living).Position;
        var deaths = 0;
        living.Ragdoll.CharacterDied += _ => deaths++;

        tnt.Activate();
        // The peak is tracked frame by frame, since a thrown body may have fallen back by the last
        // of the 60 frames.
        var highest = livingStart.Y;
        for (var frame = 0; frame < 60; frame++)
        {
            stage.Host.Step();
            highest = MathF.Max(highest, Pelvis(living).Position.Y);
        }

        Assert.True(living.Ragdoll.IsDied);
        Assert.Equal(1, deaths);
        // The living one stands on the +X side of the charge, so being thrown outwards means a
        // positive X.
        var thrown = Pelvis(living).Position - livingStart;
        Assert.True(highest - livingStart.Y > 0.3f && thrown.X > 0.5f, $"the living one should fly out and up, rose {highest - livingStart.Y} and moved {thrown}");
        for (var i = 0; i < deadParts.Length; i++)
        {
            // A resting ragdoll shifts by a few centimetres when slow motion shortens the physics step; a thrown one flies metres.
            Assert.True(Vector3.Distance(before[i], deadParts[i].Transform.Position) < 0.15f, $"{deadParts[i].Name} of the dead one moved {Vector3.Distance(before[i], deadParts[i].Transform.Position)}");
        }
    }

    [Fact]
    public void ABlastShattersTheBreakablesAndVanishesTheBoxesItReaches()
    {
        var stage = new PropStage();
        // Crate and box are 1.5 m from the charge and inside its 3 m radius; the other breakable,
        // 8 m away, is out of reach.
        var crate = stage.Breakable(new Vector3(1.5f, 0f, -5f));
        var box = stage.Add<Box>(Content.PropTemplates.Box(), new Vector3(-1.5f, 0f, -5f), Content.PropTemplates.BoxLift());
        var outside = stage.Breakable(new Vector3(8f, 0f, -5f));
        var tnt = stage.Explosive(new Vector3(0f, 0f, -5f), radius: 3f);
        stage.Host.Step();

        tnt.Activate();
        stage.Host.RunFrames(10);

        Assert.False(crate.IsActive);
        Assert.False(box.IsActive);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.True(outside.IsActive);
    }

    /// <summary>
    /// Stands for the position of the whole body, as the pelvis moves with the ragdoll. A character
    /// without a bone of that name fails the test with a null reference.
    /// </summary>
    private static Fletch.Platform.Scene.Transform Pelvis(Character character) => character.Transform.FindDeep("Pelvis")!;
}
