namespace Fletch.Platform.UI;

/// <summary>What a <see cref="UIDrawCommand"/> asks the window to do.</summary>
public enum UIDrawKind
{
    /// <summary>Fill <see cref="UIDrawCommand.Rect"/> with the colour, or with the sprite's texture region tinted by it.</summary>
    Quad,

    /// <summary>Draw one line of text with its top-left at the rectangle's top-left.</summary>
    Text,

    /// <summary>From here on, draw only inside <see cref="UIDrawCommand.Rect"/> (already intersected with any outer clip).</summary>
    PushClip,

    /// <summary>Go back to the clip in force before the matching push, given in <see cref="UIDrawCommand.Rect"/> (the screen when none).</summary>
    PopClip,
}
