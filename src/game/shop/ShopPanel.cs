using System.Globalization;
using System.Text;
using Data;
using Fletch.Platform.Scene;
using Infrastructure.Services;

namespace UI.Shop;

// Imported inside the namespace: the toolkit's namespace Brask would otherwise hide the class SDK.Brask.
using SDK;

/// <summary>
/// One tab of the shop: builds its item buttons and carries out what a click on one means — buy it (for gems, for ads or not at
/// all for a level item) or select it. Every change of the progress is saved at once.
/// </summary>
public sealed class ShopPanel : Component
{
    private static readonly CompositeFormat AdPlacementFormat = CompositeFormat.Parse("shopping_in_the_store_{0}");

    /// <summary>What a bow too dear says, with the gems still missing.</summary>
    public const string NotEnoughGemsFormat = "Not enough gems: {0} more";

    /// <summary>What a bow that comes with a level says, with that level.</summary>
    public const string UnlocksAtLevelFormat = "Unlocks at level {0}";

    private static readonly System.Text.CompositeFormat NotEnoughGems = System.Text.CompositeFormat.Parse(NotEnoughGemsFormat);
    private static readonly System.Text.CompositeFormat UnlocksAtLevel = System.Text.CompositeFormat.Parse(UnlocksAtLevelFormat);

    private TypeBack _typeBack;
    private readonly Transform _content;
    private BowType[] _bowTypes = [];
    private PersistentProgress _progress = null!;
    private SaveLoad _saveLoad = null!;
    private Shop _shop = null!;
    private Hud _hud = null!;
    private readonly List<ItemShop> _itemsShop = new();

    /// <summary>The buttons in display order; empty until <see cref="Init"/>.</summary>
    public IReadOnlyList<ItemShop> ItemsShop => _itemsShop;

    public IReadOnlyList<BowType> BowTypes => _bowTypes;

    public TypeBack TypeBack => _typeBack;

    /// <summary>
    /// Creates one button per listed bow under the content node. Throws when a listed bow has no catalogue entry: the catalogue
    /// and the panels are made together, so that is a mistake to fix, not a case to play around.
    /// </summary>
    // The live record; the shop is initialised only once the progress is loaded.
    private Data.GameData Data => _progress.Progress?.GameData
        ?? throw new InvalidOperationException($"The shop panel '{Name}' is used before the progress was loaded.");

    public void Init(DataShopItems dataShopItems, Template itemShopPrefab, PersistentProgress progress, Shop shop, SaveLoad saveLoad, Hud hud)
    {
        _shop = shop;
        _hud = hud;
        _progress = progress;
        _saveLoad = saveLoad;
        for (var i = 0; i < _bowTypes.Length; i++)
        {
            var bowType = _bowTypes[i];
            var entry = dataShopItems.GetDataItem(bowType)
                ?? throw new InvalidOperationException($"The shop panel '{SceneObject.Name}' lists {bowType}, which the catalogue does not sell.");
            var copy = Engine.Instantiate(itemShopPrefab, _content);
            copy.Name = $"Item {bowType}";
            var item = copy.GetComponent<ItemShop>()
                ?? throw new InvalidOperationException($"Template '{itemShopPrefab.Name}' has no {nameof(ItemShop)}.");
            item.Init(entry, progress, shop, _typeBack);
            _itemsShop.Add(item);
            Subscriptions.Add(h => item.ButtonPressed += h, h => item.ButtonPressed -= h, BuyOrSelect);
        }
    }

    /// <summary>What every click on an item does: nothing for the selected one, select an owned one, otherwise try to buy.</summary>
    public void BuyOrSelect(ItemShop itemShop)
    {
        var data = Data;
        var bow = (int)itemShop.Item.BowType;
        if (bow == data.CurrentItem)
        {
            return;
        }

        if (data.PurchasedItems.Contains(bow))
        {
            SelectItem(itemShop);
        }
        else
        {
            BuyItem(itemShop);
        }
    }

