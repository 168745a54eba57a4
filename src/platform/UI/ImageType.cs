namespace Fletch.Platform.UI;

/// <summary>How an <see cref="Image"/> fits its sprite to its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite is stretched over the rectangle.</summary>
    Simple,

    /// <summary>9-slice: the sprite's borders keep their size, the middle stretches (rounded buttons and panels).</summary>
    Sliced,

    /// <summary>Only a part of the rectangle is drawn, given by <see cref="Image.FillAmount"/> (progress bars).</summary>
    Filled,
}
