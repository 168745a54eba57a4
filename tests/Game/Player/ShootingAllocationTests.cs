using System.Numerics;

namespace Fletch.Tests.Game.Player;

[Collection(RangeCollection.Name)]
public sealed class ShootingAllocationTests
{
    // The release frame is left out: nocking an arrow that had been taken out of the world puts its body back into the
    // physics world, which builds it anew.
    [Fact]
    public void DrawingAimingAndFlyingAllocateNothingOnceWarm()
    {
        using var range = RangeFixture.Load(poolSize: 4);
        // Into the open sky: nothing to stick in, so no joints are made; every arrow flies out its time and is recycled.
        range.AimAt(range.Rig.Shooting.Transform.Position + new Vector3(0f, 10f, 3f));
        for (var i = 0; i < 10; i++)
        {
            range.Draw(40);
            range.Host.RunFrames(60);
        }

        Assert.Equal(10, range.Shots);
        var shotsBefore = 0;
        var allocated = AllocationProbe.Repeat(() => ShootSix(range), beforeEach: () => shotsBefore = range.Shots);

        Assert.Equal(6, range.Shots - shotsBefore);
        Assert.Equal(0, allocated);
    }

    private static long ShootSix(RangeFixture range)
    {
        long allocated = 0;
        for (var i = 0; i < 6; i++)
        {
            range.Input.PressAt(RangeFixture.SceneCentre).Hold(40).Release();
            var before = GC.GetAllocatedBytesForCurrentThread();
            range.Host.RunFrames(41);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            range.Host.Step();
            before = GC.GetAllocatedBytesForCurrentThread();
            range.Host.RunFrames(60);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return allocated;
    }
}
