namespace Fletch.Platform.Audio;

/// <summary>
/// Building blocks for making sounds in code: oscillators with gliding pitch, noise, envelopes, filters with moving cut-offs,
/// a small reverb and the finishing steps (edge fades, normalising). Every operation works in place on mono sample arrays at
/// a given rate, and takes functions of time in seconds from the start of the span; meant for start-up, where building a sound
/// may allocate (delegates, the reverb's lines), never for the frame loop.
/// </summary>
public static class Synth
{
    /// <summary>A silent buffer of <paramref name="seconds"/> at <paramref name="sampleRate"/> (at least one sample).</summary>
    public static float[] Silence(float seconds, int sampleRate) => new float[System.Math.Max(1, (int)(seconds * sampleRate))];

    /// <summary>Adds an oscillator: frequency (Hz) and amplitude as functions of time (s), from <paramref name="startSeconds"/>.</summary>
    public static void AddTone(Span<float> target, int sampleRate, Waveform wave, Func<float, float> frequency, Func<float, float> amplitude,
        float startSeconds = 0f, float phase = 0f)
    {
        var first = System.Math.Clamp((int)(startSeconds * sampleRate), 0, target.Length);
        var p = phase - MathF.Floor(phase);
        for (var i = first; i < target.Length; i++)
        {
            var t = (i - first) / (float)sampleRate;
            var amp = amplitude(t);
            var dt = MathF.Min(frequency(t) / sampleRate, 0.49f);
            if (amp != 0f)
            {
                target[i] += amp * Sample(wave, p, dt);
            }

            p += dt;
            if (p >= 1f)
            {
                p -= 1f;
            }
        }
    }

    /// <summary>Adds white noise (uniform, −1..1 before <paramref name="amplitude"/>), repeatable for a seed.</summary>
    public static void AddNoise(Span<float> target, int sampleRate, Func<float, float> amplitude, int seed, float startSeconds = 0f)
    {
        var random = new Random(seed);
        var first = System.Math.Clamp((int)(startSeconds * sampleRate), 0, target.Length);
        for (var i = first; i < target.Length; i++)
        {
            target[i] += amplitude((i - first) / (float)sampleRate) * ((float)random.NextDouble() * 2f - 1f);
        }
    }

