/*
 * Checks that a screen point counts as UI only when the topmost element under it is on the UI
 * layer.
 */
using System.Numerics;
using Fletch.Platform.Hosting;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Infrastructure;

namespace Fletch.Tests.Game.Frame;

public sealed class UiHitTestTests
{
    [Fact]
    public void OnlyTheTopmostElementOnTheUiLayerCounts()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scenes.PersistentScene;
        var canvas = UIFactory.CreateCanvas(scene, "Canvas", new Vector2(1280f, 720f));
        var panel = UIFactory.CreateImage(canvas.Transform, "Panel", Color.White, new Vector2(200f, 200f));
        panel.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f));
        var other = UIFactory.CreateImage(canvas.Transform, "Other layer", Color.Red, new Vector2(100f, 100f));
        other.RectTransform.Place(Vector2.Zero, new Vector2(300f, 0f), new Vector2(100f, 100f));
        // Moves this image off the UI layer while it stays on the same canvas.
        other.SceneObject.Layer = Layers.Register("Effects");
        host.Step();

        Assert.True(host.Engine.IsUiElement(new Vector2(50f, 50f)));
        Assert.False(host.Engine.IsUiElement(new Vector2(900f, 500f)));
        // This point lies inside the second image, which spans 300 to 400 horizontally, so only
        // its layer can make the answer false.
        Assert.False(host.Engine.IsUiElement(new Vector2(350f, 50f)));
    }
}
