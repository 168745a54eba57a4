/*
 * Turns a held pointer into repeated shots. Each ShotProcessing call adds the frame's real time to
 * one timer; once that passes the fire rate, the call shoots, creates the next arrow and restarts
 * the timer. Presses that the UiPressGuard ignores neither draw nor fire.
 */
using Fletch.Platform;
using Infrastructure;
using Player;

namespace Weapon;

/// <summary>
/// Fires on its own every <see cref="FireRate"/> seconds of real time while the pointer is held, and never slows time: the
/// crossbow levels are about volume of fire, not aiming in slow motion.
/// </summary>
public sealed class Crossbow : IWeapon
{
    private readonly Engine _engine;
    private readonly PlayerShooting _playerShooting;
    private readonly float _fireRate;
    private float _stretchedTime;
    private readonly UiPressGuard _releaseFinger;

    public Crossbow(float fireRate, bool releaseFinger, PlayerShooting playerShooting)
    {
        _fireRate = fireRate;
        _releaseFinger = new UiPressGuard(releaseFinger);
        _playerShooting = playerShooting;
        _engine = playerShooting.Engine;
    }

    public event Action<bool>? ButtonDown;

    public float FireRate => _fireRate;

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
        }

        if (input.GetPointer() && _releaseFinger.IsReleased)
        {
            // Zero marks a new draw; later frames of the same draw skip the signal.
            if (_stretchedTime == 0f)
            {
                _playerShooting.DrawingBowstringInvoke(true);
            }

            _stretchedTime += _engine.Time.UnscaledDeltaTime;
            if (_stretchedTime > _fireRate)
            {
                // The excess is dropped, not carried over: at a rate of 0.25 with frames of 0.1 s,
                // the shot comes on the third frame, at 0.3, and counting restarts from 0.
                _stretchedTime = 0f;
                _playerShooting.Shoot();
                _playerShooting.CreateArrow();
                _playerShooting.DrawingBowstringInvoke(false);
            }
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
        _playerShooting.DrawingBowstringInvoke(false);
        // A partial draw is lost on release, so quick taps don't add up to a shot.
        _stretchedTime = 0f;
    }
}
