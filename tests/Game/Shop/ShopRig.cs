using Content;
using Data;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Serialization;
using Fletch.Platform.Storage;
using Fletch.Platform.UI;
using Infrastructure.Services;
using UI;
using UI.Shop;

namespace Fletch.Tests.Game.Shop;

/// <summary>
/// The shop created the way start-up creates it — HUD, catalogue and preview bound in the process-wide container, the shop
/// initialised with a progress and a save service writing to a temporary folder — and a scripted finger to press it.
/// </summary>
internal sealed class ShopRig : IDisposable
{
    private const string Untouched = "untouched";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-shop-" + Guid.NewGuid().ToString("N"));

    public ShopRig(Action<GameData>? prepare = null, DataShopItems? catalogue = null)
    {
        Host = new HeadlessHost(new EngineOptions { DataDirectory = _folder });
        var container = Host.Engine.Container;
        Progress = new PersistentProgress { Progress = new PlayerProgress(GameData.FirstLevel) };
        prepare?.Invoke(Data);
        SaveLoad = new SaveLoad(Progress, Host.Engine.Store!, Host.Engine.Log);
        Hud = container.Instantiate<Hud>(ScreenTemplates.Hud());
        container.BindInstance(Hud);
        container.BindInstance(catalogue ?? TestCatalogue());
        Preview = container.Instantiate<ShopViewCamera>(ShopTemplates.ShopViewCamera());
        container.BindInstance(Preview);
        Shop = container.Instantiate<global::UI.Shop.Shop>(ShopTemplates.Shop());
        Shop.Init(Progress, SaveLoad);
        Shop.ItemSelected += item => Selections.Add(item.Item.BowType);
        Hud.ShowPanel(7, Data.GemsCount, Shop.HaveMoneyToBuy(Data.GemsCount));
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public PersistentProgress Progress { get; }

    public GameData Data => Progress.Progress!.GameData;

    public SaveLoad SaveLoad { get; }

    public Hud Hud { get; }

    public ShopViewCamera Preview { get; }

    public global::UI.Shop.Shop Shop { get; }

    /// <summary>The bow of every <c>ItemSelected</c> raised since the rig was made.</summary>
    public List<BowType> Selections { get; } = new();

    /// <summary>
    /// The catalogue the tests play with: the real panels' bows at prices chosen for the cases — Blue for exactly 300 gems, Green
    /// for 3 ads, Grey at level 5 — and a level item in the second tab, which level grants must not reach.
    /// </summary>
    public static DataShopItems TestCatalogue() => new(
    [
        new DataShopItem { BowType = BowType.Simple, PurchaseFor = PurchaseFor.ForGems, Price = 0 },
        new DataShopItem { BowType = BowType.Blue, PurchaseFor = PurchaseFor.ForGems, Price = 300 },
        new DataShopItem { BowType = BowType.Green, PurchaseFor = PurchaseFor.ForAd, Price = 3 },
        new DataShopItem { BowType = BowType.Grey, PurchaseFor = PurchaseFor.ForLevel, Price = 5 },
        new DataShopItem { BowType = BowType.Red, PurchaseFor = PurchaseFor.ForGems, Price = 800 },
        new DataShopItem { BowType = BowType.Turquoise, PurchaseFor = PurchaseFor.ForLevel, Price = 15 },
        new DataShopItem { BowType = BowType.Yellow, PurchaseFor = PurchaseFor.ForGems, Price = 1200 },
        new DataShopItem { BowType = BowType.Brown, PurchaseFor = PurchaseFor.ForAd, Price = 4 },
        new DataShopItem { BowType = BowType.Orange, PurchaseFor = PurchaseFor.ForLevel, Price = 9 },
        new DataShopItem { BowType = BowType.Violet, PurchaseFor = PurchaseFor.ForAd, Price = 6 },
        new DataShopItem { BowType = BowType.Rainbow, PurchaseFor = PurchaseFor.ForGems, Price = 5000 },
        new DataShopItem { BowType = BowType.White, PurchaseFor = PurchaseFor.ForGems, Price = 2500 },
    ]);

    public ItemShop Item(BowType bowType)
    {
        foreach (var panel in Shop.Shops)
        {
            foreach (var item in panel.ItemsShop)
            {
                if (item.Item.BowType == bowType)
                {
                    return item;
                }
            }
        }

        throw new InvalidOperationException($"No button for {bowType}.");
    }

    /// <summary>Opens the shop with the HUD's button.</summary>
    public void Open() => Tap(Hud.ShopButton);

    public void Tap(Button button)
    {
        Host.Step();
        Assert.True(button.SceneObject.ActiveInHierarchy, $"'{button.SceneObject.Name}' is not on screen.");
        Host.Input.PressAt(button.RectTransform.ScreenRect.Center).Release();
        Host.RunUntilInputIdle();
        Host.Step();
    }

    public void Tap(BowType bowType) => Tap(Item(bowType).Button);

    /// <summary>Marks the stored progress, so a later read shows whether anything was saved since.</summary>
    public void MarkStore()
    {
        Host.Engine.Store!.SetString(SaveLoad.ProgressKey, Untouched);
        Host.Step();
    }

    /// <summary>The progress as the disk holds it now, read by a fresh store; null when nothing was saved since <see cref="MarkStore"/>.</summary>
    public GameData? Stored()
    {
        var store = new KeyValueStore(Path.Combine(_folder, KeyValueStore.FileName), new Log());
        var json = store.GetString(SaveLoad.ProgressKey);
        return json == Untouched ? null : JsonRecords.FromJson<PlayerProgress>(json)!.GameData;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
