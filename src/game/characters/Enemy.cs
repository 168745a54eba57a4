namespace CharacterLevel;

/// <summary>A character the player must shoot; its optional jumper, activity and weapon are reached from here.</summary>
public class Enemy : Character
{
    private WeaponController? _weaponController;

    /// <summary>The held weapon, or null for an unarmed enemy.</summary>
    public WeaponController? WeaponController
    {
        get => _weaponController;
        set => _weaponController = value;
    }
}
