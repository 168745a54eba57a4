namespace Content;

/// <summary>What a character has on its head.</summary>
public enum Headwear
{
    ShortHair,
    Bald,
    BaldRing,
    Bandana,
    WideHat,
    Mohawk,
    Beanie,
    Hood,
    Cap,
    Ponytail,
    Headband,
    SunHat,
    StrawHat,
}