    /// <summary>Adds noise coloured towards the low end (about −3 dB an octave, "pink"), for wind, rumble and breath.</summary>
    public static void AddPinkNoise(Span<float> target, int sampleRate, Func<float, float> amplitude, int seed, float startSeconds = 0f)
    {
        var random = new Random(seed);
        var first = System.Math.Clamp((int)(startSeconds * sampleRate), 0, target.Length);
        float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (var i = first; i < target.Length; i++)
        {
            var white = (float)random.NextDouble() * 2f - 1f;
            // Paul Kellet's economy filter bank.
            b0 = (0.99886f * b0) + (white * 0.0555179f);
            b1 = (0.99332f * b1) + (white * 0.0750759f);
            b2 = (0.96900f * b2) + (white * 0.1538520f);
            b3 = (0.86650f * b3) + (white * 0.3104856f);
            b4 = (0.55000f * b4) + (white * 0.5329522f);
            b5 = (-0.7616f * b5) - (white * 0.0168980f);
            var pink = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + (white * 0.5362f)) * 0.11f;
            b6 = white * 0.115926f;
            target[i] += amplitude((i - first) / (float)sampleRate) * pink;
        }
    }

    /// <summary>Multiplies the samples by an envelope of time (s).</summary>
    public static void Shape(Span<float> target, int sampleRate, Func<float, float> envelope)
    {
        for (var i = 0; i < target.Length; i++)
        {
            target[i] *= envelope(i / (float)sampleRate);
        }
    }

    /// <summary>
    /// An attack-decay envelope: rises over <paramref name="attack"/> seconds (a quarter sine, so it starts without a click),
    /// then falls exponentially by 60 dB over <paramref name="decay"/> seconds.
    /// </summary>
    public static float Percussive(float t, float attack, float decay)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < attack)
        {
            return MathF.Sin(t / attack * MathF.PI * 0.5f);
        }

        return MathF.Exp(-6.9f * (t - attack) / decay);
    }

    /// <summary>Attack, hold at 1, release (each a half-cosine ramp): for held sounds of known length.</summary>
    public static float Swell(float t, float attack, float hold, float release)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < attack)
        {
            return 0.5f - (0.5f * MathF.Cos(t / attack * MathF.PI));
        }

        t -= attack;
        if (t < hold)
        {
            return 1f;
        }

        t -= hold;
        return t < release ? 0.5f + (0.5f * MathF.Cos(t / release * MathF.PI)) : 0f;
    }

    /// <summary>Two-pole low-pass (resonance <paramref name="q"/>, 0.707 flat) with a cut-off in Hz that may move over time.</summary>
    public static void LowPass(Span<float> target, int sampleRate, Func<float, float> cutoff, float q = 0.707f) =>
        Filter(target, sampleRate, cutoff, q, FilterKind.LowPass);

    /// <summary>Two-pole high-pass with a cut-off in Hz that may move over time.</summary>
    public static void HighPass(Span<float> target, int sampleRate, Func<float, float> cutoff, float q = 0.707f) =>
        Filter(target, sampleRate, cutoff, q, FilterKind.HighPass);

    /// <summary>Band-pass around a centre in Hz (peak gain 1); higher <paramref name="q"/> is narrower and more tonal.</summary>
    public static void BandPass(Span<float> target, int sampleRate, Func<float, float> centre, float q) =>
        Filter(target, sampleRate, centre, q, FilterKind.BandPass);

    /// <summary>Rounds off peaks smoothly (tanh with a drive); warms a sound without the edge of hard clipping.</summary>
    public static void Saturate(Span<float> target, float drive)
    {
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < target.Length; i++)
        {
            target[i] = MathF.Tanh(target[i] * drive) * norm;
        }
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into the target from <paramref name="startSeconds"/>; what does not fit is dropped.</summary>
    public static void MixInto(Span<float> target, ReadOnlySpan<float> source, int sampleRate, float gain = 1f, float startSeconds = 0f)
    {
        var first = (int)(startSeconds * sampleRate);
        for (var i = 0; i < source.Length && first + i < target.Length; i++)
        {
            if (first + i >= 0)
            {
                target[first + i] += source[i] * gain;
            }
        }
    }

    /// <summary>
    /// A small room (four damped combs into two all-passes, Schroeder's design) added under the dry sound:
    /// <paramref name="size"/> 0..1 sets the tail's length, <paramref name="damping"/> 0..1 how fast the highs die, <paramref name="wet"/>
    /// its level. The sound should have silence at its end for the tail to ring into.
    /// </summary>
    public static void Reverb(Span<float> target, int sampleRate, float size, float damping, float wet)
    {
        var scale = sampleRate / 44100f;
        int[] combLengths = { (int)(1116 * scale), (int)(1188 * scale), (int)(1277 * scale), (int)(1356 * scale) };
        int[] allPassLengths = { (int)(556 * scale), (int)(441 * scale) };
        var feedback = 0.7f + (0.28f * System.Math.Clamp(size, 0f, 1f));
        var damp = System.Math.Clamp(damping, 0f, 1f) * 0.4f;
        var combs = new float[combLengths.Length][];
        var combIndex = new int[combLengths.Length];
        var combStore = new float[combLengths.Length];
        for (var c = 0; c < combs.Length; c++)
        {
            combs[c] = new float[combLengths[c]];
        }

        var allPasses = new float[allPassLengths.Length][];
        var allPassIndex = new int[allPassLengths.Length];
        for (var a = 0; a < allPasses.Length; a++)
        {
            allPasses[a] = new float[allPassLengths[a]];
        }

        for (var i = 0; i < target.Length; i++)
        {
            var input = target[i] * 0.25f;
            var sum = 0f;
            for (var c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                var output = line[combIndex[c]];
                combStore[c] = (output * (1f - damp)) + (combStore[c] * damp);
                line[combIndex[c]] = input + (combStore[c] * feedback);
                combIndex[c] = (combIndex[c] + 1) % line.Length;
                sum += output;
            }

            for (var a = 0; a < allPasses.Length; a++)
            {
                var line = allPasses[a];
                var buffered = line[allPassIndex[a]];
                line[allPassIndex[a]] = sum + (buffered * 0.5f);
                sum = buffered - sum;
                allPassIndex[a] = (allPassIndex[a] + 1) % line.Length;
            }

            target[i] += sum * wet;
        }
    }

    /// <summary>Short raised-cosine fades at both ends, so a sound starts and stops at zero (no click when it is cut or looped).</summary>
    public static void FadeEdges(Span<float> target, int sampleRate, float fadeInSeconds = 0.002f, float fadeOutSeconds = 0.01f)
    {
        var fadeIn = System.Math.Min((int)(fadeInSeconds * sampleRate), target.Length / 2);
        var fadeOut = System.Math.Min((int)(fadeOutSeconds * sampleRate), target.Length / 2);
        for (var i = 0; i < fadeIn; i++)
        {
            target[i] *= 0.5f - (0.5f * MathF.Cos(i / (float)fadeIn * MathF.PI));
        }

        for (var i = 0; i < fadeOut; i++)
        {
            target[target.Length - 1 - i] *= 0.5f - (0.5f * MathF.Cos(i / (float)fadeOut * MathF.PI));
        }
    }

    /// <summary>
    /// Makes a buffer loop without a seam: the last <paramref name="crossfadeSeconds"/> are blended into the start and cut off.
    /// Returns the shorter loop.
    /// </summary>
    public static float[] MakeLoop(ReadOnlySpan<float> source, int sampleRate, float crossfadeSeconds)
    {
        var overlap = System.Math.Min((int)(crossfadeSeconds * sampleRate), source.Length / 2);
        var loop = source[..^overlap].ToArray();
        var tail = source[^overlap..];
        for (var i = 0; i < overlap; i++)
        {
            // Equal power, since the two ends are unrelated noise.
            var x = i / (float)overlap;
            loop[i] = (loop[i] * MathF.Sin(x * MathF.PI * 0.5f)) + (tail[i] * MathF.Cos(x * MathF.PI * 0.5f));
        }

        return loop;
    }

    /// <summary>Removes any constant offset, then scales so the largest sample is <paramref name="peak"/>. A silent buffer stays silent.</summary>
    public static void Normalize(Span<float> target, float peak)
    {
        double mean = 0;
        for (var i = 0; i < target.Length; i++)
        {
            mean += target[i];
        }

        var offset = (float)(mean / System.Math.Max(target.Length, 1));
        var max = 0f;
        for (var i = 0; i < target.Length; i++)
        {
            target[i] -= offset;
            max = MathF.Max(max, MathF.Abs(target[i]));
        }

        if (max < 1e-9f)
        {
            return;
        }

        var gain = peak / max;
        for (var i = 0; i < target.Length; i++)
        {
            target[i] *= gain;
        }
    }

    /// <summary>The frequency in Hz of a note <paramref name="semitones"/> above (or below) A4 = 440 Hz.</summary>
    public static float Note(float semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    private static float Sample(Waveform wave, float p, float dt)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(p * MathF.Tau);
            case Waveform.Triangle:
                return 1f - (4f * MathF.Abs(p - 0.5f));
            case Waveform.Saw:
                return (2f * p) - 1f - PolyBlep(p, dt);
            default:
                var square = p < 0.5f ? 1f : -1f;
                var shifted = p + 0.5f;
                if (shifted >= 1f)
                {
                    shifted -= 1f;
                }

                return square + PolyBlep(p, dt) - PolyBlep(shifted, dt);
        }
    }

    // Smooths the jump of a saw or square over one sample either side: most of the aliasing of a naive edge goes.
    private static float PolyBlep(float p, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }

        if (p < dt)
        {
            var x = p / dt;
            return x + x - (x * x) - 1f;
        }

        if (p > 1f - dt)
        {
            var x = (p - 1f) / dt;
            return (x * x) + x + x + 1f;
        }

        return 0f;
    }

    private static void Filter(Span<float> target, int sampleRate, Func<float, float> cutoff, float q, FilterKind kind)
    {
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        float b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        var nyquistGuard = sampleRate * 0.45f;
        for (var i = 0; i < target.Length; i++)
        {
            // A moving cut-off is re-aimed every 16 samples: smooth to the ear, cheap to compute.
            if ((i & 15) == 0)
            {
                var f = System.Math.Clamp(cutoff(i / (float)sampleRate), 10f, nyquistGuard);
                var w = MathF.Tau * f / sampleRate;
                var cos = MathF.Cos(w);
                var alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
                var a0 = 1f + alpha;
                switch (kind)
                {
                    case FilterKind.LowPass:
                        b0 = (1f - cos) * 0.5f / a0;
                        b1 = (1f - cos) / a0;
                        b2 = b0;
                        break;
                    case FilterKind.HighPass:
                        b0 = (1f + cos) * 0.5f / a0;
                        b1 = -(1f + cos) / a0;
                        b2 = b0;
                        break;
                    default:
                        b0 = alpha / a0;
                        b1 = 0f;
                        b2 = -alpha / a0;
                        break;
                }

                a1 = -2f * cos / a0;
                a2 = (1f - alpha) / a0;
            }

            var x0 = target[i];
            var y0 = (b0 * x0) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            x2 = x1;
            x1 = x0;
            y2 = y1;
            y1 = y0;
            target[i] = y0;
        }
    }

    private enum FilterKind
    {
        LowPass,
        HighPass,
        BandPass,
    }
}
