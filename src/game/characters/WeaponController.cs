using System.Diagnostics.CodeAnalysis;
using Fletch.Platform.Scene;

namespace CharacterLevel;

/// <summary>
/// Which of the weapon models on an enemy's hand is shown, and the relay of the shooting clip's firing moment. Sits on the
/// animator's object so that the clip's event reaches it.
/// </summary>
public class WeaponController : Component
{
    private TypeWeapon _typeWeapon;
    private Transform? _shotPoint;
    private Sound.GameAudio? _audio;
    private Weapon[] _weapons = Array.Empty<Weapon>();

    /// <summary>Raised with the muzzle when the shooting clip fires.</summary>
    public event Action<Transform>? EnemyHasFiredShot;

    /// <summary>The weapon this enemy holds.</summary>
    public TypeWeapon TypeWeapon
    {
        get => _typeWeapon;
        set => _typeWeapon = value;
    }

    /// <summary>The muzzle: where shots start and which way they go.</summary>
    public Transform? ShotPoint
    {
        get => _shotPoint;
        set => _shotPoint = value;
    }

    /// <summary>The models on the hand, one per kind.</summary>
    public Weapon[] Weapons
    {
        get => _weapons;
        set => _weapons = value ?? Array.Empty<Weapon>();
    }

    /// <summary>Shows exactly the models whose kind is <see cref="TypeWeapon"/>; run when the enemy is put together.</summary>
    public void ShowHeldWeapon()
    {
        for (var i = 0; i < _weapons.Length; i++)
        {
            _weapons[i].SceneObject.SetActive(_weapons[i].TypeWeapon == _typeWeapon);
        }
    }

    [SuppressMessage("Style", "IDE0051", Justification = "Called by animation events")]
    private void ShotEvent()
    {
        if (_shotPoint != null)
        {
            if (_typeWeapon == TypeWeapon.Gun)
            {
                _audio ??= Sound.GameAudio.For(Engine);
                _audio.PlayAt(Sound.GameSound.Gunshot, _shotPoint.Position);
            }

            EnemyHasFiredShot?.Invoke(_shotPoint);
        }
    }
}
