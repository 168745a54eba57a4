/*
 * Exercises the mixer without a sound device, by asking it for blocks of stereo samples and
 * measuring what comes back. The helpers build sine tones, start a mixer, read the peak of each
 * side, and count frames until a voice ends. A mixer's time moves only when Mix is called, so
 * every measurement also advances its voices, and the order of plays, moves and mixes is part of
 * each test. Each test makes its own mixer, so none shares voices or settings with another.
 */
using System.Numerics;
using Fletch.Platform.Audio;

namespace Fletch.Tests.Platform.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Used for both the mixer and the tones, so at normal speed one sample of a sound fills one
    /// mixed frame and lengths can be compared directly.
    /// </summary>
    private const int Rate = 44100;

    // A steady tone at full scale: the loudest thing a sound can be.
    private static SoundBuffer Tone(string name, float seconds = 0.5f, int maxVoices = 4, bool looping = false, bool followsTime = true, bool interfaceSound = false)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 440f * MathF.Tau / Rate);
        }

        // An interface sound overrides followsTime: it ignores the time scale and also plays while
        // the world is paused. With followsTime false alone, a sound keeps its speed in slow
        // motion but is still held by a pause.
        return new SoundBuffer(name, samples, Rate) { MaxVoices = maxVoices, Looping = looping, FollowsTimeScale = followsTime && !interfaceSound, PlaysWhilePaused = interfaceSound };
    }

    private static AudioMixer Started()
    {
        var mixer = new AudioMixer();
        mixer.Start(Rate);
        return mixer;
    }

    /// <summary>
    /// Returns the largest absolute sample on each side, with left at even and right at odd
    /// indexes. The call moves the mixer on by that many frames, so some tests call it only to let
    /// time pass and drop the result.
    /// </summary>
    private static (float Left, float Right) Peaks(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        float left = 0f, right = 0f;
        for (var i = 0; i < frames; i++)
        {
            left = MathF.Max(left, MathF.Abs(buffer[i * 2]));
            right = MathF.Max(right, MathF.Abs(buffer[(i * 2) + 1]));
        }

        return (left, right);
    }

    // Frames mixed until the voice ends, in blocks of 512.
    private static int FramesUntilEnded(AudioMixer mixer, VoiceHandle voice)
    {
        var buffer = new float[1024];
        var frames = 0;
        // The limit of ten seconds keeps a voice that never ends from hanging the test. The count
        // is in whole blocks, so it can exceed the true length by up to 511 frames, and it is 0
        // for a voice that isn't playing.
        while (mixer.IsPlaying(voice) && frames < Rate * 10)
        {
            mixer.Mix(buffer);
            frames += 512;
        }

        return frames;
    }

    [Fact]
    public void WithoutADeviceEveryPlayIsSilentAndHarmless()
    {
        var mixer = new AudioMixer();
        var voice = mixer.PlayAt(Tone("t"), Vector3.Zero);

        // Start was never called, so the play gives back an unset handle. The calls below must
        // accept that handle without throwing, and the play must not be counted.
        Assert.False(voice.IsSet);
        Assert.False(mixer.IsPlaying(voice));
        mixer.Stop(voice);
        mixer.SetPitch(voice, 2f);
        Assert.Equal((0f, 0f), Peaks(mixer, 512));
        Assert.Equal(0, mixer.PlayCount);
    }

    [Fact]
    public void ManyLoudHitsAtOnceStayUnderTheCeilingAndEachSoundKeepsToItsVoiceLimit()
    {
        var mixer = Started();
        var sounds = new[] { Tone("a", maxVoices: 3), Tone("b", maxVoices: 3), Tone("c", maxVoices: 3) };
        var first = mixer.Play(sounds[0]);
        // Together with the first play, sound "a" is asked for 15 times and "b" and "c" 13 times
        // each, against a limit of three voices per sound.
        for (var i = 0; i < 40; i++)
        {
            mixer.Play(sounds[i % 3], 1f, 1f + (i * 0.01f));
        }

        // The voices over the limit fade out within a few milliseconds; the oldest of "a" was one of them.
        Peaks(mixer, 2048);
        Assert.False(mixer.IsPlaying(first));
        // Three sounds with three voices each leave nine. The tones hold 22050 samples and only
        // 2048 frames have been mixed, so the missing voices were displaced and did not simply run
        // out.
        Assert.Equal(9, mixer.ActiveVoiceCount);
        var (left, right) = Peaks(mixer, 8192);
        // The lower bound matters too: a limiter that silenced the mix would also stay under the
        // ceiling. The small addition allows for float rounding.
        Assert.InRange(left, 0.5f, AudioMixer.LimiterCeiling + 1e-6f);
        Assert.InRange(right, 0.5f, AudioMixer.LimiterCeiling + 1e-6f);
    }

    [Fact]
    public void APlacedSoundIsPannedTowardsItsSideAndQuietensWithDistance()
    {
        var mixer = Started();
        mixer.SetListener(Vector3.Zero, Vector3.UnitX);
        // Looping keeps this one voice alive through every move below, so all the measurements are
        // of the same voice.
        var tone = Tone("t", maxVoices: 1, looping: true);

        // The volume of 0.3 keeps the tone clear of the limiter, which would otherwise flatten the
        // level differences being compared. The listener's second vector is its right side, so
        // positive X must be louder on the right.
        var voice = mixer.PlayAt(tone, new Vector3(10f, 0f, 0f), 0.3f);
        var right = Peaks(mixer, 4096);
        mixer.SetPosition(voice, new Vector3(-10f, 0f, 0f));
        // Lets the change of position pass before measuring. The 4096 frames that follow hold
        // about 40 periods of the tone, enough for the peak to show its real level.
        Peaks(mixer, 512);
        var left = Peaks(mixer, 4096);
        mixer.SetPosition(voice, new Vector3(0f, 0f, -40f));
        Peaks(mixer, 512);
        var far = Peaks(mixer, 4096);
        mixer.SetPosition(voice, new Vector3(0f, 0f, -mixer.MaxDistance - 1f));
        Peaks(mixer, 512);
        var beyond = Peaks(mixer, 4096);

        Assert.True(right.Right > right.Left * 3f, $"right {right}");
        Assert.True(left.Left > left.Right * 3f, $"left {left}");
        // Straight ahead at 40 units the tone must be under half its level at 10 units, yet still
        // audible and equal on both sides. Past MaxDistance it must be exactly zero.
        Assert.InRange(far.Left, 0.001f, right.Right * 0.5f);
        Assert.Equal(far.Left, far.Right, 3);
        Assert.Equal((0f, 0f), beyond);
    }

    [Fact]
    public void SlowMotionStretchesWorldSoundsAndAPausedWorldHoldsThemButNotTheInterface()
    {
        var normal = Started();
        var normalFrames = FramesUntilEnded(normal, normal.Play(Tone("w", 0.2f)));

        var slow = Started();
        slow.TimeScale = 0.2f;
        // Each sound runs to its end before the next is started on the same mixer, so the three
        // counts don't overlap.
        var slowFrames = FramesUntilEnded(slow, slow.Play(Tone("w", 0.2f)));
        var slowInterface = FramesUntilEnded(slow, slow.Play(Tone("ui", 0.2f, interfaceSound: true)));
        // The player's bow is not slowed, yet a pause holds it.
        var slowBow = FramesUntilEnded(slow, slow.Play(Tone("bow", 0.2f, followsTime: false)));

        var paused = Started();
        paused.WorldPaused = true;
        var held = paused.Play(Tone("w", 0.2f));
        var heldInterface = paused.Play(Tone("ui", 0.2f, interfaceSound: true));
        var heldBow = paused.Play(Tone("bow", 0.2f, followsTime: false));
        // One second of output, five times the length of the sounds, so anything not held by the
        // pause has ended by the time Mix returns.
        var buffer = new float[2 * Rate];
        paused.Mix(buffer);

        var rate = AudioMixer.RateForTimeScale(0.2f);
        // The expected stretch comes from the mixer's own conversion of the time scale. The 5
        // percent and the extra 1024 frames cover rounding to whole blocks in both counts.
        Assert.InRange(slowFrames, normalFrames / rate * 0.95f, (normalFrames / rate * 1.05f) + 1024);
        Assert.InRange(slowInterface, normalFrames - 512, normalFrames + 512);
        Assert.InRange(slowBow, normalFrames - 512, normalFrames + 512);
        Assert.True(paused.IsPlaying(held));
        Assert.True(paused.IsPlaying(heldBow));
        Assert.False(paused.IsPlaying(heldInterface));
        // Held voices are faded out while they wait: a held sample would be a constant offset, heard as a click on resume.
        Assert.Equal(0f, buffer[^2]);
    }

    [Fact]
    public void AStopFadesInsteadOfCutting()
    {
        var mixer = Started();
        var voice = mixer.Play(Tone("t", 1f, looping: true));
        Peaks(mixer, 1000);
        // A fade of 0.02 seconds takes 882 frames, so the 2048 frames mixed next contain all of it
        // and the silence after it.
        mixer.Stop(voice, 0.02f);
        var buffer = new float[2 * 2048];
        mixer.Mix(buffer);

        var largestStep = 0f;
        for (var i = 1; i < 2048; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(buffer[i * 2] - buffer[(i - 1) * 2]));
        }

        // A 440 Hz sine at full scale moves at most about 0.063 per sample; a cut would jump by up to 0.89 at once.
        Assert.InRange(largestStep, 0f, 0.07f);
        Assert.False(mixer.IsPlaying(voice));
    }

    [Fact]
    public void PlayingStoppingAndMixingAllocateNothing()
    {
        var mixer = Started();
        var sounds = new[] { Tone("a", 0.05f), Tone("b", 0.05f, looping: true) };
        // 735 frames are one sixtieth of a second at 44100 Hz, the amount mixed for one game
        // frame.
        var buffer = new float[2 * 735];
        void Frames()
        {
            for (var frame = 0; frame < 120; frame++)
            {
                var voice = mixer.PlayAt(sounds[frame % 2], new Vector3(frame, 0f, -3f), 0.5f, 1.2f);
                mixer.SetPosition(voice, new Vector3(0f, 1f, -frame));
                if (frame % 3 == 0)
                {
                    mixer.Stop(voice);
                }

                mixer.TimeScale = frame % 20 < 10 ? 1f : 0.2f;
                mixer.Mix(buffer);
            }
        }

        // The first run is a warm-up, so that one-time allocations are over before the second run
        // is counted.
        Frames();
        Assert.Equal(0, AllocationProbe.Count(Frames));
        // Two runs of 120 plays. Without this check, a mixer that refused the plays would also
        // pass as free of allocations.
        Assert.True(mixer.PlayCount >= 240);
    }
}
