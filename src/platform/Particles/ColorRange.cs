using Fletch.Platform.Math;

namespace Fletch.Platform.Particles;

/// <summary>A colour that is either constant or drawn per particle between two colours (one random blend for all channels).</summary>
/// <param name="A">One end.</param>
/// <param name="B">The other end.</param>
public readonly record struct ColorRange(Color A, Color B)
{
    /// <summary>A constant colour.</summary>
    public ColorRange(Color color)
        : this(color, color)
    {
    }

    /// <summary>True when both ends are equal.</summary>
    public bool IsConstant => A == B;

    /// <summary>The colour at fraction <paramref name="t"/> (0..1) from <see cref="A"/> to <see cref="B"/>.</summary>
    public Color Evaluate(float t) => Color.LerpUnclamped(A, B, t);

    /// <summary>A constant range.</summary>
    public static implicit operator ColorRange(Color color) => new(color, color);
}
