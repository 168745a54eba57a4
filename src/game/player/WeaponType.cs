namespace Weapon;

/// <summary>Which weapon a level hands the player; the values are stored with level data.</summary>
public enum WeaponType
{
    Bow = 0,
    Crossbow = 1,
}
