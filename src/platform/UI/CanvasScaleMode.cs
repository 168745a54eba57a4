namespace Fletch.Platform.UI;

/// <summary>How a <see cref="Canvas"/> turns its reference resolution into a scale factor for the actual screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> screen pixels, whatever the screen size.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the screen by width, by height or a blend (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
}
