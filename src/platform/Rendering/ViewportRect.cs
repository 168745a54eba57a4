namespace Fletch.Platform.Rendering;

/// <summary>
/// The part of the screen (or render texture) a camera draws into, as fractions 0..1 of its size, from the top-left corner
/// like screen pixels.
/// </summary>
/// <param name="X">Left edge, fraction of the width.</param>
/// <param name="Y">Top edge, fraction of the height.</param>
/// <param name="Width">Width, fraction of the width.</param>
/// <param name="Height">Height, fraction of the height.</param>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole screen.</summary>
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);
}
