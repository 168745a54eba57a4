namespace CharacterLevel;

/// <summary>A character the player must shoot; its optional jumper, activity and weapon are reached from here.</summary>
public class Enemy : Character
{
    private EnemyJump? _enemyJump;
    private ActivityWithinSituation? _activityWithinSituation;
    private WeaponController? _weaponController;

    /// <summary>The jumper, or null for an enemy that never hops.</summary>
    public EnemyJump? EnemyJump
    {
        get => _enemyJump;
        set => _enemyJump = value;
    }

    /// <summary>The activity started when its situation begins, or null.</summary>
    public ActivityWithinSituation? ActivityWithinSituation
    {
        get => _activityWithinSituation;
        set => _activityWithinSituation = value;
    }

    /// <summary>The held weapon, or null for an unarmed enemy.</summary>
    public WeaponController? WeaponController
    {
        get => _weaponController;
        set => _weaponController = value;
    }
}
