namespace Fletch.Platform.Input;

/// <summary>Where a finger is in its life, as seen in one frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,
    /// <summary>The finger left the screen this frame; the touch is gone next frame.</summary>
    Ended,
    /// <summary>The system took the touch away (a gesture, a call); treat it as aborted, not as a release.</summary>
    Canceled,
}
