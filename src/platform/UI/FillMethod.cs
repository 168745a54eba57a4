namespace Fletch.Platform.UI;

/// <summary>Which way a filled <see cref="Image"/> grows as its fill amount rises.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right (or from the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>From the top edge down (or from the bottom up with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,
}
