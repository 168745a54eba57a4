using System.Numerics;

namespace Fletch.Platform.Audio;

/// <summary>
/// The software mixer every sound goes through: a fixed pool of voices, a listener that places voices in stereo with distance
/// falloff, a master volume and one per <see cref="AudioBus"/>, slow motion for the world's sounds and a limiter on the mix.
/// A host with an audio device calls <see cref="Start"/> once and then pulls blocks with <see cref="Mix"/>; until then the mixer
/// is silent and every play does nothing, so a game without a device (a server, a test, <c>--headless</c>) simply runs quiet.
/// Single-threaded: call everything, <see cref="Mix"/> included, on the thread that runs the frames. Playing, stopping and
/// mixing allocate nothing.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Voices in the pool unless the constructor says otherwise.</summary>
    public const int DefaultVoiceCount = 48;

    /// <summary>The mix never goes above this (about −1 dB of full scale).</summary>
    public const float LimiterCeiling = 0.89f;

    // Gains and rates are aimed at once per chunk and ramped across it, so nothing the game changes ever steps the waveform.
    private const int ChunkFrames = 128;
    private const float StealFadeSeconds = 0.008f;
    private const float Sqrt2 = 1.41421356f;

    private readonly Voice[] _voices;
    private readonly float[] _busVolumes = { 1f, 1f };
    private long _playOrder;
    private float _limiterGain = 1f;
    private float _limiterRelease;
    private float _worldRate = 1f;
    private float _worldGain = 1f;
    private float _masterGain = 1f;
    private Vector3 _listenerPosition;
    private Vector3 _listenerRight = Vector3.UnitX;

    /// <summary>Makes a silent mixer with <paramref name="voiceCount"/> voices (at least 1).</summary>
    public AudioMixer(int voiceCount = DefaultVoiceCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(voiceCount, 1);
        _voices = new Voice[voiceCount];
        for (var i = 0; i < voiceCount; i++)
        {
            _voices[i] = new Voice();
        }
    }

    /// <summary>True once a host has started the mixer with a device; before that plays do nothing.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Output samples per second per channel (0 before <see cref="Start"/>).</summary>
    public int SampleRate { get; private set; }

    /// <summary>Overall volume, 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Silences the output without forgetting the volumes (faded, not cut).</summary>
    public bool Muted { get; set; }

    /// <summary>
    /// The world's time scale (1 normal, 0.2 slow motion). Sounds that follow it play lower and slower: the rate is
    /// <c>scale^0.3</c>, never below 0.5, so slow motion sounds heavy without turning to rumble. The engine sets it each frame.
    /// </summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Holds (and quietens) every sound but those that play while paused, as while the game is paused. The engine sets it each frame.</summary>
    public bool WorldPaused { get; set; }

    /// <summary>Distance in metres up to which a placed sound plays at full volume.</summary>
    public float MinDistance { get; set; } = 5f;

    /// <summary>Distance in metres from which a placed sound is not heard at all.</summary>
    public float MaxDistance { get; set; } = 90f;

    /// <summary>Where the listener stands (the player's view).</summary>
    public Vector3 ListenerPosition => _listenerPosition;

    /// <summary>Voices playing now, fading ones included.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Sound != null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// Raised as each play starts, with its sound (never for a silent mixer); for tools and tests that want to hear what the game
    /// plays. Nothing is allocated when no one listens.
    /// </summary>
    public event Action<SoundBuffer>? Started;

    /// <summary>Plays started since the mixer was made (taken-over ones included); a silent mixer counts none.</summary>
    public long PlayCount { get; private set; }

    /// <summary>Volume of a bus, 0..1.</summary>
    public float GetBusVolume(AudioBus bus) => _busVolumes[(int)bus];

    /// <summary>Sets the volume of a bus, clamped to 0..1; playing voices follow within a few milliseconds.</summary>
    public void SetBusVolume(AudioBus bus, float volume) => _busVolumes[(int)bus] = System.Math.Clamp(volume, 0f, 1f);

    /// <summary>Turns the mixer on for a device that pulls <paramref name="sampleRate"/> stereo frames a second. Called once by the host.</summary>
    public void Start(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
        // About 0.2 s for the limiter to let go again.
        _limiterRelease = 1f - MathF.Exp(-1f / (0.2f * sampleRate));
        IsActive = true;
    }

    /// <summary>Places the listener: its position and its right-hand direction (the view's +X), both in world space.</summary>
    public void SetListener(Vector3 position, Vector3 right)
    {
        _listenerPosition = position;
        var length = right.Length();
        _listenerRight = length > 1e-6f ? right / length : Vector3.UnitX;
    }

    /// <summary>Plays a sound in the middle of the stereo field, unplaced (interface sounds, music, the ambient bed).</summary>
    /// <param name="sound">The sound.</param>
    /// <param name="volume">Gain of this play, 0..1 and above.</param>
    /// <param name="pitch">Playback rate: 2 is an octave up and twice as fast. Clamped to 0.1..4.</param>
    public VoiceHandle Play(SoundBuffer sound, float volume = 1f, float pitch = 1f) => StartVoice(sound, volume, pitch, spatial: false, default);

    /// <summary>Plays a sound placed at <paramref name="position"/> (world metres): panned and quietened from the listener.</summary>
    public VoiceHandle PlayAt(SoundBuffer sound, Vector3 position, float volume = 1f, float pitch = 1f) => StartVoice(sound, volume, pitch, spatial: true, position);

    /// <summary>True while the voice plays (fading out included).</summary>
    public bool IsPlaying(VoiceHandle handle) => Find(handle) != null;

    /// <summary>Fades a voice out over <paramref name="fadeSeconds"/> (at least 5 ms, so a stop never clicks) and frees it.</summary>
    public void Stop(VoiceHandle handle, float fadeSeconds = 0.05f)
    {
        if (Find(handle) is { } voice)
        {
            voice.BeginFade(MathF.Max(fadeSeconds, 0.005f), SampleRate);
        }
    }

    /// <summary>Changes the gain of a playing voice (ramped).</summary>
    public void SetVolume(VoiceHandle handle, float volume)
    {
        if (Find(handle) is { } voice)
        {
            voice.Volume = MathF.Max(volume, 0f);
        }
    }

    /// <summary>Changes the playback rate of a playing voice, clamped to 0.1..4.</summary>
    public void SetPitch(VoiceHandle handle, float pitch)
    {
        if (Find(handle) is { } voice)
        {
            voice.Pitch = System.Math.Clamp(pitch, 0.1f, 4f);
        }
    }

    /// <summary>Moves a placed voice (a burning fuse that flies).</summary>
    public void SetPosition(VoiceHandle handle, Vector3 position)
    {
        if (Find(handle) is { } voice)
        {
            voice.WorldPosition = position;
        }
    }

    /// <summary>Fades out every voice.</summary>
    public void StopAll(float fadeSeconds = 0.05f)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Sound != null)
            {
                _voices[i].BeginFade(MathF.Max(fadeSeconds, 0.005f), SampleRate);
            }
        }
    }

    /// <summary>
    /// Mixes the next <c>output.Length / 2</c> stereo frames into <paramref name="output"/> (left, right, left, …), overwriting
    /// it. Always within ±<see cref="LimiterCeiling"/>. Silence while the mixer is not active.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        if (!IsActive)
        {
            return;
        }

        var frames = output.Length / 2;
        for (var start = 0; start < frames; start += ChunkFrames)
        {
            var count = System.Math.Min(ChunkFrames, frames - start);
            MixChunk(output.Slice(start * 2, count * 2), count);
        }

        Limit(output[..(frames * 2)]);
    }

    /// <summary>The playback rate of world sounds at a time scale (see <see cref="TimeScale"/>).</summary>
    public static float RateForTimeScale(float timeScale) => timeScale >= 1f ? 1f : MathF.Max(0.5f, MathF.Pow(MathF.Max(timeScale, 0f), 0.3f));

    private VoiceHandle StartVoice(SoundBuffer sound, float volume, float pitch, bool spatial, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!IsActive)
        {
            return VoiceHandle.None;
        }

        TakeOverBeyondLimit(sound);
        var slot = FreeSlot();
        var voice = _voices[slot];
        voice.Sound = sound;
        voice.Generation++;
        voice.Position = 0;
        voice.Volume = MathF.Max(volume, 0f);
        voice.Pitch = System.Math.Clamp(pitch, 0.1f, 4f);
        voice.Spatial = spatial;
        voice.WorldPosition = position;
        voice.Order = ++_playOrder;
        voice.FadeGain = 1f;
        voice.FadeStep = 0f;
        // A new voice starts at its aimed gain: its own attack is in the samples, and ramping from 0 would blunt a hit.
        TargetGains(voice, out voice.GainLeft, out voice.GainRight);
        PlayCount++;
        Started?.Invoke(sound);
        return new VoiceHandle(slot, voice.Generation);
    }

    private void TakeOverBeyondLimit(SoundBuffer sound)
    {
        var limit = System.Math.Max(sound.MaxVoices, 1);
        while (true)
        {
            var count = 0;
            Voice? oldest = null;
            for (var i = 0; i < _voices.Length; i++)
            {
                var voice = _voices[i];
                if (voice.Sound == sound && voice.FadeStep == 0f)
                {
                    count++;
                    if (oldest == null || voice.Order < oldest.Order)
                    {
                        oldest = voice;
                    }
                }
            }

            if (count < limit || oldest == null)
            {
                return;
            }

            oldest.BeginFade(StealFadeSeconds, SampleRate);
        }
    }

    private int FreeSlot()
    {
        var oldest = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            var voice = _voices[i];
            if (voice.Sound == null)
            {
                return i;
            }

            // With every voice busy, the oldest one-shot gives way (a fading one first); loops are held on to.
            if (!voice.Sound.Looping && (oldest < 0 || Older(voice, _voices[oldest])))
            {
                oldest = i;
            }
        }

        return oldest >= 0 ? oldest : 0;
    }

    private static bool Older(Voice a, Voice b) => (a.FadeStep > 0f) != (b.FadeStep > 0f) ? a.FadeStep > 0f : a.Order < b.Order;

    private Voice? Find(VoiceHandle handle)
    {
        if (!handle.IsSet || (uint)handle.Slot >= (uint)_voices.Length)
        {
            return null;
        }

        var voice = _voices[handle.Slot];
        return voice.Sound != null && voice.Generation == handle.Generation ? voice : null;
    }

    private void TargetGains(Voice voice, out float left, out float right)
    {
        var sound = voice.Sound!;
        var gain = voice.Volume * sound.Volume * _busVolumes[(int)sound.Bus];
        var pan = 0f;
        if (voice.Spatial)
        {
            var offset = voice.WorldPosition - _listenerPosition;
            var distance = offset.Length();
            gain *= DistanceGain(distance);
            if (distance > 1e-4f)
            {
                // Close by, a sound is around the listener rather than at one side: the pan widens with distance.
                pan = Vector3.Dot(offset / distance, _listenerRight) * MathF.Min(distance / MinDistance, 1f) * 0.85f;
            }
        }

        // Equal power across the field, with the middle at full gain on both sides.
        var angle = (pan + 1f) * MathF.PI * 0.25f;
        left = gain * MathF.Min(1f, MathF.Cos(angle) * Sqrt2);
        right = gain * MathF.Min(1f, MathF.Sin(angle) * Sqrt2);
    }

    private float DistanceGain(float distance)
    {
        if (distance <= MinDistance)
        {
            return 1f;
        }

        if (distance >= MaxDistance)
        {
            return 0f;
        }

        // Inverse distance, faded to nothing over the last third so a sound never drops out in one step.
        var gain = MinDistance / distance;
        var fadeStart = MaxDistance * 0.66f;
        if (distance > fadeStart)
        {
            gain *= 1f - ((distance - fadeStart) / (MaxDistance - fadeStart));
        }

        return gain;
    }

    private void MixChunk(Span<float> output, int frames)
    {
        var targetWorldRate = RateForTimeScale(TimeScale);
        var targetWorldGain = WorldPaused ? 0f : 1f;
        var targetMaster = Muted ? 0f : System.Math.Clamp(MasterVolume, 0f, 1f);
        var inverseFrames = 1f / frames;
        var worldRateStep = (targetWorldRate - _worldRate) * inverseFrames;
        var worldGainStep = (targetWorldGain - _worldGain) * inverseFrames;
        var masterStep = (targetMaster - _masterGain) * inverseFrames;
        for (var v = 0; v < _voices.Length; v++)
        {
            var voice = _voices[v];
            if (voice.Sound != null)
            {
                MixVoice(voice, output, frames, inverseFrames, worldRateStep, worldGainStep, masterStep);
            }
        }

        _worldRate = targetWorldRate;
        _worldGain = targetWorldGain;
        _masterGain = targetMaster;
    }

    private void MixVoice(Voice voice, Span<float> output, int frames, float inverseFrames, float worldRateStep, float worldGainStep, float masterStep)
    {
        var sound = voice.Sound!;
        var samples = sound.Samples;
        var length = samples.Length;
        var follows = sound.FollowsTimeScale;
        var held = !sound.PlaysWhilePaused;
        TargetGains(voice, out var targetLeft, out var targetRight);
        var gainLeft = voice.GainLeft;
        var gainRight = voice.GainRight;
        var stepLeft = (targetLeft - gainLeft) * inverseFrames;
        var stepRight = (targetRight - gainRight) * inverseFrames;
        var baseStep = voice.Pitch * sound.SampleRate / (double)SampleRate;
        var worldRate = _worldRate;
        var worldGain = _worldGain;
        var master = _masterGain;
        var position = voice.Position;
        var fade = voice.FadeGain;
        var fadeStep = voice.FadeStep;
        var looping = sound.Looping;
        for (var i = 0; i < frames; i++)
        {
            var index = (int)position;
            var fraction = (float)(position - index);
            var next = index + 1 < length ? samples[index + 1] : (looping ? samples[0] : 0f);
            var sample = samples[index] + ((next - samples[index]) * fraction);
            var gain = fade * master * (held ? worldGain : 1f);
            output[i * 2] += sample * gainLeft * gain;
            output[(i * 2) + 1] += sample * gainRight * gain;

            gainLeft += stepLeft;
            gainRight += stepRight;
            master += masterStep;
            worldGain += worldGainStep;
            worldRate += worldRateStep;
            // A held voice slows to a stop as it fades, and starts again the same way.
            position += baseStep * (follows ? worldRate : 1f) * (held ? worldGain : 1f);
            if (fadeStep > 0f)
            {
                fade -= fadeStep;
                if (fade <= 0f)
                {
                    voice.Sound = null;
                    return;
                }
            }

            if (position >= length)
            {
                if (!looping)
                {
                    voice.Sound = null;
                    return;
                }

                position -= length;
            }
        }

        voice.Position = position;
        voice.GainLeft = targetLeft;
        voice.GainRight = targetRight;
        voice.FadeGain = fade;
    }

    private void Limit(Span<float> output)
    {
        var gain = _limiterGain;
        for (var i = 0; i + 1 < output.Length; i += 2)
        {
            var left = output[i];
            var right = output[i + 1];
            var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            if (peak * gain > LimiterCeiling)
            {
                // Instant attack: the ceiling is never passed. The release below brings the level back smoothly.
                gain = LimiterCeiling / peak;
            }

            output[i] = left * gain;
            output[i + 1] = right * gain;
            gain += (1f - gain) * _limiterRelease;
        }

        _limiterGain = gain;
    }

    private sealed class Voice
    {
        public SoundBuffer? Sound;
        public int Generation;
        public double Position;
        public float Volume;
        public float Pitch;
        public bool Spatial;
        public Vector3 WorldPosition;
        public long Order;
        public float GainLeft;
        public float GainRight;
        public float FadeGain;
        public float FadeStep;

        public void BeginFade(float seconds, int sampleRate)
        {
            var step = 1f / MathF.Max(seconds * sampleRate, 1f);
            // A fade already under way keeps the quicker of the two.
            FadeStep = MathF.Max(FadeStep, step);
        }
    }
}
