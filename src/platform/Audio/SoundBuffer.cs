namespace Fletch.Platform.Audio;

/// <summary>
/// One sound held in memory as mono PCM samples (−1..1) at <see cref="SampleRate"/>. Made once (at start-up), never changed
/// afterwards and shared by every voice that plays it; the mixer reads <see cref="Samples"/> while it mixes, so nothing may
/// write to the array once the sound has been played.
/// </summary>
public sealed class SoundBuffer
{
    /// <summary>Wraps samples that the caller hands over and no longer changes.</summary>
    /// <param name="name">Name used in logs and for exported files (letters, digits and dashes keep file names plain).</param>
    /// <param name="samples">Mono samples, −1..1.</param>
    /// <param name="sampleRate">Samples per second, 8000..192000.</param>
    public SoundBuffer(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException($"Sound '{name}' has no samples.", nameof(samples));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192000);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The sound's name.</summary>
    public string Name { get; }

    /// <summary>Mono samples, −1..1. Read-only by contract once playing.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>Plays again from the start when it reaches its end, until stopped. Set before the first play.</summary>
    public bool Looping { get; init; }

    /// <summary>Most voices of this sound at once; a further play takes over the oldest (faded out quickly). At least 1.</summary>
    public int MaxVoices { get; init; } = 4;

    /// <summary>Gain applied to every play of this sound, 0..1 and above.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Which volume setting governs the sound.</summary>
    public AudioBus Bus { get; init; } = AudioBus.Effects;

    /// <summary>
    /// Whether slow motion lowers its pitch and tempo (the world's sounds); false for the interface, the ambience and the
    /// player's own bow, which are not slowed with the world.
    /// </summary>
    public bool FollowsTimeScale { get; init; } = true;

    /// <summary>Whether it goes on while the world is paused (the interface, the ambient bed); other sounds are held until it resumes.</summary>
    public bool PlaysWhilePaused { get; init; }

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        var peak = 0f;
        for (var i = 0; i < Samples.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(Samples[i]));
        }

        return peak;
    }

    /// <summary>Root mean square of the samples.</summary>
    public float Rms()
    {
        double sum = 0;
        for (var i = 0; i < Samples.Length; i++)
        {
            sum += Samples[i] * (double)Samples[i];
        }

        return (float)System.Math.Sqrt(sum / Samples.Length);
    }
}
