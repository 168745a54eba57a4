using System.Numerics;
using Content;
using Level;

namespace Fletch.Tests.Game.Props;

// A byte count runs alone. Explosions have their own count: every slow-motion service an earlier test left behind hears them
// through one process-wide event, so that count is retried like every other (a listener's first blast books its timer once).
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class PropAllocationTests
{
    private const int Yards = 6;

    [Fact]
    public void ShatteringPropsThePiecesFlightAGemsPopAndABoxsPuffAllocateNothingOnceTheLevelHasSeenThem()
    {
        var stage = new PropStage();
        // Yards far apart, each a crate, a bottle, a melon with a gem and a box: one yard per count.
        var yards = new List<IInteractiveObject>[Yards];
        for (var i = 0; i < Yards; i++)
        {
            var x = (i - (Yards / 2f)) * 9f;
            yards[i] =
            [
                stage.Breakable(new Vector3(x + 1.2f, 0f, -10f)),
                stage.Breakable(new Vector3(x - 1.2f, 0f, -10f), "Bottle"),
                stage.Breakable(new Vector3(x, 0f, -11.2f), "Melon", hasGem: true),
                stage.Add<Box>(PropTemplates.Box(), new Vector3(x, 0f, -8.8f), PropTemplates.BoxLift()),
            ];
        }

        // A level has many more top objects than this yard; as there, the scene's list of them has room for the gems that pop
        // out of their props (a gem leaves its prop for the top of the scene).
        for (var i = 0; i < 16; i++)
        {
            stage.Scene.CreateObject($"Scenery {i}");
        }

        stage.Host.RunSeconds(1f);
        var next = 0;
        long Yard()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var prop in yards[next])
            {
                prop.Activate();
            }

            next++;
            // Counted: the break, the pieces' flight and the frame the props vanish in, three real seconds later, frame by
            // frame (the host's run-for-seconds helper makes a closure of its own).
            StepThroughVanish(stage);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first yard grows the level's pools to what one yard needs.
        Yard();
        var bytes = AllocationProbe.Repeat(Yard);

        Assert.True(next <= Yards);
        Assert.All(yards[..next].SelectMany(y => y), p => Assert.False(p.IsActive));
        AssertVanished(yards[..next]);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void AChainOfExplosivesAmongPropsAllocatesNothingWhileItBreaksFliesAndVanishesOnceTheLevelHasSeenOne()
    {
        var stage = new PropStage();
        // Yards far apart, each three explosives within each other's reach among four breakables and a standing enemy; the
        // enemy is thrown, the breakables shatter on the blast.
        var firsts = new Tnt[Yards];
        var yards = new List<IInteractiveObject>[Yards];
        for (var i = 0; i < Yards; i++)
        {
            var x = (i - (Yards / 2f)) * 12f;
            firsts[i] = stage.Explosive(new Vector3(x - 1.5f, 0f, -10f), radius: 2.2f);
            yards[i] =
            [
                firsts[i],
                stage.Explosive(new Vector3(x, 0f, -10f), radius: 2.2f),
                stage.Explosive(new Vector3(x + 1.5f, 0f, -10f), radius: 2.2f),
                stage.Breakable(new Vector3(x - 0.8f, 0f, -11f)),
                stage.Breakable(new Vector3(x + 0.8f, 0f, -11f), "Bottle"),
                stage.Breakable(new Vector3(x - 0.8f, 0f, -9f), "Vase"),
                stage.Breakable(new Vector3(x + 0.8f, 0f, -9f), "Melon", hasGem: true),
            ];
            stage.Enemy(new Vector3(x, 0f, -11.5f));
        }

        for (var i = 0; i < 16; i++)
        {
            stage.Scene.CreateObject($"Scenery {i}");
        }

        stage.Host.RunSeconds(1f);
        var next = 0;
        long Chain()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            firsts[next].Activate();
            next++;
            StepThroughVanish(stage);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first chain books the slow motion's timer and the effects' first fireballs.
        Chain();
        var bytes = AllocationProbe.Repeat(Chain);

        Assert.All(yards[..next].SelectMany(y => y), p => Assert.False(p.IsActive));
        AssertVanished(yards[..next]);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ALevelsFirstChainAllocatesNothingInItsBlastWhenItsPoolsWereReadiedFromItsProps()
    {
        // Every attempt is a new level: a later chain in the same one would pass on pools the first had grown.
        var bytes = AllocationProbe.Repeat(() =>
        {
            var (stage, first, yard) = ReadiedYard(withBox: false);
            // Counted: the blast call, where the chain sets off every prop, their timers, the gem's tweens and the fireballs.
            var before = GC.GetAllocatedBytesForCurrentThread();
            first.Activate();
            var counted = GC.GetAllocatedBytesForCurrentThread() - before;
            StepThroughVanish(stage);
            Assert.All(yard, p => Assert.False(p.IsActive));
            AssertVanished([yard]);
            return counted;
        });

        Assert.Equal(0, bytes);
    }

    // As above, but counted from the blast through the pieces' flight to the frame the broken props and the box vanish, and a
    // little after: a level's first chain, with nothing grown by an earlier one.
    [Fact]
    public void ALevelsFirstChainAllocatesNothingThroughTheBlastTheFlightAndTheVanish()
    {
        var bytes = AllocationProbe.Repeat(() =>
        {
            var (stage, first, yard) = ReadiedYard(withBox: true);
            var before = GC.GetAllocatedBytesForCurrentThread();
            first.Activate();
            StepThroughVanish(stage);
            var counted = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(yard, p => Assert.False(p.IsActive));
            AssertVanished([yard]);
            return counted;
        });

        Assert.Equal(0, bytes);
    }

    // One yard as the level builder readies it: three explosives' fireballs, every prop's timer, the gem's tweens, an enemy and
    // some scenery, run for a second so that nothing of the set-up is counted.
    private static (PropStage Stage, Tnt First, List<IInteractiveObject> Yard) ReadiedYard(bool withBox)
    {
        var stage = new PropStage(explosives: 3);
        var first = stage.Explosive(new Vector3(-1.5f, 0f, -10f), radius: 2.2f);
        List<IInteractiveObject> yard =
        [
            first,
            stage.Explosive(new Vector3(0f, 0f, -10f), radius: 2.2f),
            stage.Explosive(new Vector3(1.5f, 0f, -10f), radius: 2.2f),
            stage.Breakable(new Vector3(-0.8f, 0f, -11f)),
            stage.Breakable(new Vector3(0.8f, 0f, -11f), "Bottle"),
            stage.Breakable(new Vector3(-0.8f, 0f, -9f), "Vase"),
            stage.Breakable(new Vector3(0.8f, 0f, -9f), "Melon", hasGem: true),
        ];
        if (withBox)
        {
            yard.Add(stage.Add<Box>(PropTemplates.Box(), new Vector3(0f, 0f, -8.6f), PropTemplates.BoxLift()));
        }

        stage.Enemy(new Vector3(0f, 0f, -11.5f));
        for (var i = 0; i < 16; i++)
        {
            stage.Scene.CreateObject($"Scenery {i}");
        }

        PropPools.Reserve(stage.Host.Engine.Tweens, yard.Count, gems: 1, explosives: 3);
        stage.Host.RunSeconds(1f);
        return (stage, first, yard);
    }

    // The counted frames reached the vanish: every broken prop is gone from the scene.
    private static void AssertVanished(List<IInteractiveObject>[] yards) =>
        Assert.All(yards.SelectMany(y => y).OfType<ObjectOfDestruction>(), p => Assert.False(p.SceneObject.ActiveSelf));

    // The break, the flight and the vanish three real seconds later, and a little after it.
    private static void StepThroughVanish(PropStage stage)
    {
        var frames = (int)MathF.Ceiling(3.3f / stage.Host.FrameDelta);
        for (var frame = 0; frame < frames; frame++)
        {
            stage.Host.Step();
        }
    }
}
