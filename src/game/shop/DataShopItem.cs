using Fletch.Platform.UI;

namespace UI.Shop;

/// <summary>
/// One catalogue entry. <see cref="Price"/> means gems for <see cref="PurchaseFor.ForGems"/>, rewarded ads to watch for
/// <see cref="PurchaseFor.ForAd"/> and the level that grants it for <see cref="PurchaseFor.ForLevel"/>.
/// </summary>
public sealed class DataShopItem
{
    public BowType BowType { get; init; }

    /// <summary>Shown on the item button; without one the button keeps the picture it was built with.</summary>
    public UISprite? Icon { get; init; }

    public int Price { get; init; }

    public PurchaseFor PurchaseFor { get; init; }
}
