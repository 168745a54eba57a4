using System.Numerics;

namespace Fletch.Platform.Input;

/// <summary>One finger in one frame. Positions are in pixels, origin top-left, y down, like the pointer.</summary>
/// <param name="FingerId">Stable for the life of the finger (Began to Ended/Canceled); ids may be reused afterwards.</param>
/// <param name="Position">Where the finger is this frame; on Ended, where it was last seen.</param>
/// <param name="DeltaPosition">Pixels moved since the last frame; zero on Began and Ended.</param>
/// <param name="Phase">Where the finger is in its life this frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
