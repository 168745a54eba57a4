/*
 * Registers a family of scenes that all share one set: a small archery range with the HUD, the
 * final screens and two preview buttons on top. Build assembles that set and hands the pieces to a
 * ScreensPreview, whose Opening value decides what is on show at first. The pause and settings
 * variants run the same Build with the plain HUD and then lay a pause menu over it. Scene names
 * are the base name plus a suffix, so renaming the base renames them all.
 */
using System.Numerics;
using Content;
using Fletch.Platform;
using Fletch.Platform.Input;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Level;
using UI;

namespace Fletch.Sandbox;

/// <summary>
/// A look at the persistent screens over a small archery range: the HUD of level 7, and buttons (or keys W, F, L) that open
/// the victory screen with its mini-game and road map, the defeat screen, or the loading screen. "Screens.Win",
/// "Screens.Fail", "Screens.Loading", "Screens.Reward" (gems in flight), "Screens.NewBow" (a victory that wins a bow),
/// "Screens.Pause" and "Screens.Settings" open straight onto one of them, for screenshots.
/// </summary>
public static class ScreensScene
{
    public const string SceneName = "Screens";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, scene => Build(scene, ScreensPreview.Opening.Hud));
        engine.Scenes.Register(SceneName + ".Win", scene => Build(scene, ScreensPreview.Opening.Win));
        engine.Scenes.Register(SceneName + ".Fail", scene => Build(scene, ScreensPreview.Opening.Fail));
        engine.Scenes.Register(SceneName + ".Loading", scene => Build(scene, ScreensPreview.Opening.Loading));
        engine.Scenes.Register(SceneName + ".Reward", scene => Build(scene, ScreensPreview.Opening.Reward));
        engine.Scenes.Register(SceneName + ".NewBow", scene => Build(scene, ScreensPreview.Opening.NewBow));
        engine.Scenes.Register(SceneName + ".Pause", scene => BuildPause(scene, settings: false));
        engine.Scenes.Register(SceneName + ".Settings", scene => BuildPause(scene, settings: true));
        // The tutorial preview receives the plain HUD build as a delegate, so its scenes can stand
        // on the same set while Build stays private.
        TutorialPreview.Register(engine, SceneName, scene => Build(scene, ScreensPreview.Opening.Hud));
    }

    // The pause screen over the HUD, as a level shows it; its settings are the stored ones, applied as in the game.
    private static void BuildPause(Scene scene, bool settings)
    {
        // The HUD has to exist first, since the menu is meant to be seen over it.
        Build(scene, ScreensPreview.Opening.Hud);
        var menu = scene.Add(PauseTemplates.PauseMenu().Build()).GetComponent<PauseMenu>()!;
        // Uses the settings service registered in the engine's container and creates one from the
        // engine when none is registered, so the scene also opens without the game's services. The
        // menu gets it before it is shown.
        menu.Construct(scene.Engine.Container.TryResolve<Infrastructure.Services.SettingsService>() ?? new Infrastructure.Services.SettingsService(scene.Engine));
        menu.Show();
        if (settings)
        {
            // The settings are opened from the shown menu, so this follows Show rather than
            // replacing it.
            menu.ShowSettings();
        }
    }

    private static void Build(Scene scene, ScreensPreview.Opening opening)
    {
        BuildBackdrop(scene);
        // The HUD and the final screens are built before the preview component because its
        // constructor takes both, along with the two buttons.
        var hud = scene.Add(ScreenTemplates.Hud().Build()).GetComponent<Hud>()!;
        var screens = scene.Add(ScreenTemplates.FinalScreens().Build()).GetComponent<FinalScreens>()!;
        var controls = UIFactory.CreateCanvas(scene, "Preview Controls", new Vector2(1080f, 1920f), 0.5f, sortOrder: 5);
        var win = ScreenKit.Button(controls.Transform, "Open Win", "WIN", ScreenArt.Green, new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(200f, 100f), out _, 44f);
        // Sits 220 units left of the win button; with both 200 wide, that leaves a gap of 20.
        var fail = ScreenKit.Button(controls.Transform, "Open Fail", "FAIL", ScreenArt.Pink, new Vector2(1f, 1f), new Vector2(-250f, -30f), new Vector2(200f, 100f), out _, 44f);
        scene.CreateObject("Preview").AddComponent(new ScreensPreview(hud, screens, win, fail, opening));
    }

    internal static void BuildBackdrop(Scene scene)
    {
        new SceneBackdrop
        {
            Sky = new Color(0.55f, 0.78f, 0.98f),
            Ambient = null,
            Fog = false,
            CameraPosition = new Vector3(0f, 1.7f, 6f),
            CameraAngles = new Vector3(-6f, 0f, 0f),
            SunAngles = new Vector3(-45f, 30f, 0f),
            SunColor = Color.White,
            SunIntensity = 1f,
            Fill = false,
            Ground = new Material("Grass") { Color = new Color(0.42f, 0.72f, 0.32f) },
            GroundCastsShadow = true,
        }.Build(scene);

        var wood = new Material("Wood") { Color = new Color(0.62f, 0.42f, 0.24f) };
        var straw = new Material("Straw") { Color = new Color(0.95f, 0.82f, 0.45f) };
        var red = new Material("Ring") { Color = new Color(0.9f, 0.2f, 0.2f) };
        // Runs from -1 to 1 so that the index doubles as the side: the targets stand at X -2.6, 0
        // and 2.6, and the absolute value sets the outer two back to Z -8 while the middle one
        // stays at -6. The names still count from 0.
        for (var i = -1; i <= 1; i++)
        {
            var target = scene.CreateObject($"Target {i + 1}");
            target.Transform.Position = new Vector3(i * 2.6f, 0f, -6f - (MathF.Abs(i) * 2f));
            var post = target.AddChild("Post");
            // Half of the 1.4 post height, so its foot rests on the ground.
            post.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
            post.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.15f, 1.4f, 0.15f)), SharedMaterial = wood });
            var face = target.AddChild("Face");
            face.Transform.LocalPosition = new Vector3(0f, 1.5f, 0.1f);
            // Tips the cylinder over so that its flat side faces the camera, which stands at
            // positive Z.
            face.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            face.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder(0.6f, 0.15f), SharedMaterial = straw });
            var ring = face.AddChild("Ring");
            // The ring is a child of the tipped face, so its local Y runs along the face's axis.
            // This small offset and the slightly greater thickness, 0.16 against 0.15, keep the
            // red disc from coinciding with the straw surface, where the two would flicker.
            ring.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
            ring.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder(0.25f, 0.16f), SharedMaterial = red });
        }

        for (var i = 0; i < 6; i++)
        {
            var crate = scene.CreateObject($"Crate {i}");
            // Integer division splits the six crates into two rows of three: 0 to 2 start at X -5,
            // 3 to 5 at X 3. Crate 4 gets -5 + 0.9 + 8 = 3.9. A step of 0.9 leaves 0.1 between
            // crates 0.8 wide, and odd indices stand one unit further back.
            crate.Transform.Position = new Vector3(-5f + (i % 3 * 0.9f) + (i / 3 * 8f), 0.4f, -3f - (i % 2));
            crate.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.8f, 0.8f, 0.8f)), SharedMaterial = wood });
        }
    }
}
