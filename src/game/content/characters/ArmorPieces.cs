namespace Content;

/// <summary>Which armour pieces an enemy wears.</summary>
[Flags]
public enum ArmorPieces
{
    /// <summary>None.</summary>
    None = 0,

    /// <summary>A steel helmet with a crest that comes off on its own.</summary>
    Helmet = 1,

    /// <summary>A plate over the chest.</summary>
    ChestPlate = 2,

    /// <summary>A round shield on the left forearm.</summary>
    Shield = 4,
}
