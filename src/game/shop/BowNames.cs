namespace UI.Shop;

/// <summary>The names players see for the bow skins.</summary>
public static class BowNames
{
    private static readonly string[] Names =
    [
        "", "Hunter", "Ocean", "Forest", "Stone", "Ember", "Lagoon", "Sun", "Oak", "Tiger", "Rainbow", "Amethyst", "Ivory",
    ];

    /// <summary>The display name of <paramref name="bowType"/>; empty for values outside the enumeration.</summary>
    public static string Of(BowType bowType)
    {
        var index = (int)bowType;
        return index >= 0 && index < Names.Length ? Names[index] : string.Empty;
    }
}
