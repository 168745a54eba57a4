namespace UI.Shop;

/// <summary>How a catalogue item is obtained; fixed per item.</summary>
public enum PurchaseFor
{
    ForGems = 0,
    ForAd = 1,
    ForLevel = 2,
}
