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

    // Four blocks of 1024 frames: about 93 ms queued, enough to ride out a slow frame without a gap.
    private const int BlockFrames = 1024;
    private const int QueuedBlocks = 4;

    private readonly AudioMixer _mixer;
    private readonly DynamicSoundEffectInstance _stream;
    private readonly float[] _mix = new float[BlockFrames * 2];
    private readonly byte[] _bytes = new byte[BlockFrames * 4];

    private MonoGameAudio(AudioMixer mixer, DynamicSoundEffectInstance stream)
    {
        _mixer = mixer;
        _stream = stream;
    }

    /// <summary>Opens the device and starts the mixer; null (after one log line) when there is no device to play on.</summary>
    public static MonoGameAudio? TryOpen(AudioMixer mixer, Log log)
    {
        try
        {
            var stream = new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo);
            mixer.Start(SampleRate);
            var audio = new MonoGameAudio(mixer, stream);
            audio.Pump();
            stream.Play();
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
        while (_stream.PendingBufferCount < QueuedBlocks)
        {
            _mixer.Mix(_mix);
            for (var i = 0; i < _mix.Length; i++)
            {
                var sample = WavFile.ToPcm16(_mix[i]);
                _bytes[i * 2] = (byte)sample;
                _bytes[(i * 2) + 1] = (byte)(sample >> 8);
            }

            _stream.SubmitBuffer(_bytes);
        }
    }

    public void Dispose()
    {
        _stream.Stop();
        _stream.Dispose();
    }
}
