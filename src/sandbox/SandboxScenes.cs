using Fletch.Platform;
using StaticData;

namespace Fletch.Sandbox;

/// <summary>
/// The development scenes, outside the level cycle, that <c>--scene NAME</c> opens: the Demo playground and gallery, the
/// shooting range (and its props), the cast, the screens, the shop, a route to travel, the cheat menu (over the game's level list) and the
/// toolkit's ads and consent panel, and the rescues up close. A new one is registered here.
/// </summary>
public static class SandboxScenes
{
    public static void Register(Engine engine, GameStaticData staticData)
    {
        DemoScene.Register(engine);
        CharactersScene.Register(engine);
        RangeScene.Register(engine);
        MovingRangeScene.Register(engine);
        PropsRange.Register(engine);
        TrickShotsRange.Register(engine);
        ScreensScene.Register(engine);
        ShopScene.Register(engine);
        RouteScene.Register(engine);
        CheatMenuScene.Register(engine, staticData);
        ToolkitScene.Register(engine);
        ResidentsScene.Register(engine);
    }
}
