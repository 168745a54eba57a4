namespace Fletch.Platform.UI;

/// <summary>Where content sits inside a rectangle: text inside a label, children inside a layout group.</summary>
public enum TextAnchor
{
    /// <summary>Top edge, left side.</summary>
    UpperLeft,
    /// <summary>Top edge, centred.</summary>
    UpperCenter,
    /// <summary>Top edge, right side.</summary>
    UpperRight,
    /// <summary>Middle, left side.</summary>
    MiddleLeft,
    /// <summary>Centred both ways.</summary>
    MiddleCenter,
    /// <summary>Middle, right side.</summary>
    MiddleRight,
    /// <summary>Bottom edge, left side.</summary>
    LowerLeft,
    /// <summary>Bottom edge, centred.</summary>
    LowerCenter,
    /// <summary>Bottom edge, right side.</summary>
    LowerRight,
}
