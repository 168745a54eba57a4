/*
 * Registers two scenes that show the shop above a small range of targets. Build lays the backdrop,
 * fills a progress in memory and binds the HUD, the catalogue and the preview camera in the
 * scene's container before the shop is instantiated from that same container. A ShopSceneOpener
 * then presses the HUD's shop button and, for the second scene, the Legends tab, so the shop opens
 * by way of the buttons and not by a direct call.
 */
using System.Numerics;
using Content;
using Data;
using Fletch.Platform;
using Fletch.Platform.Logging;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Storage;
using Fletch.Platform.Scene;
using Infrastructure.Services;
using UI;
using UI.Shop;

namespace Fletch.Sandbox;

/// <summary>
/// The shop opened over a small range, wired the way start-up wires it, with a progress that has gems to spend, a bow bought
/// and an ad unlock under way. Nothing it saves outlives the scene unless the engine has a data folder.
/// </summary>
public static class ShopScene
{
    public const string SceneName = "ShopTest";

    /// <summary>The same, opened on the second tab.</summary>
    public const string SecondTabSceneName = SceneName + ".Legends";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, scene => Build(scene, secondTab: false));
        engine.Scenes.Register(SecondTabSceneName, scene => Build(scene, secondTab: true));
    }

    private static void Build(Scene scene, bool secondTab)
    {
        BuildBackdrop(scene);
        var engine = scene.Engine;
        var container = scene.Container;
        // The progress starts at the first level, and the lines below overwrite what the shop is
        // to show.
        var progress = new PersistentProgress { Progress = new PlayerProgress(GameData.FirstLevel) };
        var data = progress.Progress.GameData;
        data.GemsCount = 1450;
        data.LevelNumber = 7;
        data.PurchasedItems.Add((int)BowType.Blue);
        data.CurrentItem = (int)BowType.Blue;
        data.AdvertisementViewed[(int)BowType.Green] = 1;
        // The engine's own store is used if it has one. Otherwise a file in the temp folder
        // serves, with the process id in its name so that two sandboxes running at once do not
        // write to the same file.
        var store = engine.Store ?? new KeyValueStore(Path.Combine(Path.GetTempPath(), $"fletch-shop-{Environment.ProcessId}.json"), engine.Log);
        var saveLoad = new SaveLoad(progress, store, engine.Log);

        var hud = container.Instantiate<Hud>(ScreenTemplates.Hud());
        container.BindInstance(hud);
        container.BindInstance(ShopCatalogue.Create());
        var preview = container.Instantiate<ShopViewCamera>(ShopTemplates.ShopViewCamera());
        container.BindInstance(preview);
        var shop = container.Instantiate<Shop>(ShopTemplates.Shop());
        shop.Init(progress, saveLoad);
        // This comes after Init, which hands the shop its progress: the panel's last argument is
        // the shop's own answer for the 1450 gems.
        hud.ShowPanel(data.LevelNumber, data.GemsCount, shop.HaveMoneyToBuy(data.GemsCount));
        // The shop's listeners are added when the scene goes live, so the button is pressed once it is.
        var tab = shop.SceneObject.Transform.FindDeep("Tab Legends")?.SceneObject.GetComponent<Fletch.Platform.UI.Button>();
        // The opener gets functions, so hud.ShopButton is read at the moment of the press. The tab
        // is pressed one frame after the shop button; if "Tab Legends" was not found, tab is null
        // and that press does nothing.
        scene.CreateObject("Open Shop").AddComponent(secondTab ? new ShopSceneOpener(() => hud.ShopButton, () => tab) : new ShopSceneOpener(() => hud.ShopButton));
    }

    private static void BuildBackdrop(Scene scene)
    {
        new SceneBackdrop
        {
            Sky = new Color(0.55f, 0.78f, 0.98f),
            Ambient = new Color(0.5f, 0.52f, 0.58f),
            Fog = false,
            CameraPosition = new Vector3(0f, 1.7f, 6f),
            CameraAngles = new Vector3(-6f, 0f, 0f),
            SunAngles = new Vector3(-40f, 150f, 0f),
            SunColor = Color.White,
            SunIntensity = 1.1f,
            Fill = false,
            Ground = new Material("Grass") { Color = new Color(0.42f, 0.72f, 0.32f) },
            GroundCastsShadow = true,
        }.Build(scene);
        var wood = new Material("Wood") { Color = new Color(0.62f, 0.42f, 0.24f) };
        var straw = new Material("Straw") { Color = new Color(0.95f, 0.82f, 0.45f) };
        // Five targets stand 2.4 apart, from x = -4.8 to 4.8. The absolute value of i bends the
        // row into a shallow V: the middle one is at z = -6, the outer two at z = -8.
        for (var i = -2; i <= 2; i++)
        {
            var target = scene.CreateObject($"Target {i}");
            target.Transform.Position = new Vector3(i * 2.4f, 1.1f, -6f - MathF.Abs(i));
            target.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder(0.8f, 0.25f, 24), SharedMaterial = straw });
            target.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            var post = scene.CreateObject($"Post {i}");
            // Each post is 0.3 behind its target, and its box, 1 high and centred at 0.5, stands
            // on y = 0.
            post.Transform.Position = new Vector3(i * 2.4f, 0.5f, -6.3f - MathF.Abs(i));
            post.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.15f, 1f, 0.15f)), SharedMaterial = wood });
        }
    }
}
