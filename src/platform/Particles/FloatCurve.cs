namespace Fletch.Platform.Particles;

/// <summary>
/// A number over a span (a particle's life), interpolated linearly between a few keys and held flat outside them. Immutable.
/// </summary>
public sealed class FloatCurve
{
    private readonly CurveKey[] _keys;

    /// <summary>A curve through the keys, which are sorted by time (at least one).</summary>
    /// <exception cref="ArgumentException">No keys.</exception>
    public FloatCurve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        _keys = (CurveKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys, by time.</summary>
    public ReadOnlySpan<CurveKey> Keys => _keys;

    /// <summary>A straight line from <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static FloatCurve Linear(float from, float to) => new(new CurveKey(0f, from), new CurveKey(1f, to));

    /// <summary>The value at <paramref name="t"/>.</summary>
    public float Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return span > 0f ? a.Value + (b.Value - a.Value) * ((t - a.Time) / span) : b.Value;
            }
        }

        return keys[^1].Value;
    }
}
