using UI.Shop;

namespace Content;

/// <summary>
/// What the shop sells. The first tab mixes cheap gem bows, short ad unlocks and the level rewards (level grants are only looked
/// up in the first tab); the second tab holds the dearer skins. No ad item uses <see cref="BowType.White"/>: the progress keeps
/// ad counters for values 0 to 11 only.
/// </summary>
public static class ShopCatalogue
{
    /// <summary>The bows of the first tab, in display order.</summary>
    public static readonly BowType[] FirstTab = [BowType.Simple, BowType.Blue, BowType.Green, BowType.Grey, BowType.Red, BowType.Turquoise];

    /// <summary>The bows of the second tab, in display order.</summary>
    public static readonly BowType[] SecondTab = [BowType.Yellow, BowType.Brown, BowType.Orange, BowType.Violet, BowType.Rainbow, BowType.White];

    private static readonly (BowType Bow, PurchaseFor For, int Price)[] Entries =
    [
        (BowType.Simple, PurchaseFor.ForGems, 0),
        (BowType.Blue, PurchaseFor.ForGems, 300),
        (BowType.Green, PurchaseFor.ForAd, 3),
        (BowType.Grey, PurchaseFor.ForLevel, 5),
        (BowType.Red, PurchaseFor.ForGems, 800),
        (BowType.Turquoise, PurchaseFor.ForLevel, 15),
        (BowType.Yellow, PurchaseFor.ForGems, 1200),
        (BowType.Brown, PurchaseFor.ForAd, 4),
        (BowType.Orange, PurchaseFor.ForGems, 1800),
        (BowType.Violet, PurchaseFor.ForAd, 6),
        (BowType.Rainbow, PurchaseFor.ForGems, 5000),
        (BowType.White, PurchaseFor.ForGems, 2500),
    ];

    /// <summary>A new catalogue of all twelve skins, each with its drawn icon.</summary>
    public static DataShopItems Create()
    {
        var items = new DataShopItem[Entries.Length];
        for (var i = 0; i < Entries.Length; i++)
        {
            var (bow, purchaseFor, price) = Entries[i];
            items[i] = new DataShopItem { BowType = bow, PurchaseFor = purchaseFor, Price = price, Icon = BowIcons.Icon(bow) };
        }

        return new DataShopItems(items);
    }
}
