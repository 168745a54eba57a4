using System.Globalization;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.UI;
using Infrastructure;
using Infrastructure.Services;
using Level;
using Module.CheatMenu;
using StaticData;
using UI;
using UI.Shop;

namespace Fletch.Sandbox;

/// <summary>
/// The cheat menu of this project, for people who test and tune the game (<c>fletch --cheats</c>): every bow, jumping to a
/// level, gems and boosts on demand, the time scale and aim sensitivity, the frame-rate overlay and the sky colour. The game's
/// services are looked up when a cheat is used, so the menu can exist before start-up has bound them; a cheat that needs
/// something not there yet says so in the log and does nothing.
/// </summary>
public sealed class ProjectCheatContent : CheatContent
{
    public const int GemsPerClick = 1000;

    public const string ChooseLevelPrompt = "Choose a level";

    public const float MinTimeScale = 0.1f;

    public const float MaxTimeScale = 2f;

    public const float MinSensitivity = 0.2f;

    public const float MaxSensitivity = 10f;

    public const float DefaultSensitivity = 2f;

    private readonly GameStaticData _staticData;
    private readonly ProjectCheatsKeeper _keeper;
    private FpsOverlay? _fpsOverlay;

    public ProjectCheatContent(Engine engine, GameStaticData staticData)
        : base(engine)
    {
        _staticData = staticData;
        _keeper = engine.Scenes.PersistentScene.CreateObject("Project Cheats").AddComponent(new ProjectCheatsKeeper());
        // The dropdown shows its first entry until something is chosen, and choosing what it shows is no choice: a prompt
        // first makes every level a choice, the first one included.
        var levels = new object[staticData.Levels.Count + 1];
        levels[0] = ChooseLevelPrompt;
        for (var i = 0; i < staticData.Levels.Count; i++)
        {
            levels[i + 1] = staticData.Levels[i];
        }

        AddWidget(new CheatMenuDropdown.Data(OnLevelChosen, "Load level", levels));
        AddWidget(new CheatMenuInputField.Data(LoadLevelNumber, "Load level number", InputContentType.IntegerNumber));
        AddWidget(new CheatMenuButton.Data(AddGems, $"Add {GemsPerClick} gems"));
        AddWidget(new CheatMenuButton.Data(AddBoosts, $"Add {LevelController.BoostPackSize} boosts"));
        AddWidget(new CheatMenuSlider.Data(SetTimeScale, "Time scale", MinTimeScale, MaxTimeScale, 1f));
        AddWidget(new CheatMenuSlider.Data(SetSensitivity, "Aim sensitivity", MinSensitivity, MaxSensitivity, DefaultSensitivity));
        AddWidget(new CheatMenuButton.Data(ToggleFpsOverlay, "Frame-rate overlay on/off"));
        AddWidget(new CheatMenuColorPicker.Data(SetSkyColor, "Sky colour", new RenderSettings().SkyColor));
    }

    /// <summary>Builds the content and shows the menu (closed) over whatever runs in <paramref name="engine"/>.</summary>
    public static ProjectCheatContent Install(Engine engine, GameStaticData staticData)
    {
        var content = new ProjectCheatContent(engine, staticData);
        CheatsManager.Initialize(content);
        return content;
    }

    /// <summary>Owns every bow the shop sells; each is selected in turn, so the last one ends up in hand.</summary>
    public override void OnUnlockAll()
    {
        var shop = Engine.Container.TryResolve<Shop>();
        var data = Progress();
        if (shop == null || !shop.IsInitialized || data == null)
        {
            Unavailable("Unlock all", "the shop");
            return;
        }

        for (var p = 0; p < shop.Shops.Count; p++)
        {
            var panel = shop.Shops[p];
            for (var i = 0; i < panel.ItemsShop.Count; i++)
            {
                var item = panel.ItemsShop[i];
                var bow = (int)item.Item.BowType;
                if (!data.PurchasedItems.Contains(bow))
                {
                    data.PurchasedItems.Add(bow);
                }

                if (!item.Purchased)
                {
                    item.PurchasedItem();
                }

                // Selecting saves the progress and hands the bow to the level.
                panel.SelectItem(item);
            }
        }
    }

