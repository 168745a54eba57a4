namespace CharacterLevel;

/// <summary>What an enemy holds. Values are stored in level data, so they never change.</summary>
public enum TypeWeapon
{
    /// <summary>Bare hands.</summary>
    None = 0,

    /// <summary>A knife, for strikes.</summary>
    Knife = 1,

    /// <summary>A pistol, for shots.</summary>
    Gun = 2,

    /// <summary>An axe.</summary>
    Axe = 3,

    /// <summary>A stick of dynamite.</summary>
    Dynamite = 4,
}
