using System.Diagnostics;
using Fletch.Platform.Audio;

namespace Sound;

/// <summary>
/// Makes every sound of the game from oscillators, noise, envelopes and filters; nothing is recorded. Each recipe is
/// deterministic (fixed seeds), so an exported sound is the same on every machine. The whole bank takes about 0.4 s of
/// processor time (about 0.1 s on four cores), which is why <see cref="GameAudio"/> builds it off the main thread, behind the loading screen.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1861", Justification = "Each sound is synthesised once, at start-up: its formant and note tables read best where they are used.")]
public static class SoundCatalogue
{
    /// <summary>Samples per second of every sound.</summary>
    public const int SampleRate = 44100;

    // One-shots peak here, so that a few at once stay clear of the mix limiter's ceiling.
    private const float OneShotPeak = 0.8f;
    private const float BedPeak = 0.5f;

    /// <summary>The file name (without extension) of a sound: its name in lower case with dashes ("bow-draw").</summary>
    public static string FileName(GameSound sound)
    {
        var name = sound.ToString();
        var builder = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0)
            {
                builder.Append('-');
            }

            builder.Append(char.ToLowerInvariant(name[i]));
        }

        return builder.ToString();
    }

    /// <summary>Synthesises the whole bank. May run on any thread: it touches nothing shared.</summary>
    public static SoundBank Build()
    {
        var clock = Stopwatch.StartNew();
        var sounds = Enum.GetValues<GameSound>();
        var buffers = new SoundBuffer[sounds.Length];
        // The recipes share nothing, so they are made side by side on whatever cores are free.
        Parallel.For(0, sounds.Length, i => buffers[i] = Make(sounds[i]));

        return new SoundBank(buffers) { BuildMilliseconds = clock.Elapsed.TotalMilliseconds };
    }

    /// <summary>Makes the bank and writes every sound to <paramref name="folder"/> as "name.wav" (16-bit mono); returns the paths.</summary>
    public static IReadOnlyList<string> Export(string folder)
    {
        Directory.CreateDirectory(folder);
        var bank = Build();
        var paths = new List<string>(bank.Count);
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            var path = Path.Combine(folder, FileName(sound) + ".wav");
            WavFile.Write(path, bank[sound]);
            paths.Add(path);
        }

        return paths;
    }

    /// <summary>Synthesises one sound.</summary>
    public static SoundBuffer Make(GameSound sound)
    {
        var name = FileName(sound);
        return sound switch
        {
            GameSound.BowDraw => new SoundBuffer(name, BowDraw(), SampleRate) { Looping = true, MaxVoices = 1, Volume = 0.55f, FollowsTimeScale = false },
            GameSound.BowRelease => new SoundBuffer(name, BowRelease(), SampleRate) { MaxVoices = 2, FollowsTimeScale = false },
            GameSound.ArrowWhoosh => new SoundBuffer(name, Whoosh(0.45f, 500f, 1700f, 11), SampleRate) { MaxVoices = 4, Volume = 0.6f },
            GameSound.HitFlesh => new SoundBuffer(name, HitFlesh(), SampleRate) { MaxVoices = 4 },
            GameSound.HitWood => new SoundBuffer(name, HitWood(1f, 21), SampleRate) { MaxVoices = 4, Volume = 0.9f },
            GameSound.HitStone => new SoundBuffer(name, HitStone(), SampleRate) { MaxVoices = 4, Volume = 0.85f },
            GameSound.HitMetal => new SoundBuffer(name, HitMetal(), SampleRate) { MaxVoices = 3, Volume = 0.7f },
            GameSound.HitGlass => new SoundBuffer(name, HitGlass(), SampleRate) { MaxVoices = 3, Volume = 0.65f },
            GameSound.ArrowPin => new SoundBuffer(name, ArrowPin(), SampleRate) { MaxVoices = 3 },
            GameSound.HeadHit => new SoundBuffer(name, HeadHit(), SampleRate) { MaxVoices = 2, Volume = 0.7f, FollowsTimeScale = false },
            GameSound.CrateBreak => new SoundBuffer(name, CrateBreak(), SampleRate) { MaxVoices = 3 },
            GameSound.BottleBreak => new SoundBuffer(name, BottleBreak(), SampleRate) { MaxVoices = 3, Volume = 0.75f },
            GameSound.Explosion => new SoundBuffer(name, Explosion(), SampleRate) { MaxVoices = 3 },
            GameSound.RockThrow => new SoundBuffer(name, Whoosh(0.4f, 260f, 820f, 31), SampleRate) { MaxVoices = 3, Volume = 0.7f },
            GameSound.BombFuse => new SoundBuffer(name, BombFuse(), SampleRate) { Looping = true, MaxVoices = 4, Volume = 0.4f },
            GameSound.Gunshot => new SoundBuffer(name, Gunshot(), SampleRate) { MaxVoices = 3 },
            GameSound.EnemyGrunt => new SoundBuffer(name, EnemyGrunt(), SampleRate) { MaxVoices = 3, Volume = 0.75f },
            GameSound.EnemyTaunt => new SoundBuffer(name, EnemyTaunt(), SampleRate) { MaxVoices = 2, Volume = 0.6f },
            GameSound.ResidentCheer => new SoundBuffer(name, ResidentCheer(), SampleRate) { MaxVoices = 3, Volume = 0.6f },
            GameSound.ResidentScream => new SoundBuffer(name, ResidentScream(), SampleRate) { MaxVoices = 2, Volume = 0.55f },
            GameSound.GemPop => new SoundBuffer(name, GemPop(), SampleRate) { PlaysWhilePaused = true, MaxVoices = 4, Volume = 0.5f, FollowsTimeScale = false },
            GameSound.GemCount => new SoundBuffer(name, GemCount(), SampleRate) { PlaysWhilePaused = true, MaxVoices = 3, Volume = 0.35f, FollowsTimeScale = false },
            GameSound.UiClick => new SoundBuffer(name, UiClick(), SampleRate) { PlaysWhilePaused = true, MaxVoices = 2, Volume = 0.45f, FollowsTimeScale = false },
            GameSound.Boost => new SoundBuffer(name, Boost(), SampleRate) { PlaysWhilePaused = true, MaxVoices = 1, Volume = 0.55f, FollowsTimeScale = false },
            GameSound.WinFanfare => new SoundBuffer(name, WinFanfare(), SampleRate) { PlaysWhilePaused = true, MaxVoices = 1, Volume = 0.6f, FollowsTimeScale = false },
            GameSound.DefeatSting => new SoundBuffer(name, DefeatSting(), SampleRate) { PlaysWhilePaused = true, MaxVoices = 1, Volume = 0.6f, FollowsTimeScale = false },
            GameSound.AmbienceWind => Bed(name, AmbienceWind()),
            GameSound.AmbienceBirds => Bed(name, AmbienceBirds()),
            GameSound.AmbienceNight => Bed(name, AmbienceNight()),
            _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "No recipe for this sound."),
        };
    }

    private static SoundBuffer Bed(string name, float[] samples) =>
        new(name, samples, SampleRate) { Looping = true, MaxVoices = 1, Bus = AudioBus.Ambience, FollowsTimeScale = false, PlaysWhilePaused = true, Volume = 0.3f };

    private static float[] Buffer(float seconds) => Synth.Silence(seconds, SampleRate);

    private static float[] Finish(float[] samples, float peak = OneShotPeak, float fadeOut = 0.01f)
    {
        Synth.Normalize(samples, peak);
        Synth.FadeEdges(samples, SampleRate, 0.001f, fadeOut);
        return samples;
    }

    // A struck resonance: a sine that starts at once (a 1 ms rise) and dies away by 60 dB over the decay.
    private static void Mode(Span<float> target, float frequency, float decay, float amplitude, float start = 0f, float glide = 1f)
    {
        Synth.AddTone(target, SampleRate, Waveform.Sine, t => frequency * (1f + ((glide - 1f) * MathF.Min(t / decay, 1f))),
            t => amplitude * Synth.Percussive(t, 0.001f, decay), start);
    }

    // A short burst of noise for the impact of a hit. Band-limited (to 6 kHz unless told): raw white noise starting at once is
    // heard as a click, not as a knock.
    private static void NoiseBurst(Span<float> target, float decay, float amplitude, int seed, float start = 0f, float attack = 0.001f,
        float brightness = 6000f)
    {
        var first = System.Math.Clamp((int)(start * SampleRate), 0, target.Length);
        var length = System.Math.Min(target.Length - first, (int)((attack + (decay * 1.2f)) * SampleRate) + 64);
        var burst = new float[length];
        Synth.AddNoise(burst, SampleRate, t => amplitude * Synth.Percussive(t, attack, decay), seed);
        Synth.LowPass(burst, SampleRate, _ => brightness);
        Synth.LowPass(burst, SampleRate, _ => brightness);
        Synth.MixInto(target[first..], burst, SampleRate);
    }

    // A plucked string (Karplus-Strong): a burst of noise circulating in a delay line one period long, averaged each pass.
    private static void Pluck(Span<float> target, float frequency, float decay, float brightness, int seed, float amplitude = 1f)
    {
        var period = System.Math.Max(2, (int)(SampleRate / frequency));
        var line = new float[period];
        var random = new Random(seed);
        for (var i = 0; i < period; i++)
        {
            line[i] = (float)random.NextDouble() * 2f - 1f;
        }

        // The loss per pass that brings the string down 60 dB in "decay" seconds.
        var loss = MathF.Pow(0.001f, 1f / (decay * frequency));
        var index = 0;
        var previous = 0f;
        for (var i = 0; i < target.Length; i++)
        {
            var current = line[index];
            target[i] += current * amplitude;
            var averaged = (brightness * current) + ((1f - brightness) * 0.5f * (current + previous));
            previous = current;
            line[index] = averaged * loss;
            index = (index + 1) % period;
        }
    }

    // A voice: a buzzing source at a gliding pitch through three formant band-passes (the vowel), shaped by an envelope.
    private static void Voice(Span<float> target, Func<float, float> pitch, Func<float, float>[] formants, float[] gains, Func<float, float> envelope,
        float start, float breath, int seed)
    {
        var first = (int)(start * SampleRate);
        if (first >= target.Length)
        {
            return;
        }

        var span = target[first..];
        var source = new float[span.Length];
        // Vibrato and a little jitter keep it from sounding like a machine.
        var random = new Random(seed);
        var wobble = (float)random.NextDouble() * 6f;
        Synth.AddTone(source, SampleRate, Waveform.Saw, t => pitch(t) * (1f + (0.012f * MathF.Sin((t * 5.5f * MathF.Tau) + wobble))), envelope);
        Synth.AddNoise(source, SampleRate, t => breath * envelope(t), seed);
        var sum = new float[span.Length];
        var band = new float[span.Length];
        for (var f = 0; f < formants.Length; f++)
        {
            source.CopyTo(band, 0);
            Synth.BandPass(band, SampleRate, formants[f], 6f);
            Synth.MixInto(sum, band, SampleRate, gains[f]);
        }

        // Twice: a buzzing source keeps a fizz above the formants that one gentle slope leaves in.
        Synth.LowPass(sum, SampleRate, _ => 4500f);
        Synth.LowPass(sum, SampleRate, _ => 5000f);
        Synth.MixInto(span, sum, SampleRate);
    }

    private static float[] BowDraw()
    {
        // Stick-slip creaks of the limbs and string: many small resonant ticks, denser and brighter towards the end of the
        // grain; the game raises the pitch as the draw goes on. Made long and crossfaded into a seamless loop.
        var samples = Buffer(1.6f);
        var random = new Random(5);
        for (var t = 0.01f; t < 1.55f; t += 0.018f + ((float)random.NextDouble() * 0.03f))
        {
            var frequency = 700f + ((float)random.NextDouble() * 500f);
            Mode(samples, frequency, 0.012f + ((float)random.NextDouble() * 0.015f), 0.3f + ((float)random.NextDouble() * 0.7f), t);
            Mode(samples, frequency * 2.7f, 0.006f, 0.15f, t);
        }

        Synth.AddPinkNoise(samples, SampleRate, t => 0.15f, 6);
        Synth.AddTone(samples, SampleRate, Waveform.Triangle, _ => 92f, t => 0.05f);
        Synth.BandPass(samples, SampleRate, t => 1100f + (150f * MathF.Sin(t * 3.1f)), 1.2f);
        Synth.LowPass(samples, SampleRate, _ => 3500f);
        var loop = Synth.MakeLoop(samples, SampleRate, 0.25f);
        Synth.Normalize(loop, OneShotPeak);
        return loop;
    }

    private static float[] BowRelease()
    {
        var samples = Buffer(0.9f);
        // The string's twang, bending down a touch as it settles, over a soft thump of the limbs and a slap on the bracer.
        Pluck(samples, 98f, 0.55f, 0.35f, 1, 0.9f);
        Pluck(samples, 147f, 0.3f, 0.3f, 2, 0.3f);
        Mode(samples, 75f, 0.12f, 0.8f, glide: 0.7f);
        NoiseBurst(samples, 0.015f, 0.5f, 3, attack: 0.002f);
        // Twice, for a steep slope: the string's first noisy pass must not reach the top octaves as a tick.
        Synth.LowPass(samples, SampleRate, t => 2400f * MathF.Exp(-t * 3f) + 500f);
        Synth.LowPass(samples, SampleRate, _ => 3500f);
        Synth.HighPass(samples, SampleRate, _ => 45f);
        return Finish(samples, fadeOut: 0.05f);
    }

    private static float[] Whoosh(float seconds, float low, float high, int seed)
    {
        var samples = Buffer(seconds);
        Synth.AddNoise(samples, SampleRate, t => Synth.Swell(t, seconds * 0.3f, 0f, seconds * 0.7f), seed);
        Synth.BandPass(samples, SampleRate, t =>
        {
            // The pitch of the air rises to its height at the closest point and sinks away, like a pass-by.
            var x = t / seconds;
            return low + ((high - low) * MathF.Sin(MathF.Min(x * 1.4f, 1f) * MathF.PI * 0.5f) * (1f - (0.5f * x)));
        }, 2.2f);
        Synth.LowPass(samples, SampleRate, _ => 3000f);
        return Finish(samples, fadeOut: 0.05f);
    }

    private static float[] HitFlesh()
    {
        var samples = Buffer(0.35f);
        Mode(samples, 95f, 0.14f, 1f, glide: 0.6f);
        Mode(samples, 190f, 0.05f, 0.4f, glide: 0.7f);
        var squelch = Buffer(0.35f);
        NoiseBurst(squelch, 0.07f, 0.9f, 41, attack: 0.003f);
        Synth.BandPass(squelch, SampleRate, t => 650f - (900f * t), 1.5f);
        Synth.MixInto(samples, squelch, SampleRate, 0.8f);
        Synth.LowPass(samples, SampleRate, _ => 1800f);
        return Finish(samples, fadeOut: 0.03f);
    }

    private static float[] HitWood(float weight, int seed)
    {
        var samples = Buffer(0.3f);
        Mode(samples, 410f * weight, 0.09f, 1f);
        Mode(samples, 1130f * weight, 0.05f, 0.45f);
        Mode(samples, 2270f * weight, 0.03f, 0.2f);
        Mode(samples, 130f * weight, 0.06f, 0.5f);
        NoiseBurst(samples, 0.006f, 0.5f, seed);
        Synth.LowPass(samples, SampleRate, _ => 5000f);
        return Finish(samples);
    }

    private static float[] HitStone()
    {
        var samples = Buffer(0.4f);
        var crack = Buffer(0.4f);
        NoiseBurst(crack, 0.02f, 1f, 51, brightness: 7000f);
        Synth.HighPass(crack, SampleRate, _ => 1200f);
        Synth.MixInto(samples, crack, SampleRate, 0.8f);
        Mode(samples, 2900f, 0.02f, 0.25f);
        Mode(samples, 3700f, 0.015f, 0.15f);
        Mode(samples, 120f, 0.05f, 0.6f);
        // Grit trickling down after the hit.
        var grit = Buffer(0.4f);
        var random = new Random(52);
        for (var t = 0.02f; t < 0.3f; t += 0.012f + ((float)random.NextDouble() * 0.03f))
        {
            Mode(grit, 1800f + ((float)random.NextDouble() * 2500f), 0.004f, 0.12f * (1f - (t / 0.3f)), t);
        }

        Synth.MixInto(samples, grit, SampleRate);
        Synth.LowPass(samples, SampleRate, _ => 7000f);
        return Finish(samples, fadeOut: 0.03f);
    }

    private static float[] HitMetal()
    {
        // A helmet's clang: inharmonic partials of a bent plate, the low ones ringing longest, and a small room around it.
        var samples = Buffer(1.3f);
        float[] partials = { 523f, 1347f, 2181f, 3011f, 4153f };
        float[] decays = { 0.9f, 0.6f, 0.42f, 0.3f, 0.2f };
        float[] amplitudes = { 1f, 0.6f, 0.45f, 0.3f, 0.2f };
        for (var i = 0; i < partials.Length; i++)
        {
            Mode(samples, partials[i], decays[i], amplitudes[i]);
            Mode(samples, partials[i] * 1.004f, decays[i], amplitudes[i] * 0.5f);
        }

        NoiseBurst(samples, 0.004f, 0.6f, 61);
        Synth.LowPass(samples, SampleRate, _ => 6500f);
        Synth.Reverb(samples, SampleRate, 0.35f, 0.5f, 0.18f);
        return Finish(samples, fadeOut: 0.1f);
    }

    private static float[] HitGlass()
    {
        var samples = Buffer(0.7f);
        float[] partials = { 2420f, 3870f, 5310f, 6920f };
        for (var i = 0; i < partials.Length; i++)
        {
            Mode(samples, partials[i], 0.35f - (i * 0.06f), 1f / (i + 1));
        }

        NoiseBurst(samples, 0.005f, 0.3f, 71);
        Synth.LowPass(samples, SampleRate, _ => 9000f);
        Synth.Reverb(samples, SampleRate, 0.3f, 0.4f, 0.15f);
        return Finish(samples, 0.6f, fadeOut: 0.08f);
    }

    private static float[] ArrowPin()
    {
        // The deep thunk of a head driving into a post, then the shaft quivering for a moment.
        var samples = HitWood(0.7f, 81);
        var full = Buffer(0.5f);
        Synth.MixInto(full, samples, SampleRate);
        Mode(full, 150f, 0.15f, 0.9f, glide: 0.55f);
        Synth.AddTone(full, SampleRate, Waveform.Triangle, _ => 190f,
            t => 0.25f * Synth.Percussive(t, 0.01f, 0.3f) * (0.6f + (0.4f * MathF.Sin(t * 38f * MathF.Tau))), 0.02f);
        Synth.LowPass(full, SampleRate, _ => 3500f);
        return Finish(full, fadeOut: 0.05f);
    }

    private static float[] HeadHit()
    {
        // A bright reward accent over a low hit: two bell tones a fifth apart, with a room.
        var samples = Buffer(0.9f);
        Mode(samples, 1318.5f, 0.5f, 0.7f);
        Mode(samples, 1975.5f, 0.35f, 0.4f, 0.04f);
        Mode(samples, 2637f, 0.2f, 0.2f);
        Mode(samples, 110f, 0.12f, 0.6f, glide: 0.6f);
        Synth.Reverb(samples, SampleRate, 0.4f, 0.5f, 0.15f);
        Synth.LowPass(samples, SampleRate, _ => 7000f);
        return Finish(samples, fadeOut: 0.1f);
    }

    private static float[] CrateBreak()
    {
        var samples = Buffer(0.8f);
        var random = new Random(91);
        // Boards cracking one after the other, each a dry knock at its own pitch, over a crunch and a low thud.
        for (var i = 0; i < 9; i++)
        {
            // One crack after another, a little apart, not all in a heap.
            var t = i == 0 ? 0f : (i * 0.04f) + ((float)random.NextDouble() * 0.03f);
            var pitch = 0.6f + ((float)random.NextDouble() * 0.8f);
            Mode(samples, 380f * pitch, 0.06f, 0.7f, t);
            Mode(samples, 1040f * pitch, 0.035f, 0.35f, t);
            NoiseBurst(samples, 0.01f, 0.4f, 92 + i, t, brightness: 4000f);
        }

        var crunch = Buffer(0.8f);
        NoiseBurst(crunch, 0.25f, 0.6f, 99, attack: 0.004f);
        Synth.BandPass(crunch, SampleRate, _ => 900f, 0.9f);
        Synth.MixInto(samples, crunch, SampleRate);
        Mode(samples, 85f, 0.15f, 0.8f, glide: 0.7f);
        Synth.LowPass(samples, SampleRate, _ => 5000f);
        return Finish(samples, fadeOut: 0.05f);
    }

    private static float[] BottleBreak()
    {
        var samples = Buffer(0.9f);
        var burst = Buffer(0.9f);
        NoiseBurst(burst, 0.06f, 0.8f, 101);
        Synth.HighPass(burst, SampleRate, _ => 2200f);
        Synth.MixInto(samples, burst, SampleRate);
        Mode(samples, 1650f, 0.08f, 0.5f);
        var random = new Random(102);
        // Shards: many tiny pings, thick at first and thinning out as the pieces settle.
        for (var t = 0.005f; t < 0.6f; t += 0.004f + ((float)random.NextDouble() * 0.05f * (t + 0.05f) * 4f))
        {
            Mode(samples, 3000f + ((float)random.NextDouble() * 5000f), 0.02f + ((float)random.NextDouble() * 0.04f),
                0.35f * (1f - (t / 0.65f)), t);
        }

        Synth.LowPass(samples, SampleRate, _ => 9500f);
        Synth.Reverb(samples, SampleRate, 0.3f, 0.5f, 0.12f);
        return Finish(samples, 0.7f, fadeOut: 0.08f);
    }

    private static float[] Explosion()
    {
        // A blast of noise whose brightness falls away fast, a sub-bass drop under it and a long, low rumble of a tail.
        var samples = Buffer(3f);
        Synth.AddNoise(samples, SampleRate, t => Synth.Percussive(t, 0.004f, 1.6f), 111);
        Synth.LowPass(samples, SampleRate, t => 150f + (4000f * MathF.Exp(-t * 5f)), 0.9f);
        var rumble = Buffer(3f);
        Synth.AddPinkNoise(rumble, SampleRate, t => Synth.Percussive(t, 0.05f, 2.8f), 112);
        Synth.LowPass(rumble, SampleRate, _ => 180f);
        Synth.MixInto(samples, rumble, SampleRate, 3f);
        Synth.AddTone(samples, SampleRate, Waveform.Sine, t => 30f + (40f * MathF.Exp(-t * 4f)), t => 0.9f * Synth.Percussive(t, 0.005f, 1.4f));
        Synth.Saturate(samples, 1.4f);
        Synth.HighPass(samples, SampleRate, _ => 25f);
        Synth.Reverb(samples, SampleRate, 0.6f, 0.6f, 0.2f);
        return Finish(samples, fadeOut: 0.3f);
    }

    private static float[] BombFuse()
    {
        // A sputtering fizz: bright noise wavering in strength, with small crackles.
        var samples = Buffer(1.4f);
        var random = new Random(121);
        var wobbles = new float[8];
        for (var i = 0; i < wobbles.Length; i++)
        {
            wobbles[i] = (float)random.NextDouble();
        }

        Synth.AddNoise(samples, SampleRate, t => 0.5f + (0.25f * MathF.Sin((t * 13f) + wobbles[0])) + (0.15f * MathF.Sin((t * 31f) + wobbles[1])), 122);
        Synth.HighPass(samples, SampleRate, _ => 2500f);
        Synth.LowPass(samples, SampleRate, _ => 8000f);
        for (var t = 0.01f; t < 1.4f; t += 0.02f + ((float)random.NextDouble() * 0.08f))
        {
            NoiseBurst(samples, 0.003f, 0.8f, 123 + (int)(t * 1000f), t);
        }

        var loop = Synth.MakeLoop(samples, SampleRate, 0.2f);
        Synth.Normalize(loop, OneShotPeak);
        return loop;
    }

    private static float[] Gunshot()
    {
        var samples = Buffer(1.2f);
        var crack = Buffer(1.2f);
        NoiseBurst(crack, 0.07f, 1f, 131);
        Synth.HighPass(crack, SampleRate, _ => 400f);
        Synth.LowPass(crack, SampleRate, t => 1200f + (6000f * MathF.Exp(-t * 30f)));
        Synth.MixInto(samples, crack, SampleRate);
        Mode(samples, 160f, 0.09f, 0.9f, glide: 0.5f);
        Synth.Saturate(samples, 1.6f);
        // Its echo off the houses is most of what makes it read as a gun.
        Synth.Reverb(samples, SampleRate, 0.7f, 0.55f, 0.35f);
        Synth.HighPass(samples, SampleRate, _ => 40f);
        return Finish(samples, fadeOut: 0.2f);
    }

    private static float[] EnemyGrunt()
    {
        // "Hugh!": a short chest vowel, the pitch dropping; each enemy plays it at its own pitch.
        var samples = Buffer(0.4f);
        Voice(samples, t => 135f - (60f * t), new Func<float, float>[] { _ => 600f, _ => 1050f, _ => 2400f }, new[] { 1f, 0.6f, 0.25f },
            t => Synth.Swell(t, 0.02f, 0.08f, 0.2f), 0f, 0.05f, 141);
        Synth.HighPass(samples, SampleRate, _ => 80f);
        return Finish(samples, fadeOut: 0.03f);
    }

    private static float[] EnemyTaunt()
    {
        // "Na-na, na-na-na!": the sing-song of a bully, as nasal vowels on two notes.
        var samples = Buffer(1.3f);
        float[] starts = { 0f, 0.22f, 0.5f, 0.68f, 0.86f };
        float[] notes = { 196f, 165f, 196f, 196f, 165f };
        float[] lengths = { 0.17f, 0.22f, 0.13f, 0.13f, 0.35f };
        for (var i = 0; i < starts.Length; i++)
        {
            var note = notes[i];
            var length = lengths[i];
            Voice(samples, t => note * (1f + (0.03f * MathF.Exp(-t * 20f))),
                new Func<float, float>[] { t => 450f + (300f * MathF.Min(t * 20f, 1f)), _ => 1300f, _ => 2600f }, new[] { 1f, 0.55f, 0.3f },
                t => Synth.Swell(t, 0.02f, length - 0.07f, 0.05f), starts[i], 0.02f, 150 + i);
        }

        Synth.HighPass(samples, SampleRate, _ => 100f);
        return Finish(samples, fadeOut: 0.05f);
    }

    private static float[] ResidentCheer()
    {
        // "Yay!": two voices gliding up together, the vowel opening from "ee" to "ay".
        var samples = Buffer(0.9f);
        for (var v = 0; v < 2; v++)
        {
            var basePitch = v == 0 ? 260f : 330f;
            Voice(samples, t => basePitch * (1f + (0.35f * MathF.Min(t * 4f, 1f))),
                new Func<float, float>[] { t => 350f + (450f * MathF.Min(t * 3f, 1f)), t => 2200f - (400f * MathF.Min(t * 3f, 1f)), _ => 2900f },
                new[] { 1f, 0.5f, 0.25f }, t => Synth.Swell(t, 0.04f, 0.35f, 0.3f), v * 0.03f, 0.04f, 160 + v);
        }

        Synth.Reverb(samples, SampleRate, 0.3f, 0.6f, 0.1f);
        Synth.HighPass(samples, SampleRate, _ => 120f);
        return Finish(samples, fadeOut: 0.08f);
    }

    private static float[] ResidentScream()
    {
        var samples = Buffer(1.1f);
        Voice(samples, t => (560f + (120f * MathF.Min(t * 6f, 1f)) - (100f * MathF.Max(t - 0.6f, 0f))) * (1f + (0.03f * MathF.Sin(t * 7f * MathF.Tau))),
            new Func<float, float>[] { _ => 950f, _ => 1500f, _ => 2900f }, new[] { 1f, 0.55f, 0.25f },
            t => Synth.Swell(t, 0.06f, 0.55f, 0.35f), 0f, 0.08f, 170);
        Synth.LowPass(samples, SampleRate, _ => 3800f);
        Synth.HighPass(samples, SampleRate, _ => 200f);
        return Finish(samples, 0.7f, fadeOut: 0.08f);
    }

    private static float[] GemPop()
    {
        var samples = Buffer(0.25f);
        Synth.AddTone(samples, SampleRate, Waveform.Sine, t => 600f + (900f * MathF.Min(t / 0.04f, 1f)), t => Synth.Percussive(t, 0.002f, 0.14f));
        Synth.AddTone(samples, SampleRate, Waveform.Sine, t => 2 * (600f + (900f * MathF.Min(t / 0.04f, 1f))), t => 0.25f * Synth.Percussive(t, 0.002f, 0.08f));
        return Finish(samples, fadeOut: 0.03f);
    }

    private static float[] GemCount()
    {
        var samples = Buffer(0.12f);
        Mode(samples, 1760f, 0.06f, 1f);
        Mode(samples, 3520f, 0.03f, 0.3f);
        return Finish(samples, fadeOut: 0.02f);
    }

    private static float[] UiClick()
    {
        var samples = Buffer(0.08f);
        Mode(samples, 1050f, 0.03f, 1f, glide: 0.7f);
        var tick = Buffer(0.08f);
        NoiseBurst(tick, 0.003f, 0.5f, 181);
        Synth.LowPass(tick, SampleRate, _ => 4000f);
        Synth.MixInto(samples, tick, SampleRate);
        return Finish(samples, fadeOut: 0.01f);
    }

    private static float[] Boost()
    {
        // A quick rising arpeggio, brightening as it climbs, with a shimmer on top.
        var samples = Buffer(1f);
        float[] semitones = { 3f, 7f, 10f, 15f };
        for (var i = 0; i < semitones.Length; i++)
        {
            var frequency = Synth.Note(semitones[i]);
            Synth.AddTone(samples, SampleRate, Waveform.Saw, _ => frequency, t => 0.35f * Synth.Percussive(t, 0.005f, 0.45f), i * 0.07f);
            Synth.AddTone(samples, SampleRate, Waveform.Sine, _ => frequency * 2f, t => 0.2f * Synth.Percussive(t, 0.005f, 0.5f), i * 0.07f);
        }

        Synth.LowPass(samples, SampleRate, t => 1200f + (5000f * MathF.Min(t * 3f, 1f)), 1.2f);
        Synth.Reverb(samples, SampleRate, 0.4f, 0.5f, 0.15f);
        return Finish(samples, fadeOut: 0.1f);
    }

    private static float[] WinFanfare()
    {
        // "Ta-da-da-daaa": a brassy line over a held chord, in C major, with a hall.
        var samples = Buffer(2.6f);
        (float Semitones, float Start, float Length)[] line = { (3f, 0f, 0.14f), (7f, 0.16f, 0.14f), (10f, 0.32f, 0.14f), (15f, 0.5f, 1.1f) };
        foreach (var (semitones, start, length) in line)
        {
            Brass(samples, Synth.Note(semitones), start, length, 0.5f);
        }

        foreach (var semitones in new[] { -9f, -5f, -2f })
        {
            Brass(samples, Synth.Note(semitones), 0.5f, 1.1f, 0.22f);
        }

        Synth.Reverb(samples, SampleRate, 0.6f, 0.5f, 0.22f);
        return Finish(samples, fadeOut: 0.3f);
    }

    private static float[] DefeatSting()
    {
        // "Wah, wah, wah, waaah": the falling trombone of a lost round, the last note sagging with a slow wobble.
        var samples = Buffer(2.6f);
        (float Semitones, float Start, float Length)[] line = { (-2f, 0f, 0.3f), (-3f, 0.36f, 0.3f), (-4f, 0.72f, 0.3f), (-5f, 1.08f, 0.95f) };
        for (var i = 0; i < line.Length; i++)
        {
            var (semitones, start, length) = line[i];
            var frequency = Synth.Note(semitones - 12f);
            var last = i == line.Length - 1;
            Synth.AddTone(samples, SampleRate, Waveform.Saw,
                t => frequency * (last ? 1f - (0.03f * MathF.Min(t, 1f)) + (0.012f * MathF.Sin(t * 5f * MathF.Tau) * MathF.Min(t * 3f, 1f)) : 1f),
                t => 0.5f * Synth.Swell(t, 0.04f, length - 0.12f, 0.08f), start);
        }

        // A "wah" mute: the filter opens and closes on every note.
        Synth.LowPass(samples, SampleRate, t =>
        {
            var inNote = t < 1.08f ? (t % 0.36f) / 0.3f : (t - 1.08f) / 0.95f;
            return 350f + (1400f * MathF.Sin(System.Math.Clamp(inNote, 0f, 1f) * MathF.PI));
        }, 2f);
        Synth.Reverb(samples, SampleRate, 0.5f, 0.5f, 0.18f);
        return Finish(samples, fadeOut: 0.3f);
    }

    private static void Brass(Span<float> target, float frequency, float start, float length, float amplitude)
    {
        var note = new float[(int)((length + 0.3f) * SampleRate)];
        Synth.AddTone(note, SampleRate, Waveform.Saw, t => frequency * (1f + (0.004f * MathF.Sin(t * 5f * MathF.Tau))),
            t => amplitude * Synth.Swell(t, 0.03f, length - 0.06f, 0.12f));
        Synth.AddTone(note, SampleRate, Waveform.Saw, _ => frequency * 1.003f, t => amplitude * 0.5f * Synth.Swell(t, 0.03f, length - 0.06f, 0.12f));
        // Brass brightens as it is blown harder: the filter follows the envelope.
        Synth.LowPass(note, SampleRate, t => 600f + (2800f * Synth.Swell(t, 0.05f, length - 0.1f, 0.15f)));
        Synth.MixInto(target, note, SampleRate, 1f, start);
    }

    private static float[] AmbienceWind()
    {
        var samples = Buffer(9f);
        Wind(samples, 1f, 201);
        return Loop(samples);
    }

    private static float[] AmbienceBirds()
    {
        var samples = Buffer(9f);
        Wind(samples, 0.35f, 211);
        var random = new Random(212);
        // Now and then a bird: a few quick chirps, each a whistle sweeping down, from one of three singers.
        for (var t = 0.3f; t < 8.2f; t += 0.8f + ((float)random.NextDouble() * 1.6f))
        {
            var singer = random.Next(3);
            var top = 3200f + (singer * 700f);
            var chirps = 2 + random.Next(4);
            var level = 0.15f + ((float)random.NextDouble() * 0.2f);
            for (var c = 0; c < chirps; c++)
            {
                var start = t + (c * (0.09f + (singer * 0.02f)));
                Synth.AddTone(samples, SampleRate, Waveform.Sine, x => top - (1400f * MathF.Min(x / 0.06f, 1f)),
                    x => level * Synth.Swell(x, 0.01f, 0.03f, 0.03f), start);
            }
        }

        return Loop(samples);
    }

    private static float[] AmbienceNight()
    {
        var samples = Buffer(9f);
        Wind(samples, 0.25f, 221);
        var random = new Random(222);
        // Crickets: a high tone pulsed in short trains, two of them out of step.
        for (var cricket = 0; cricket < 2; cricket++)
        {
            var pitch = 4300f + (cricket * 450f);
            var phase = cricket * 0.37f;
            var level = 0.05f + (cricket * 0.02f);
            Synth.AddTone(samples, SampleRate, Waveform.Sine, _ => pitch, t =>
            {
                // Each train swells in and out, so the chirping never switches on with a tick.
                var train = Synth.Swell((t + phase) % 0.9f, 0.05f, 0.22f, 0.05f);
                var pulse = MathF.Max(0f, MathF.Sin((t + phase) * 30f * MathF.Tau));
                return level * train * pulse * pulse;
            });
        }

        // An owl, once: two soft low hoots.
        var owlAt = 3f + (float)random.NextDouble();
        for (var h = 0; h < 2; h++)
        {
            Synth.AddTone(samples, SampleRate, Waveform.Sine, x => 390f - (20f * x), x => 0.12f * Synth.Swell(x, 0.08f, 0.15f, 0.25f), owlAt + (h * 0.6f));
        }

        return Loop(samples);
    }

    private static void Wind(Span<float> target, float level, int seed)
    {
        var gust = new float[target.Length];
        Synth.AddPinkNoise(gust, SampleRate, t => level * (0.6f + (0.25f * MathF.Sin(t * 0.7f)) + (0.15f * MathF.Sin((t * 1.9f) + 1f))), seed);
        Synth.BandPass(gust, SampleRate, t => 380f + (180f * MathF.Sin(t * 0.5f)) + (90f * MathF.Sin((t * 1.3f) + 2f)), 0.9f);
        Synth.MixInto(target, gust, SampleRate, 2f);
    }

    private static float[] Loop(float[] samples)
    {
        Synth.HighPass(samples, SampleRate, _ => 60f);
        var loop = Synth.MakeLoop(samples, SampleRate, 1f);
        Synth.Normalize(loop, BedPeak);
        return loop;
    }
}