    /// <summary>Loads the level at <paramref name="index"/> of the level list, in the cycle the player is in.</summary>
    public void LoadLevelAt(int index)
    {
        var data = Progress();
        if (data == null || index < 0 || index >= _staticData.Levels.Count)
        {
            Unavailable("Load level", "the progress");
            return;
        }

        var count = _staticData.GetCountLevels();
        var cycle = System.Math.Max(1, _staticData.GetCycleNumber(data.LevelNumber));
        LoadLevel((cycle - 1) * count + index + 1);
    }

    /// <summary>Loads the level with the running number in <paramref name="text"/> (1 and up; past the last level the list starts again).</summary>
    public void LoadLevelNumber(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) || number < 1)
        {
            Engine.Log.Warning($"[Cheats] '{text}' is not a level number (1 or more).");
            return;
        }

        LoadLevel(number);
    }

    public void AddGems()
    {
        var data = Progress();
        if (data == null)
        {
            Unavailable("Add gems", "the progress");
            return;
        }

        data.GemsCount += GemsPerClick;
        Save();
        var hud = Engine.Container.TryResolve<Hud>();
        var progress = Engine.Container.TryResolve<PersistentProgress>();
        if (hud != null && progress != null)
        {
            hud.Gems.UpdateGemsCount(progress);
            var shop = Engine.Container.TryResolve<Shop>();
            if (shop != null && shop.IsInitialized)
            {
                hud.ActivateShopButtonAnimation(shop.HaveMoneyToBuy(data.GemsCount));
            }
        }
    }

    /// <summary>Adds a pack of boosts; the level after this one starts with them (the boost button shows the new stock at once).</summary>
    public void AddBoosts()
    {
        var data = Progress();
        if (data == null)
        {
            Unavailable("Add boosts", "the progress");
            return;
        }

        data.CountBoosts += LevelController.BoostPackSize;
        Save();
        var hud = Engine.Container.TryResolve<Hud>();
        if (hud != null && hud.Boost.Button.SceneObject.ActiveInHierarchy)
        {
            hud.Boost.SetCount(data.CountBoosts);
        }
    }

    public void SetTimeScale(float scale) => _keeper.SetTimeScale(scale);

    public void SetSensitivity(float sensitivity) => _keeper.SetSensitivity(sensitivity);

    /// <summary>Shows or hides the frame-rate overlay, creating it the first time when the game was started without one.</summary>
    public void ToggleFpsOverlay()
    {
        _fpsOverlay ??= Engine.Container.TryResolve<FpsOverlay>();
        if (_fpsOverlay == null || _fpsOverlay.IsDestroyed)
        {
            _fpsOverlay = UIFactory.CreateFpsOverlay(Engine.Scenes.PersistentScene);
            return;
        }

        var root = _fpsOverlay.GetComponentInParent<Canvas>()?.SceneObject ?? _fpsOverlay.SceneObject;
        root.SetActive(!root.ActiveSelf);
    }

    /// <summary>Paints the sky of the level on screen (the next level brings its own); fog that matched the sky follows it.</summary>
    public void SetSkyColor(Color color)
    {
        var settings = RenderWorld.For(Engine).Settings;
        if (settings.FogColor == settings.SkyColor)
        {
            settings.FogColor = color;
        }

        settings.SkyColor = color;
    }

    // Entry 0 of the dropdown is the prompt.
    private void OnLevelChosen(int entry)
    {
        if (entry > 0)
        {
            LoadLevelAt(entry - 1);
        }
    }

    private void LoadLevel(int levelNumber)
    {
        var data = Progress();
        var loader = Engine.Container.TryResolve<SceneLoader>();
        var count = _staticData.GetCountLevels();
        if (data == null || loader == null || count == 0)
        {
            Unavailable("Load level", "the scene loader");
            return;
        }

        data.LevelNumber = levelNumber;
        data.Level = _staticData.Levels[(levelNumber - 1) % count];
        Save();
        if (string.Equals(loader.GetCurrentScene(), data.Level, StringComparison.Ordinal))
        {
            loader.RestartLevel();
        }
        else
        {
            loader.Load(data.Level);
        }
    }

    private Data.GameData? Progress() => Engine.Container.TryResolve<PersistentProgress>()?.Progress?.GameData;

    private void Save() => Engine.Container.TryResolve<SaveLoad>()?.SaveProgress();

    private void Unavailable(string cheat, string what) =>
        Engine.Log.Warning($"[Cheats] {cheat} needs {what}, which the game has not started yet.");
}
