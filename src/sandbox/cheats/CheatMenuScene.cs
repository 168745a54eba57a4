using Content;
using Fletch.Platform;
using Fletch.Platform.Scene;
using Module.CheatMenu;
using StaticData;
using UI;

namespace Fletch.Sandbox;

/// <summary>
/// A look at the cheat menu over the HUD of level 7 on the screens' little range: "CheatMenu" with the menu closed,
/// "CheatMenu.Open" with the panel open at the top and "CheatMenu.Open.End" scrolled to its last widgets, for screenshots.
/// Cheats that need a running game only write to the log here.
/// </summary>
public static class CheatMenuScene
{
    public const string SceneName = "CheatMenu";

    public static void Register(Engine engine, GameStaticData staticData)
    {
        engine.Scenes.Register(SceneName, scene => Build(scene, staticData, open: false, scrolled: false));
        engine.Scenes.Register(SceneName + ".Open", scene => Build(scene, staticData, open: true, scrolled: false));
        engine.Scenes.Register(SceneName + ".Open.End", scene => Build(scene, staticData, open: true, scrolled: true));
    }

    private static void Build(Scene scene, GameStaticData staticData, bool open, bool scrolled)
    {
        ScreensScene.BuildBackdrop(scene);
        var hud = scene.Add(ScreenTemplates.Hud().Build()).GetComponent<Hud>()!;
        scene.CreateObject("Preview").AddComponent(new CheatMenuPreview(hud, staticData, open, scrolled));
    }

    private sealed class CheatMenuPreview(Hud hud, GameStaticData staticData, bool open, bool scrolled) : Component
    {
        private bool _installed;

        protected override void Start()
        {
            hud.ShowPanel(7, 1250, shopButtonAnimation: false);
            hud.ShowShopButton();
            if (CheatsManager.Content == null)
            {
                ProjectCheatContent.Install(Engine, staticData);
                _installed = true;
            }

            if (open && CheatsManager.CheatPanel is { } menu)
            {
                menu.ShowCheatPanel();
                if (scrolled && menu.WidgetsRoot.SceneObject.GetComponentInParent<Fletch.Platform.UI.ScrollRect>() is { } scroll)
                {
                    StartRoutine(ScrollToEnd(scroll));
                }
            }
        }

        protected override void OnDestroy()
        {
            if (_installed)
            {
                CheatsManager.Deinitialize();
            }
        }

        // The column has its height once it has been laid out on a frame with the panel shown.
        private static IEnumerator<Fletch.Platform.Routines.Wait> ScrollToEnd(Fletch.Platform.UI.ScrollRect scroll)
        {
            yield return Fletch.Platform.Routines.Wait.Frames(2);
            scroll.NormalizedPosition = new System.Numerics.Vector2(0f, 1f);
        }
    }
}
