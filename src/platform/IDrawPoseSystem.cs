namespace Fletch.Platform;

/// <summary>
/// A system that shows the scene, for the time a host draws it, in poses other than the simulation's: physics bodies drawn
/// between their last two steps. <see cref="BeginDraw"/> runs right before a host draws a frame and <see cref="EndDraw"/> right
/// after, with no game code in between, so game code never sees the drawn poses. Hosts that do not draw never call them.
/// </summary>
public interface IDrawPoseSystem
{
    /// <summary>Puts the drawn poses in place; <paramref name="alpha"/> is how far game time is from the last fixed step to the next (0..1).</summary>
    void BeginDraw(float alpha);

    /// <summary>Puts back exactly what <see cref="BeginDraw"/> changed.</summary>
    void EndDraw();
}
