using Fletch.Platform;
using Fletch.Platform.Scene;
using Player;
using UI;

namespace Fletch.Sandbox;

/// <summary>
/// Starts the tutorial hints of one level over the screens preview: "Screens.Tutorial" shows "HOLD TO AIM",
/// "Screens.Tutorial.Shop" the hand pointing at the shop, "Screens.Tutorial.Video" the video with "HOLD TO SHOOT".
/// The preview has no weapon, so the hints stay up until the shop button or the continue button is pressed.
/// </summary>
public sealed class TutorialPreview : Component
{
    private readonly int _level;

    private TutorialPreview(int level) => _level = level;

    /// <summary>Registers the three previews under <paramref name="sceneName"/>, each built by <paramref name="build"/> first.</summary>
    public static void Register(Engine engine, string sceneName, Action<Scene> build)
    {
        engine.Scenes.Register(sceneName + ".Tutorial", scene => Attach(scene, build, 1));
        engine.Scenes.Register(sceneName + ".Tutorial.Shop", scene => Attach(scene, build, Tutorial.ShopLevel));
        engine.Scenes.Register(sceneName + ".Tutorial.Video", scene => Attach(scene, build, Tutorial.VideoLevel));
    }

    protected override void Start()
    {
        var scene = SceneObject.Scene!;
        var hud = scene.FindObjectOfType<Hud>()!;
        var shooting = scene.CreateObject("Player Shooting").AddComponent(new PlayerShooting());
        hud.Tutorial.Init(_level, shooting, hud);
    }

    private static void Attach(Scene scene, Action<Scene> build, int level)
    {
        build(scene);
        scene.CreateObject("Tutorial Preview").AddComponent(new TutorialPreview(level));
    }
}
