/*
 * Registers three scenes that each open one toolkit view over an empty meadow. Build sets the sky,
 * the camera and the ground, then adds a ToolkitPreview that is told by an AdTypes value what to
 * open. The preview's Start either shows the consent panel at once or asks for the house ads to be
 * loaded, and its Update then asks every frame until the wanted ad is ready and shows it once.
 */
using System.Numerics;
using Brask.BraskToolKit.Runtime;
using Brask.BraskToolKit.Runtime.Local;
using Content;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Fletch.Sandbox;

/// <summary>
/// Development scenes that open the toolkit's views at once, for screenshots: "Toolkit.Interstitial" and
/// "Toolkit.Rewarded" (a house ad as soon as one has loaded) and "Toolkit.Consent" (the consent panel). They need the
/// toolkit's local services, which the desktop host installs.
/// </summary>
public static class ToolkitScene
{
    public const string SceneName = "Toolkit";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName + ".Interstitial", scene => Build(scene, AdTypes.Interstitial));
        engine.Scenes.Register(SceneName + ".Rewarded", scene => Build(scene, AdTypes.Rewarded));
        // Banner stands for the consent panel here: no banner is shown, and ToolkitPreview takes
        // this value as its sign to open the panel.
        engine.Scenes.Register(SceneName + ".Consent", scene => Build(scene, AdTypes.Banner));
    }

    private static void Build(Scene scene, AdTypes opening)
    {
        // Sky and fog are set on the render world that belongs to the engine, not on an object of
        // this scene.
        var world = RenderWorld.For(scene.Engine);
        world.Settings.SkyColor = new Color(0.55f, 0.78f, 0.98f);
        world.Settings.FogEnabled = false;
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 1.7f, 6f);
        cameraObject.AddComponent(new Camera { FieldOfView = 55f, ClearMode = CameraClearMode.Sky });
        var grass = new Material("Grass") { Color = new Color(0.42f, 0.72f, 0.32f) };
        scene.CreateObject("Ground").AddComponent(new MeshRenderer { Mesh = Primitives.Plane(60f, 60f), SharedMaterial = grass });
        scene.CreateObject("Toolkit Preview").AddComponent(new ToolkitPreview(opening));
    }

    private sealed class ToolkitPreview : Component
    {
        private readonly AdTypes _opening;
        /// <summary>
        /// True once there is nothing left to do: a view was opened, or there are no ads to open.
        /// Update returns at once from then on.
        /// </summary>
        private bool _opened;

        public ToolkitPreview(AdTypes opening)
        {
            _opening = opening;
        }

        protected override void Start()
        {
            // Null both when no ToolkitPlatform is bound and when it has no ads. The consent
            // branch does not use it, so the panel opens without the ad service.
            var ads = Engine.Container.TryResolve<ToolkitPlatform>()?.Ads;
            if (_opening == AdTypes.Banner)
            {
                var settings = SDKSettings.Instance;
                var panel = Engine.Instantiate(ConsentTemplates.ConsentPanel());
                // Without settings the panel is set up with an empty link instead of failing.
                panel.GetComponent<UserConsentUI>()!.SetUp(settings?.userConcentSettings.privacyPolicyLink ?? string.Empty, null);
                _opened = true;
                return;
            }

            if (ads == null)
            {
                Log.Warning("The toolkit's local services are not installed: no ad to show.");
                _opened = true;
                return;
            }

            // The SDK is initialised before anything is loaded. Both kinds are requested whichever
            // one is to open; Update picks by _opening.
            ads.InitializeSdk();
            ads.LoadInterstitial("house-interstitial");
            ads.LoadRewardedAd("house-rewarded");
        }

        protected override void Update()
        {
            if (_opened)
            {
                return;
            }

            // Resolve and the "!" rely on Start: if the platform or its ads were missing, _opened
            // is already true and this line is not reached.
            var ads = Engine.Container.Resolve<ToolkitPlatform>().Ads!;
            // Loading may take some frames, so an ad that is not ready changes nothing and is
            // asked for again next frame.
            if (_opening == AdTypes.Interstitial && ads.IsInterstitialReady("house-interstitial"))
            {
                ads.ShowInterstitial("house-interstitial", "preview");
                // Set with the show call, so that the next frame does not show the ad a second
                // time.
                _opened = true;
            }
            else if (_opening == AdTypes.Rewarded && ads.IsRewardedAdReady("house-rewarded"))
            {
                ads.ShowRewardedAd("house-rewarded", "preview");
                _opened = true;
            }
        }
    }
}
