using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>Marks a weapon model on an enemy's hand with its kind.</summary>
public class Weapon : Component
{
    private TypeWeapon _typeWeapon;

    /// <summary>The kind of this model.</summary>
    public TypeWeapon TypeWeapon
    {
        get => _typeWeapon;
        set => _typeWeapon = value;
    }
}
