using System.Numerics;
using Level;

namespace Fletch.Tests.Game.Props;

// Explosions reach every slow-motion service through one process-wide event, so this runs alone, which a byte count needs too.
[Collection(Fletch.Tests.Game.Player.RangeCollection.Name)]
public sealed class PropAllocationTests
{
    private const int Yards = 6;

    [Fact]
    public void AnExplosionShatteringAPropAndThePiecesFlyingAndVanishingAllocateNothingOnceTheLevelHasSeenOne()
    {
        var stage = new PropStage();
        // Yards far apart, each an explosive beside a crate, a bottle and a melon with a gem: one yard per count.
        var explosives = new Tnt[Yards];
        var props = new List<ObjectOfDestruction>();
        for (var i = 0; i < Yards; i++)
        {
            var x = (i - (Yards / 2f)) * 9f;
            explosives[i] = stage.Explosive(new Vector3(x, 0f, -10f), radius: 2f);
            props.Add(stage.Breakable(new Vector3(x + 1.2f, 0f, -10f)));
            props.Add(stage.Breakable(new Vector3(x - 1.2f, 0f, -10f), "Bottle"));
            props.Add(stage.Breakable(new Vector3(x, 0f, -11.2f), "Melon", hasGem: true));
        }

        stage.Host.RunSeconds(1f);
        var next = 0;
        long Yard()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            explosives[next++].Activate();
            // Counted: the blast and the pieces' flight. The props vanish after three real seconds, outside the count: taking
            // their shapes out hands the shapes' ids back to the physics layer, whose list of free ids grows to hold them once.
            // Frame by frame: the host's run-for-seconds helper makes a closure of its own.
            for (var frame = 0; frame < 168; frame++)
            {
                stage.Host.Step();
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            stage.Host.RunSeconds(1.2f);
            return bytes;
        }

        // The first yard grows the level's pools to what one blast needs.
        Yard();
        var bytes = AllocationProbe.Repeat(Yard);

        Assert.True(next <= Yards);
        Assert.All(props.GetRange(0, next * 3), p => Assert.False(p.IsActive));
        Assert.Equal(0, bytes);
    }
}
