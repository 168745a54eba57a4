using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Audio;
using Fletch.Platform.UI;

namespace Sound;

/// <summary>
/// The game's door to sound: plays the sounds of <see cref="SoundBank"/> through the engine's mixer, placed in the world or
/// not. One per engine, made on first use (<see cref="For"/>) and kept in its container; components resolve it once, when they
/// wake, and call it from events. With a silent mixer (no audio device, headless, tests) the bank is never made and every call
/// does nothing. With a device the bank is made on a worker thread, since it takes longer than a frame; sounds asked for before
/// it is ready are skipped.
/// </summary>
public sealed class GameAudio
{
    private readonly AudioMixer _mixer;
    private readonly Task<SoundBank>? _building;
    private readonly Action<IPointerClickHandler> _click;
    private SoundBank? _bank;

    private GameAudio(Engine engine)
    {
        _mixer = engine.Audio;
        if (_mixer.IsActive)
        {
            _building = Task.Run(SoundCatalogue.Build);
        }

        // Every click of the interface ticks, whichever screen it is on.
        _click = _ => Play(GameSound.UiClick);
        UISystem.For(engine).Events.Clicked += _click;
    }

    /// <summary>The engine's mixer.</summary>
    public AudioMixer Mixer => _mixer;

    /// <summary>The bank once it is made; null before, and always with a silent mixer.</summary>
    public SoundBank? Bank
    {
        get
        {
            if (_bank == null && _building is { IsCompletedSuccessfully: true } building)
            {
                _bank = building.Result;
            }

            return _bank;
        }
    }

    /// <summary>The engine's instance, made (and its bank started) on first call. Call once, when a component wakes.</summary>
    public static GameAudio For(Engine engine)
    {
        var existing = engine.Container.TryResolve<GameAudio>();
        if (existing != null)
        {
            return existing;
        }

        var audio = new GameAudio(engine);
        engine.Container.BindInstance(audio);
        return audio;
    }

    /// <summary>Waits for the bank (for tools and tests); returns it, or null with a silent mixer.</summary>
    public SoundBank? WaitUntilReady()
    {
        _building?.Wait();
        return Bank;
    }

    /// <summary>Plays an unplaced sound (interface, the player's own bow, music).</summary>
    public VoiceHandle Play(GameSound sound, float volume = 1f, float pitch = 1f) =>
        Bank is { } bank ? _mixer.Play(bank[sound], volume, pitch) : VoiceHandle.None;

    /// <summary>Plays a sound placed in the world at <paramref name="position"/>.</summary>
    public VoiceHandle PlayAt(GameSound sound, Vector3 position, float volume = 1f, float pitch = 1f) =>
        Bank is { } bank ? _mixer.PlayAt(bank[sound], position, volume, pitch) : VoiceHandle.None;

    /// <summary>Fades a playing voice out (a loop, a cut-off cry). Harmless for ended voices and <see cref="VoiceHandle.None"/>.</summary>
    public void Stop(VoiceHandle voice, float fadeSeconds = 0.05f) => _mixer.Stop(voice, fadeSeconds);

    /// <summary>
    /// A pitch that stays the same for one character and differs between characters (0.82..1.22), so that every enemy has a
    /// voice of its own.
    /// </summary>
    public static float PitchFor(int seed)
    {
        var hash = (uint)seed * 2654435761u;
        return 0.82f + ((hash >> 16) / 65535f * 0.4f);
    }
}
