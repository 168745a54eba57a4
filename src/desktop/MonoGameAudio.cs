using Fletch.Platform.Audio;
using Fletch.Platform.Logging;
using Microsoft.Xna.Framework.Audio;

namespace Fletch.Desktop;

/// <summary>
/// Plays the engine's mixer through one MonoGame stream: the mixer makes stereo blocks in software (placing, slow motion, the
/// limiter) and this keeps a few of them queued on the device. Pumped on the main thread once per frame; the blocks are reused,
/// so it allocates nothing while it plays. Without a usable device it is never made and the game runs silent.
/// </summary>
internal sealed class MonoGameAudio : IDisposable
{
    public const int SampleRate = 44100;

    // Blocks of 512 frames (12 ms). Three queued keep the delay from a shot to its twang short; each time the device runs dry
    // (a frame that took longer than the queue, as a level builds) one more is kept, up to ten.
    private const int BlockFrames = 512;
    private const int FirstQueue = 3;
    private const int LongestQueue = 10;
    private const int FadeInFrames = 256;

    private readonly AudioMixer _mixer;
    private readonly DynamicSoundEffectInstance _stream;
    private readonly float[] _mix = new float[BlockFrames * 2];
    private readonly byte[] _bytes = new byte[BlockFrames * 4];
    private readonly Log _log;
    private int _queue = FirstQueue;
    private bool _playing;

    private MonoGameAudio(AudioMixer mixer, DynamicSoundEffectInstance stream, Log log)
    {
        _mixer = mixer;
        _stream = stream;
        _log = log;
    }

    /// <summary>Opens the device and starts the mixer; null (after one log line) when there is no device to play on.</summary>
    public static MonoGameAudio? TryOpen(AudioMixer mixer, Log log)
    {
        try
        {
            var stream = new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo);
            mixer.Start(SampleRate);
            var audio = new MonoGameAudio(mixer, stream, log);
            audio.Pump();
            log.Info($"Sound on: {SampleRate} Hz stereo");
            return audio;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException or DllNotFoundException
            or TypeInitializationException or PlatformNotSupportedException)
        {
            log.Info($"No audio device ({e.GetType().Name}): the game runs silent");
            return null;
        }
    }

    /// <summary>Tops the device's queue up with freshly mixed blocks. Call once per frame.</summary>
    public void Pump()
    {
        var pending = _stream.PendingBufferCount;
        // Ran dry: what follows starts from silence, so it fades in instead of starting with a click.
        var starved = _playing && pending == 0;
        if (starved && _queue < LongestQueue)
        {
            _queue++;
            _log.Info($"Sound ran dry; keeping {_queue} blocks queued now");
        }

        while (pending < _queue)
        {
            _mixer.Mix(_mix);
            if (starved)
            {
                for (var i = 0; i < FadeInFrames; i++)
                {
                    var gain = i / (float)FadeInFrames;
                    _mix[i * 2] *= gain;
                    _mix[(i * 2) + 1] *= gain;
                }

                starved = false;
            }

            for (var i = 0; i < _mix.Length; i++)
            {
                var sample = WavFile.ToPcm16(_mix[i]);
                _bytes[i * 2] = (byte)sample;
                _bytes[(i * 2) + 1] = (byte)(sample >> 8);
            }

            _stream.SubmitBuffer(_bytes);
            pending++;
        }

        if (_stream.State != SoundState.Playing)
        {
            _stream.Play();
        }

        _playing = true;
    }

    public void Dispose()
    {
        _stream.Stop();
        _stream.Dispose();
    }
}
