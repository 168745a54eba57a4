using Fletch.Platform;
using Infrastructure;
using Level;
using Player;

namespace Weapon;

/// <summary>
/// Drawn while the pointer is held, in slow motion, and fired on release once held for more than <see cref="FireRate"/> of real
/// time. Real time on purpose: slow motion must not make the player wait five times longer for a shot.
/// </summary>
public sealed class Bow : IWeapon
{
    private readonly Engine _engine;
    private readonly SlowMoSystem? _slowMoSystem;
    private readonly PlayerShooting _playerShooting;
    private readonly float _fireRate;
    private float _stretchedTime;
    private readonly UiPressGuard _releaseFinger;

    public Bow(float fireRate, bool releaseFinger, SlowMoSystem? slowMoSystem, PlayerShooting playerShooting)
    {
        _fireRate = fireRate;
        _releaseFinger = new UiPressGuard(releaseFinger);
        _slowMoSystem = slowMoSystem;
        _playerShooting = playerShooting;
        _engine = playerShooting.Engine;
    }

    public event Action<bool>? ButtonDown;

    public float FireRate => _fireRate;

    /// <summary>Real seconds the string has been held in the current draw; 0 between draws.</summary>
    public float StretchedTime => _stretchedTime;

    public void ShotProcessing()
    {
        var input = _engine.Input;
        if (_releaseFinger.PressStartsOnUi(_engine))
        {
            return;
        }

        if (input.GetPointerDown() && _releaseFinger.IsReleased)
        {
            ButtonDown?.Invoke(true);
            _slowMoSystem?.EnableSlowMo();
            _playerShooting.DrawingBowstringInvoke(true);
        }

        if (input.GetPointer() && _releaseFinger.IsReleased)
        {
            _stretchedTime += _engine.Time.UnscaledDeltaTime;
        }

        if (!input.GetPointerUp())
        {
            return;
        }

        if (_releaseFinger.EndsIgnoredPress())
        {
            return;
        }

        ButtonDown?.Invoke(false);
        if (_stretchedTime > _fireRate)
        {
            _playerShooting.Shoot();
            _playerShooting.CreateArrow();
        }

        _slowMoSystem?.DisableSlowMo();
        _playerShooting.DrawingBowstringInvoke(false);
        _stretchedTime = 0f;
    }
}
