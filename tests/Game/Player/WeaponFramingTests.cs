using System.Numerics;
using Content;
using Fletch.Platform.Hosting;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Fletch.Tests.Sandbox.Autoplay;
using Level;
using Weapon;

namespace Fletch.Tests.Game.Player;

// The level controller's game-over flag is process-wide, so a whole game runs apart from the parallel tests.
[Collection(RangeCollection.Name)]
public sealed class WeaponFramingTests : IDisposable
{
    private const string Level = """
        {
          "environment": { "sky": [0.5, 0.7, 0.9], "ground": [0.4, 0.6, 0.3], "fog": [0.5, 0.7, 0.9] },
          "player": { "position": [0, 0, 0], "yaw": 0 },
          "weapon": "WEAPON",
          "situations": [ { "kind": "TeasingPlayer", "name": "Stop", "playerPosition": [0, 0, 0],
            "characters": [ { "weapon": "Knife", "position": [0, 0, -12], "yaw": 180 } ] } ]
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-framing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    // On a tall screen the weapon's lowest point stays above a banner (or the bottom edge), and the forearms still run out of
    // the view instead of ending in mid-air; the drop that keeps the weapon clear of the stop is kept where there is room.
    [Theory]
    [InlineData("Bow", 720, 1280, 90f)]
    [InlineData("Crossbow", 720, 1280, 90f)]
    [InlineData("Bow", 1080, 2400, 0f)]
    [InlineData("Crossbow", 1080, 2400, 120f)]
    public void OnATallScreenTheWholeWeaponSitsAboveTheBanner(string weapon, int width, int height, float banner)
    {
        using var host = Start(weapon);
        var (camera, framing, view) = Parts(host);
        Resize(host, width, height);
        // As the banner does while it shows: the HUD lays itself out above it.
        HudCanvas(host).BottomInset = banner;
        host.RunFrames(2);

        var crossbow = weapon == "Crossbow";
        var lowest = crossbow
            ? view.Crossbow!.Transform.TransformPoint(CrossbowModel.LowestPoint)
            : view.BowHands!.Transform.TransformPoint(BowModels.LowestPoint);
        var pixel = camera.WorldToScreenPoint(lowest, width, height);
        Assert.InRange(pixel.Y, height * 0.5f, height - banner - 1f);
        Assert.InRange(pixel.X, 0f, width);

        var forearms = framing.Forearms;
        Assert.Equal(4, forearms.Length);
        foreach (var forearm in forearms)
        {
            if (!forearm.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            // The far end of the capsule: twice its middle from the fist.
            var end = camera.WorldToScreenPoint(forearm.Parent!.TransformPoint(forearm.LocalPosition * 2f), width, height);
            Assert.True(end.Z <= 0.05f || end.Y > height || end.X < 0f || end.X > width, $"{forearm.SceneObject.Name} ends in view at {end}");
        }
    }

    // A screen as wide as the camera's own keeps its vertical field of view: nothing drops, nothing is lifted or lengthened,
    // whether a banner shows or not.
    [Theory]
    [InlineData("Bow", 0f)]
    [InlineData("Bow", 90f)]
    [InlineData("Crossbow", 90f)]
    public void OnAWideScreenTheWeaponKeepsItsRestPlace(string weapon, float banner)
    {
        using var host = Start(weapon);
        var (_, framing, view) = Parts(host);
        var grip = view.BowHands!.Transform;
        var crossbow = view.Crossbow!.Transform;
        var gripBefore = grip.LocalPosition;
        var crossbowBefore = crossbow.LocalPosition;
        var forearmsBefore = Array.ConvertAll(framing.Forearms, f => (f.LocalPosition, f.LocalScale));

        HudCanvas(host).BottomInset = banner;
        host.RunFrames(2);

        Assert.Equal(gripBefore, grip.LocalPosition);
        Assert.Equal(crossbowBefore, crossbow.LocalPosition);
        Assert.Equal(forearmsBefore, Array.ConvertAll(framing.Forearms, f => (f.LocalPosition, f.LocalScale)));
        Assert.Equal(framing.GripX(16f / 9f), grip.LocalPosition.X);
    }

    private HeadlessHost Start(string weapon)
    {
        var host = OneLevelGame.Start(_folder, "framing.json", Level.Replace("WEAPON", weapon, StringComparison.Ordinal));
        Assert.InRange(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == "Level 1", 600), 1, 600);
        host.RunFrames(2);
        return host;
    }

    private static (Camera Camera, WeaponFraming Framing, WeaponView View) Parts(HeadlessHost host)
    {
        var scene = host.Engine.Scenes.ActiveScene!;
        var shooting = scene.FindObjectOfType<LevelController>()!.PlayerShooting!;
        return (shooting.GetComponent<Camera>()!, scene.FindObjectOfType<WeaponFraming>()!, shooting.WeaponView!);
    }

    private static void Resize(HeadlessHost host, int width, int height)
    {
        var render = RenderWorld.For(host.Engine);
        render.ScreenWidth = width;
        render.ScreenHeight = height;
        UISystem.For(host.Engine).SetScreenSize(width, height);
    }

    private static Canvas HudCanvas(HeadlessHost host) =>
        host.Engine.Container.Resolve<global::UI.Hud>().SceneObject.GetComponent<Canvas>()!;
}
