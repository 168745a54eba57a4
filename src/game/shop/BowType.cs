namespace UI.Shop;

/// <summary>The bow skins; the values are what the progress stores.</summary>
public enum BowType
{
    None = 0,
    Simple = 1,
    Blue = 2,
    Green = 3,
    Grey = 4,
    Red = 5,
    Turquoise = 6,
    Yellow = 7,
    Brown = 8,
    Orange = 9,
    Rainbow = 10,
    Violet = 11,
    White = 12,
}
