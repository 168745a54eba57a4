using Fletch.Platform;

namespace Fletch.Desktop;

/// <summary>A small lit scene to try the window, renderer, physics and UI on until the game's own scenes exist.</summary>
public static class DemoScene
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(GameSetup.DemoSceneName, scene =>
        {
            scene.CreateObject("Ground");
        });
    }
}
