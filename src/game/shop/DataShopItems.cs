namespace UI.Shop;

/// <summary>The shop catalogue, bound once for the whole run. Every bow a panel lists must have an entry.</summary>
public sealed class DataShopItems
{
    private readonly DataShopItem[] _dataShopItems;

    public DataShopItems(IEnumerable<DataShopItem> items)
    {
        _dataShopItems = items.ToArray();
    }

    public IReadOnlyList<DataShopItem> Items => _dataShopItems;

    /// <summary>The first entry for <paramref name="bowType"/>, or null.</summary>
    public DataShopItem? GetDataItem(BowType bowType)
    {
        for (var i = 0; i < _dataShopItems.Length; i++)
        {
            if (_dataShopItems[i].BowType == bowType)
            {
                return _dataShopItems[i];
            }
        }

        return null;
    }
}