    public void BuyItem(ItemShop itemShop)
    {
        switch (itemShop.Item.PurchaseFor)
        {
            case PurchaseFor.ForAd:
                var placement = string.Format(CultureInfo.InvariantCulture, AdPlacementFormat, itemShop.Item.BowType);
                Brask.AdvertisingReward(placement, () => BuyForAdAndSelect(itemShop), null);
                break;
            case PurchaseFor.ForGems:
                BuyAndSelectForGems(itemShop);
                // Refreshed even when the purchase failed: the counter may lag behind gems earned elsewhere.
                _hud.Gems.UpdateGemsCount(_progress);
                _shop.RefreshGems();
                break;
            case PurchaseFor.ForLevel:
                _shop.ShowNotice(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnlocksAtLevel, itemShop.Item.Price));
                break;
        }
    }

    public void BuyAndSelectForGems(ItemShop itemShop)
    {
        var data = Data;
        var price = itemShop.Item.Price;
        if (data.GemsCount < price)
        {
            _shop.ShowNotice(string.Format(System.Globalization.CultureInfo.InvariantCulture, NotEnoughGems, price - data.GemsCount));
            return;
        }

        data.GemsCount -= price;
        data.PurchasedItems.Add((int)itemShop.Item.BowType);
        itemShop.PurchasedItem();
        SelectItem(itemShop);
    }

    /// <summary>Counts one finished rewarded ad for the item; the ad that brings the counter to the price unlocks and selects it.</summary>
    public void BuyForAdAndSelect(ItemShop itemShop)
    {
        var data = Data;
        var bow = (int)itemShop.Item.BowType;
        if (bow < 0 || bow >= data.AdvertisementViewed.Length)
        {
            throw new InvalidOperationException($"{itemShop.Item.BowType} has no ad counter, so it cannot be sold for ads.");
        }

        data.AdvertisementViewed[bow] = Saturating.Add(data.AdvertisementViewed[bow], 1);
        itemShop.UpdateAdPrice(itemShop.Item.Price);
        _saveLoad.SaveProgress();
        if (data.AdvertisementViewed[bow] == itemShop.Item.Price)
        {
            data.PurchasedItems.Add(bow);
            itemShop.PurchasedItem();
            SelectItem(itemShop);
        }
    }

    /// <summary>
    /// Grants the first level item priced <paramref name="level"/> that is not owned yet and selects it; null when there is
    /// none. A level can be reached more than once (the victory screen left without going on, a cheat), and an owned bow
    /// is neither listed twice nor taken back into hand over the player's own choice.
    /// </summary>
    public ItemShop? BuyAndSelectForLevel(int level)
    {
        var button = ItemForLevel(level);
        if (button == null)
        {
            return null;
        }

        Data.PurchasedItems.Add((int)button.Item.BowType);
        button.PurchasedItem();
        SelectItem(button);
        return button;
    }

    /// <summary>The item <see cref="BuyAndSelectForLevel"/> would grant for <paramref name="level"/>, without granting it.</summary>
    public ItemShop? ItemForLevel(int level)
    {
        for (var i = 0; i < _itemsShop.Count; i++)
        {
            var button = _itemsShop[i];
            if (button.Item.PurchaseFor == PurchaseFor.ForLevel && button.Item.Price == level
                && !Data.PurchasedItems.Contains((int)button.Item.BowType))
            {
                return button;
            }
        }

        return null;
    }

    public void SelectItem(ItemShop itemShop)
    {
        _shop.CurrentItem?.Unselect();
        itemShop.Select();
        Data.CurrentItem = (int)itemShop.Item.BowType;
        _saveLoad.SaveProgress();
        _shop.ItemSelectedInvoke(itemShop);
    }

    /// <summary>Whether some unowned gem item of this panel costs at most <paramref name="gemsCount"/>.</summary>
    public bool HaveMoneyToBuy(int gemsCount)
    {
        for (var i = 0; i < _itemsShop.Count; i++)
        {
            var item = _itemsShop[i];
            if (!item.Purchased && item.Item.PurchaseFor == PurchaseFor.ForGems && item.Item.Price <= gemsCount)
            {
                return true;
            }
        }

        return false;
    }

    internal ShopPanel(TypeBack typeBack, Transform content, BowType[] bowTypes)
    {
        _typeBack = typeBack;
        _content = content;
        _bowTypes = bowTypes;
    }

}
