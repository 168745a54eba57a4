namespace Fletch.Platform;

/// <summary>
/// An engine-level system run once per frame right after input is read and before the fixed steps and every component's
/// <see cref="Scene.Component.Update"/>: the UI event dispatch, so that game code reading "is the pointer over UI" or
/// "did this press start on a button" sees this frame's answer. Systems run in the order they were added.
/// </summary>
public interface IFrameStartSystem
{
    /// <summary>Runs this frame's work. Input queries already answer for this frame.</summary>
    void FrameStart();
}
