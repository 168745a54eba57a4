using Fletch.Platform.Audio;

namespace Sound;

/// <summary>The game's sounds, made once and then only read; indexed by <see cref="GameSound"/>.</summary>
public sealed class SoundBank
{
    private readonly SoundBuffer[] _sounds;

    internal SoundBank(SoundBuffer[] sounds) => _sounds = sounds;

    /// <summary>How many sounds there are.</summary>
    public int Count => _sounds.Length;

    /// <summary>The buffer of a sound.</summary>
    public SoundBuffer this[GameSound sound] => _sounds[(int)sound];

    /// <summary>Milliseconds the synthesis took.</summary>
    public double BuildMilliseconds { get; internal set; }
}
