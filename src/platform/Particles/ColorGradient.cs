using Fletch.Platform.Math;

namespace Fletch.Platform.Particles;

/// <summary>
/// Colour over a 0..1 span (a particle's life), interpolated linearly between a few keys and held flat before the first and
/// after the last. Immutable, so one gradient can serve many systems.
/// </summary>
public sealed class ColorGradient
{
    private readonly GradientKey[] _keys;

    /// <summary>A gradient through the keys, which are sorted by time (at least one).</summary>
    /// <exception cref="ArgumentException">No keys.</exception>
    public ColorGradient(params GradientKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        }

        _keys = (GradientKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys, by time.</summary>
    public ReadOnlySpan<GradientKey> Keys => _keys;

    /// <summary>From one colour to another over the whole span.</summary>
    public static ColorGradient Between(Color from, Color to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    /// <summary>White at full alpha fading to transparent: the usual "fade out" multiplier.</summary>
    public static ColorGradient FadeOut() => Between(Color.White, Color.White.WithAlpha(0f));

    /// <summary>The colour at <paramref name="t"/>.</summary>
    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return span > 0f ? Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span) : b.Color;
            }
        }

        return keys[^1].Color;
    }
}
