/*
 * Fills the process-wide container with the game's services and screens. InstallBindings runs one
 * step per service, and later steps use what earlier ones left in the container or in _hud: the
 * scene loader needs the HUD, and the pause step needs the final screens, the HUD and the scene
 * loader. GameStartup calls it when "Init" first loads and skips it once a SceneLoader is bound.
 * The component also serves as the scene loader's coroutine runner, so its object has to outlive
 * scene changes.
 */
using Data;
using Fletch.Platform;
using Fletch.Platform.Injection;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Infrastructure.Services;
using Infrastructure.States;
using StaticData;
using UI;
using UI.Shop;

namespace Infrastructure;

/// <summary>
/// The process-wide installer: binds every global service and creates the persistent screens, in a fixed order, then lives
/// for the whole process as the runner of the scene loader's routines.
/// </summary>
public sealed class BootstrapInstaller : Component, ICoroutineRunner
{
    private readonly Template? _fpsOverlay;
    private readonly Template _finalScreens;
    private readonly Template _shop;
    private readonly GameStaticData _gameStaticData;
    private readonly DataShopItems _dataShopItems;
    private readonly Template _shopViewCamera;
    private readonly bool _isFPS;
    private readonly Template? _pauseMenu;
    private readonly bool _keepWindowMode;
    private Template _hudTemplate;
    /// <summary>
    /// Set by HudInstaller and read by the scene loader and pause steps, which therefore have to
    /// come after it.
    /// </summary>
    private Hud? _hud;

    public BootstrapInstaller(Template? fpsOverlay, Template finalScreens, Template hud, Template shop, GameStaticData gameStaticData,
        DataShopItems dataShopItems, Template shopViewCamera, bool isFPS, Template? pauseMenu = null, bool keepWindowMode = false)
    {
        _pauseMenu = pauseMenu;
        _keepWindowMode = keepWindowMode;
        _fpsOverlay = fpsOverlay;
        _finalScreens = finalScreens;
        _hudTemplate = hud;
        _shop = shop;
        _gameStaticData = gameStaticData;
        _dataShopItems = dataShopItems;
        _shopViewCamera = shopViewCamera;
        _isFPS = isFPS;
    }

    /// <summary>The HUD created during binding (null before).</summary>
    public Hud? Hud => _hud;

    /// <summary>
    /// The routine belongs to this component, which GameStartup puts on an object in the persistent
    /// scene, so loading another scene does not end it.
    /// </summary>
    public RoutineHandle StartCoroutine(IEnumerator<Wait> routine) => StartRoutine(routine);

    /// <summary>Makes the bindings in their fixed order into the process-wide container.</summary>
    public void InstallBindings(DiContainer container)
    {
        if (_isFPS)
        {
            FPSInstaller(container);
        }

        FinalsScreensInstaller(container);
        DataShopItemsInstaller(container);
        PersistentProgressInstaller(container);
        SaveLoadInstaller(container);
        // The state machine's constructor takes the SceneLoader and Shop bound further down, so
        // nothing may resolve it before those steps have run.
        GameStateMachineInstaller(container);
        HudInstaller(container);
        SceneLoaderInstaller(container);
        ShopViewCameraInstaller(container);
        ShopInstaller(container);
        SettingsInstaller(container);
        PauseInstaller(container);
    }

    private void FPSInstaller(DiContainer container)
    {
        if (_fpsOverlay == null || !_isFPS)
        {
            return;
        }

        var overlay = container.Instantiate(_fpsOverlay);
        // The binding's key is the runtime type of the first component, so the order of components
        // in the template decides which type can be resolved.
        container.BindInstance(overlay.Components[0].GetType(), overlay.Components[0]);
    }

    private void FinalsScreensInstaller(DiContainer container) => container.BindInstance(container.Instantiate<FinalScreens>(_finalScreens));

    private void DataShopItemsInstaller(DiContainer container) => container.BindInstance(_dataShopItems);

    /// <summary>
    /// StartLevelOnce is looked up once, here, so it has to be in the container before
    /// InstallBindings runs to have an effect.
    /// </summary>
    private static void PersistentProgressInstaller(DiContainer container) =>
        container.BindInstance(new PersistentProgress { StartLevel = container.TryResolve<StartLevelOnce>() });

    private static void SaveLoadInstaller(DiContainer container) => container.Bind<SaveLoad>();

    private static void GameStateMachineInstaller(DiContainer container) => container.Bind<GameStateMachine>();

    private void HudInstaller(DiContainer container)
    {
        _hud = container.Instantiate<Hud>(_hudTemplate);
        container.BindInstance(_hud);
    }

    /// <summary>
    /// Passes this installer as the routine runner, and throws if the step is moved ahead of
    /// HudInstaller instead of handing on a null HUD.
    /// </summary>
    private void SceneLoaderInstaller(DiContainer container) =>
        container.BindInstance(new SceneLoader(this, _gameStaticData,
            _hud ?? throw new InvalidOperationException("The HUD is bound before the scene loader."), container.Resolve<Engine>()));

    private void ShopViewCameraInstaller(DiContainer container) => container.BindInstance(container.Instantiate<ShopViewCamera>(_shopViewCamera));

    private void ShopInstaller(DiContainer container) => container.BindInstance(container.Instantiate<Shop>(_shop));

    // The overlay the command line asked for is already made; otherwise the settings make it the first time it is switched on.
    private void SettingsInstaller(DiContainer container)
    {
        var engine = container.Resolve<Engine>();
        // Finds the overlay made by FPSInstaller, so that step has to run first; without the
        // command-line flag there is none to look for.
        var existing = _isFPS ? engine.Scenes.PersistentScene.FindObjectOfType<FpsOverlay>()?.SceneObject : null;
        var template = _fpsOverlay;
        // Without an overlay template the delegate is null; otherwise the overlay is made only
        // when the delegate is called.
        Func<SceneObject>? create = template == null ? null : () =>
        {
            // Bound like the one the command line makes, so that other tools find this one instead of making a second.
            var overlay = container.Instantiate(template);
            // An existing FpsOverlay binding is kept; the new overlay is returned either way.
            if (overlay.GetComponent<FpsOverlay>() is { } readout && !container.HasBinding<FpsOverlay>())
            {
                container.BindInstance(readout);
            }

            return overlay;
        };
        container.BindInstance(new SettingsService(engine, create, existing, _keepWindowMode));
    }

    private void PauseInstaller(DiContainer container)
    {
        // Without a pause template neither PauseMenu nor GamePause is bound, so Escape and loss of
        // focus pause nothing.
        if (_pauseMenu == null)
        {
            return;
        }

        var menu = container.Instantiate<PauseMenu>(_pauseMenu);
        container.BindInstance(menu);
        // GamePause's constructor adds button listeners and registers with the engine, so creating
        // a second one would handle each Escape press twice.
        container.BindInstance(new GamePause(container.Resolve<Engine>(), menu, container.Resolve<FinalScreens>(), _hud!, container.Resolve<SceneLoader>()));
    }
}
