namespace Fletch.Platform.UI;

/// <summary>Which way a <see cref="Slider"/>'s value grows on screen.</summary>
public enum SliderDirection
{
    /// <summary>Minimum at the left, maximum at the right.</summary>
    LeftToRight,
    /// <summary>Minimum at the right.</summary>
    RightToLeft,
    /// <summary>Minimum at the top.</summary>
    TopToBottom,
    /// <summary>Minimum at the bottom.</summary>
    BottomToTop,
}
