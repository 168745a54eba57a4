namespace Weapon;

/// <summary>A hold-and-release weapon driven once per tick by <see cref="Player.PlayerShooting"/>.</summary>
public interface IWeapon
{
    /// <summary>True when a press is accepted, false when it ends. Path travel stops turning the player while it is down.</summary>
    event Action<bool>? ButtonDown;

    /// <summary>Seconds of real time the press must be held before a shot.</summary>
    float FireRate { get; }

    /// <summary>Reads the pointer and shoots; called once per tick while shooting is allowed.</summary>
    void ShotProcessing();
}
