namespace Fletch.Platform.Tweening;

/// <summary>How a looping tween or sequence begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start and plays forward again.</summary>
    Restart,
    /// <summary>Plays forward, then backward, alternately (the ease is mirrored on the way back).</summary>
    Yoyo,
    /// <summary>
    /// Each loop continues from where the last one ended, moving by the same change again (a 0→1 float goes 1→2, then 2→3).
    /// Applies to tweens only; a sequence treats it as <see cref="Restart"/>. Punch and shake tweens ignore it.
    /// </summary>
    Incremental,
}
