using Fletch.Platform.Audio;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Sound;

/// <summary>
/// The quiet loop under a level (wind, birds, night), on the ambience volume. It fades in when the level is up and fades out
/// with it; a bank still being made when the level opens is waited for, frame by frame, without blocking.
/// </summary>
public sealed class AmbientBed : Component
{
    private GameAudio? _audio;
    private VoiceHandle _voice;
    private Action<float>? _setVolume;

    /// <summary>Which bed plays; set when the level is built.</summary>
    public GameSound Sound { get; set; } = GameSound.AmbienceBirds;

    protected override void Awake()
    {
        _audio = GameAudio.For(Engine);
        _setVolume = SetVolume;
    }

    protected override void Update()
    {
        if (_voice.IsSet || _audio!.Bank == null)
        {
            return;
        }

        _voice = _audio.Play(Sound, 0f);
        // The loop starts silent and rises over two seconds, so a level never opens with a burst of wind.
        Tweens.Float(0f, 1f, 2f, _setVolume!).SetTarget(this).SetUpdate(UpdateMode.Real);
    }

    protected override void OnDisable()
    {
        Tweens.Kill(this);
        _audio?.Stop(_voice, 0.5f);
        _voice = VoiceHandle.None;
    }

    private void SetVolume(float volume) => _audio!.Mixer.SetVolume(_voice, volume);
}
