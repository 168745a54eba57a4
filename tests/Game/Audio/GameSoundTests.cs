using System.Numerics;
using Fletch.Tests.Game.Player;
using Sound;

namespace Fletch.Tests.Game.Audio;

[Collection(RangeCollection.Name)]
public sealed class GameSoundTests
{
    // One frame of sound at 60 frames a second, stereo.
    private readonly float[] _block = new float[735 * 2];

    private void RunFrames(RangeFixture range, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            range.Host.Step();
            range.Host.Engine.Audio.Mix(_block);
        }
    }

    [Fact]
    public void WithoutADeviceTheGameMakesNoBankAndPlaysSilently()
    {
        var range = RangeFixture.Load();
        range.Draw(40);
        range.Host.RunFrames(30);

        Assert.Equal(1, range.Shots);
        Assert.Null(GameAudio.For(range.Host.Engine).Bank);
        Assert.Equal(0, range.Host.Engine.Audio.PlayCount);
    }

    [Fact]
    public void DrawingCreaksWhileHeldAndTheShotTwangsAndWhooshes()
    {
        var range = RangeFixture.Load(withSound: true);
        var mixer = range.Host.Engine.Audio;
        range.Input.PressAt(RangeFixture.SceneCentre).Hold(40).Release();
        RunFrames(range, 20);
        var whileDrawing = mixer.PlayCount;
        Assert.Equal(1, mixer.ActiveVoiceCount);
        RunFrames(range, 30);

        Assert.Equal(1, range.Shots);
        // The creak, then the twang and the whoosh of the release.
        Assert.Equal(1, whileDrawing);
        Assert.Equal(3, mixer.PlayCount);
        // The creak has faded out; the twang still rings.
        Assert.InRange(mixer.ActiveVoiceCount, 1, 2);
    }

    [Fact]
    public void ShootingWithSoundAllocatesNothingOnceWarm()
    {
        var range = RangeFixture.Load(poolSize: 4, withSound: true);
        range.AimAt(range.Rig.Shooting.Transform.Position + new Vector3(0f, 10f, 3f));
        for (var i = 0; i < 8; i++)
        {
            range.Input.PressAt(RangeFixture.SceneCentre).Hold(40).Release();
            RunFrames(range, 100);
        }

        var plays = range.Host.Engine.Audio.PlayCount;
        var allocated = AllocationProbe.Repeat(() => ShootFour(range));

        Assert.True(range.Host.Engine.Audio.PlayCount >= plays + 12);
        Assert.Equal(0, allocated);
    }

    // As in the shooting test, the release frame is left out: nocking rebuilds the arrow's body in the physics world.
    private long ShootFour(RangeFixture range)
    {
        long allocated = 0;
        for (var i = 0; i < 4; i++)
        {
            range.Input.PressAt(RangeFixture.SceneCentre).Hold(40).Release();
            var before = GC.GetAllocatedBytesForCurrentThread();
            RunFrames(range, 41);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            RunFrames(range, 1);
            before = GC.GetAllocatedBytesForCurrentThread();
            RunFrames(range, 60);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return allocated;
    }
}
