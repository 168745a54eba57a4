/*
 * Checks the sound generator by measuring the samples it produces: the filter by its remaining
 * level, loops and fades by their end samples, and wave files by a round trip through disk. Synth
 * adds to or filters an array in place, while MakeLoop returns a new, shorter one.
 */
using Fletch.Platform.Audio;

namespace Fletch.Tests.Platform.Audio;

public sealed class SynthTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData(200f, 5000f, true)]
    [InlineData(5000f, 200f, false)]
    public void ALowPassKeepsWhatIsBelowItsCutOffAndTakesWhatIsAbove(float tone, float cutoff, bool kept)
    {
        var samples = Synth.Silence(0.5f, Rate);
        Synth.AddTone(samples, Rate, Waveform.Sine, _ => tone, _ => 0.5f);
        Synth.LowPass(samples, Rate, _ => cutoff);
        // The first tenth of a second is left out because the filter is still settling there.
        var rms = new SoundBuffer("t", samples[(Rate / 10)..], Rate).Rms();

        if (kept)
        {
            // A sine with amplitude 0.5 has an RMS of 0.5 / √2, about 0.354, so the kept tone must
            // pass almost unchanged.
            Assert.InRange(rms, 0.33f, 0.37f);
        }
        else
        {
            // The tone is 25 times the cut-off. A gentle filter falling by 6 dB per octave would
            // leave about 0.354 / 25 = 0.014 and fail.
            Assert.InRange(rms, 0f, 0.01f);
        }
    }

    [Fact]
    public void ALoopMeetsItselfAndTheEdgesStartAndEndAtZero()
    {
        var noise = Synth.Silence(2f, Rate);
        Synth.AddPinkNoise(noise, Rate, _ => 1f, seed: 3);
        var loop = Synth.MakeLoop(noise, Rate, 0.2f);
        var shot = Synth.Silence(0.3f, Rate);
        Synth.AddNoise(shot, Rate, _ => 1f, seed: 4);
        Synth.FadeEdges(shot, Rate);

        // The overlap is used up by the blend: 88200 samples less 8820 leave 79380.
        Assert.Equal(noise.Length - (int)(0.2f * Rate), loop.Length);
        // Across the seam the step is no larger than steps elsewhere in the noise.
        Assert.InRange(MathF.Abs(loop[0] - loop[^1]), 0f, 0.5f);
        Assert.Equal(0f, shot[0]);
        Assert.InRange(MathF.Abs(shot[^1]), 0f, 1e-3f);
    }

    [Fact]
    public void AWavFileReadsBackAsWritten()
    {
        var samples = Synth.Silence(0.1f, 22050);
        Synth.AddTone(samples, 22050, Waveform.Saw, _ => 300f, _ => 0.7f);
        var path = Path.Combine(Path.GetTempPath(), "fletch-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            WavFile.Write(path, new SoundBuffer("saw", samples, 22050));
            var back = WavFile.Read(path, out var rate);

            Assert.Equal(22050, rate);
            Assert.Equal(samples.Length, back.Length);
            for (var i = 0; i < samples.Length; i++)
            {
                // One step of 16-bit audio is about 0.00003, so the tolerance admits rounding to
                // that depth but not to 8 bits.
                Assert.InRange(MathF.Abs(samples[i] - back[i]), 0f, 1e-4f);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
