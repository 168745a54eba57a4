/*
 * Runs the demo scene on a headless host and sends it simulated presses, first on the panel and
 * then on a mannequin. The order matters: the panel press must leave all three standing before the
 * second press topples one, whose chest is then followed as it falls.
 */
using System.Numerics;
using Fletch.Platform.Hosting;
using Fletch.Platform.Rendering;
using Fletch.Sandbox;

namespace Fletch.Tests.Sandbox;

public sealed class DemoSceneTests
{
    [Fact]
    public void AClickOnAMannequinKnocksItOverAndAClickOnThePanelDoesNot()
    {
        using var host = new HeadlessHost();
        DemoScene.Register(host.Engine);
        host.Engine.Scenes.LoadScene(DemoScene.SceneName);
        host.RunFrames(5);
        // OfType drops the nulls that come from root objects without the component.
        var mannequins = host.Engine.Scenes.ActiveScene!.RootObjects.Select(o => o.GetComponent<DemoMannequin>()).OfType<DemoMannequin>().ToList();
        Assert.Equal(3, mannequins.Count);
        var camera = RenderWorld.For(host.Engine).MainCamera!;

        // The panel covers the top-left corner: a press there belongs to the UI.
        host.Input.PressAt(new Vector2(100f, 100f)).Release();
        host.RunUntilInputIdle();
        Assert.All(mannequins, m => Assert.False(m.IsRagdoll));

        var target = mannequins[1];
        var chest = target.Bodies.First(b => b.SceneObject.Name == "Chest").Transform.Position;
        // Projecting the chest's world position aims the press through the current camera instead
        // of at fixed pixels.
        var screen = camera.WorldToScreenPoint(chest);
        host.Input.PressAt(new Vector2(screen.X, screen.Y)).Release();
        host.RunUntilInputIdle();
        Assert.True(target.IsRagdoll);
        Assert.False(mannequins[0].IsRagdoll);

        var start = chest.Y;
        host.RunSeconds(3f);
        var fallen = target.Bodies.First(b => b.SceneObject.Name == "Chest").Transform.Position;
        // A chest that starts at 1.3 must end below 0.8.
        Assert.True(fallen.Y < start - 0.5f, $"chest at {fallen}");
        Assert.True(fallen.Y > -0.5f, "fell through the ground");
        Assert.All(target.Bodies, b => Assert.True(float.IsFinite(b.Transform.Position.X)));
    }
}
