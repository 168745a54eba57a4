/*
 * Exports the whole sound catalogue to a temporary folder and measures what comes back from disk.
 * Each file is found again through the same FileName that the second test pins down, then checked
 * for sample rate, loudness, clipping and clicks at its edges.
 */
using Fletch.Platform.Audio;
using Sound;

namespace Fletch.Tests.Game.Audio;

public sealed class SoundExportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is not made in advance, so a test that exports nothing leaves nothing to
        // delete.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    // What "--export-sounds" writes, read back from disk: one file per sound, each heard and none clipped.
    [Fact]
    public void EverySoundIsWrittenAsAWavThatIsNeitherSilentNorClippedNorClicky()
    {
        var paths = SoundCatalogue.Export(_folder);

        var sounds = Enum.GetValues<GameSound>();
        Assert.Equal(sounds.Length, paths.Count);
        // Faults are collected rather than asserted one by one, so a single run names every sound
        // that fails and why.
        var problems = new List<string>();
        foreach (var sound in sounds)
        {
            var path = Path.Combine(_folder, SoundCatalogue.FileName(sound) + ".wav");
            var samples = WavFile.Read(path, out var rate);
            var buffer = new SoundBuffer(sound.ToString(), samples, rate);
            var peak = buffer.Peak();
            var looping = SoundCatalogue.Make(sound).Looping;
            if (rate != SoundCatalogue.SampleRate)
            {
                problems.Add($"{sound}: {rate} Hz");
            }

            if (peak < 0.25f || buffer.Rms() < 0.01f)
            {
                problems.Add($"{sound}: too quiet (peak {peak}, rms {buffer.Rms()})");
            }

            if (peak >= 0.99f)
            {
                problems.Add($"{sound}: clipped (peak {peak})");
            }

            // A one-shot starts and ends at silence; a loop's end runs into its start without a step.
            var edge = looping ? MathF.Abs(samples[0] - samples[^1]) : MathF.Max(MathF.Abs(samples[0]), MathF.Abs(samples[^1]));
            // A loop ending at 0.1 and starting at -0.05 steps by 0.15 and passes; a one-shot
            // whose last sample is 0.01 exceeds 0.002 and fails.
            if (edge > (looping ? 0.2f : 0.002f))
            {
                problems.Add($"{sound}: steps by {edge} at its {(looping ? "seam" : "ends")}");
            }
        }

        Assert.Empty(problems);
    }

    [Fact]
    public void FileNamesAreTheSoundNamesInLowerCaseWithDashes()
    {
        Assert.Equal("bow-draw", SoundCatalogue.FileName(GameSound.BowDraw));
        Assert.Equal("ui-click", SoundCatalogue.FileName(GameSound.UiClick));
        // Two sounds with one name would overwrite each other on export, so the names must all
        // differ.
        Assert.Equal(Enum.GetValues<GameSound>().Length, Enum.GetValues<GameSound>().Select(SoundCatalogue.FileName).Distinct().Count());
    }
}
