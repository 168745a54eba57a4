using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>One element found by a UI ray cast: the graphic under the point and the canvas it is drawn in.</summary>
public readonly record struct UIHit(Graphic Graphic, Canvas Canvas)
{
    /// <summary>The scene object of the graphic that was hit.</summary>
    public SceneObject SceneObject => Graphic.SceneObject;
}
