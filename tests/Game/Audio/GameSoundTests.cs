/*
 * Plays the shooting range with sound switched on and checks which sounds start, how many voices
 * ring and where the listener stands. RangeFixture supplies the scene and the scripted pointer,
 * and RunFrames steps the game and mixes its audio in turn, so tests about voices or timing must
 * advance through it. The expected sounds are compared by their names in the game's bank, which
 * exists only when the fixture is loaded with sound.
 */
using System.Numerics;
using CharacterLevel;
using Fletch.Tests.Game.Player;
using Fletch.Sandbox;
using Sound;

namespace Fletch.Tests.Game.Audio;

/// <summary>
/// Tests that share a collection do not run in parallel with each other in xUnit.
/// </summary>
[Collection(RangeCollection.Name)]
public sealed class GameSoundTests
{
    // One frame of sound at 60 frames a second, stereo.
    private readonly float[] _block = new float[735 * 2];

    /// <summary>
    /// Mixes one block after each game step, so that sound time keeps pace with game time and
    /// voices can fade and end.
    /// </summary>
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
        // Loaded without sound, the shot must still count while no bank is made and no play
        // reaches the mixer.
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
        // Twenty frames into a hold of 40 the bow is still being drawn, so only the creak may have
        // started. The next 30 frames take the run past the release.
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

    [Theory]
    // what the arrow is aimed at → the sounds it must make, besides the bow's
    [InlineData("wall", new[] { GameSound.HitWood })]
    [InlineData("spine", new[] { GameSound.HitFlesh, GameSound.EnemyGrunt, GameSound.ArrowPin })]
    [InlineData("head", new[] { GameSound.HeadHit, GameSound.HitFlesh, GameSound.EnemyGrunt })]
    [InlineData("helmet", new[] { GameSound.HitMetal })]
    public void AnArrowSoundsLikeWhatItMeets(string target, GameSound[] expected)
    {
        var range = RangeFixture.Load(withSound: true);
        var bank = GameAudio.For(range.Host.Engine).Bank!;
        var heard = new List<string>();
        // Subscribed before the shot, so that the creak and the release are recorded along with
        // the impact.
        range.Host.Engine.Audio.Started += sound => heard.Add(sound.Name);
        var knife = range.Scene.Find("Enemy Knife")!.GetComponentInChildren<CharacterRagdoll>()!;
        var knight = range.Scene.Find("Enemy Knight")!.GetComponentInChildren<CharacterRagdoll>()!;
        Vector3 Centre(CharacterRagdoll ragdoll, TypePartOfBody type)
        {
            var zone = Array.Find(ragdoll.GetPartsOfBody(), p => p.TypePartOfBody == type)!;
            // The collider's centre is local to its body part; the transform turns it into the
            // world point to aim at.
            return zone.Transform.TransformPoint(zone.Collider!.Center);
        }

        var aim = target switch
        {
            "wall" => new Vector3(-1.5f, 3.2f, -RangeScene.WallDistance),
            "spine" => Centre(knife, TypePartOfBody.Spine),
            "head" => Centre(knife, TypePartOfBody.Head),
            _ => knight.SceneObject.GetComponentInChildren<Armor>()!.Transform.Position,
        };
        range.AimAt(aim);
        range.Draw(40);
        RunFrames(range, 90);

        // Only presence is checked: further sounds, repeats and their order do not fail the test.
        foreach (var sound in expected)
        {
            Assert.Contains(bank[sound].Name, heard);
        }

        Assert.Contains(bank[GameSound.BowRelease].Name, heard);
    }

    [Fact]
    public void TheListenerIsThePlayersView()
    {
        var range = RangeFixture.Load(withSound: true);
        range.Host.Step();

        Assert.Equal(range.Rig.Shooting.Transform.Position, range.Host.Engine.Audio.ListenerPosition);
    }

    [Fact]
    public void ShootingWithSoundAllocatesNothingOnceWarm()
    {
        var range = RangeFixture.Load(poolSize: 4, withSound: true);
        // The aim point lies above the bow and towards positive z, while the range's wall stands
        // at negative z.
        range.AimAt(range.Rig.Shooting.Transform.Position + new Vector3(0f, 10f, 3f));
        // Eight warm-up shots, twice the pool size of 4, let first-time allocations happen before
        // anything is measured.
        for (var i = 0; i < 8; i++)
        {
            range.Input.PressAt(RangeFixture.SceneCentre).Hold(40).Release();
            RunFrames(range, 100);
        }

        var plays = range.Host.Engine.Audio.PlayCount;
        var allocated = AllocationProbe.Repeat(() => ShootFour(range));

        // Four shots with a creak, a twang and a whoosh each make 12 plays, which proves that the
        // measured code did make sound.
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
            // Covers the draw; the single frame after it is the release, run between the two
            // measurements so that its allocations are not counted.
            RunFrames(range, 41);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            RunFrames(range, 1);
            // The counter is read afresh, otherwise the release frame would slip into the second
            // sum. The 60 frames then cover the flight and the fading sounds.
            before = GC.GetAllocatedBytesForCurrentThread();
            RunFrames(range, 60);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return allocated;
    }
}
