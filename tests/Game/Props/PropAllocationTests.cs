using System.Numerics;
using Content;
using Level;

namespace Fletch.Tests.Game.Props;

// A byte count runs alone. Explosions are left out: every slow-motion service any earlier test left behind hears them through
// one process-wide event and books its own timer, which would show in this thread's count (the props benchmark counts a chain).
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
            // Counted: the break and the pieces' flight, frame by frame (the host's run-for-seconds helper makes a closure of
            // its own). The props vanish after three real seconds, outside the count: taking their shapes out hands the shapes'
            // ids back to the physics layer, whose list of free ids grows to hold them once.
            for (var frame = 0; frame < 168; frame++)
            {
                stage.Host.Step();
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            stage.Host.RunSeconds(1.2f);
            return bytes;
        }

        // The first yard grows the level's pools to what one yard needs.
        Yard();
        var bytes = AllocationProbe.Repeat(Yard);

        Assert.True(next <= Yards);
        Assert.All(yards[..next].SelectMany(y => y), p => Assert.False(p.IsActive));
        Assert.Equal(0, bytes);
    }
}
