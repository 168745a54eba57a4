namespace Fletch.Platform.Input;

/// <summary>
/// Where input comes from: the desktop backend, a scripted player, a replay. A source reports only the raw
/// current state (where the pointer is, what is held, which fingers are down and where); <see cref="InputState"/>
/// derives presses, releases, deltas and touch phases by comparing frames.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Writes the current state into <paramref name="snapshot"/>. Called once per frame from
    /// <see cref="InputState.BeginFrame"/>, on the main thread, before any game code runs.
    /// The snapshot still holds what this source wrote last frame for the pointer position, buttons and keys, so a source
    /// may update only what changed (a newly attached source starts from an empty snapshot); touches, text and scroll
    /// start empty each frame and must be reported afresh. On losing window focus, release what is held
    /// (<see cref="InputSnapshot.ReleaseAllKeys"/>, buttons up) so nothing sticks.
    /// Do not keep the snapshot beyond the call.
    /// </summary>
    /// <param name="snapshot">The frame's state to fill in.</param>
    /// <param name="realDelta">Unscaled seconds since the last frame.</param>
    void Poll(InputSnapshot snapshot, float realDelta);
}
