using System.Numerics;

namespace Fletch.Platform.UI;

/// <summary>Turns a <see cref="TextAnchor"/> into placement fractions.</summary>
internal static class Alignment
{
    /// <summary>x: 0 left, 0.5 centre, 1 right; y: 0 top, 0.5 middle, 1 bottom.</summary>
    public static Vector2 Fractions(TextAnchor anchor)
    {
        var index = (int)anchor;
        return new Vector2(index % 3 * 0.5f, index / 3 * 0.5f);
    }
}
