using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Physics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Helpers.FxManager;
using Player;
using PlatformRotation = Fletch.Platform.Math.Rotation;

namespace Weapon;

/// <summary>
/// A shot fired at a resident. It flies in game time to a point two metres above its target; the first character it touches
/// falls as a ragdoll. An arrow that meets it first makes it harmless and carries it on, and either way it sticks in walls.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The flight's steps are a routine body: the scheduler disposes them as each flight ends, and they hold nothing to release.")]
public sealed class Bullet : Component, ITriggerEnterHandler
{
    private const float AimAbove = 2f;
    private const float HitEffectTime = 1f;

    private Collider? _collider;
    private FixedJoint? _fixedJoint;
    private Rigidbody? _rigidbody;
    private float _speed = 3f;
    private bool _isBulletActive = true;
    private RoutineHandle _move;
    private readonly FlightRoutine.Steps _flight;

    public Bullet() => _flight = new FlightRoutine.Steps(this);

    /// <summary>Raised once, when an arrow hits the bullet before it reached anyone.</summary>
    public event Action? BulletRenderedHarmless;

    /// <summary>The bullet's shape; a trigger in flight.</summary>
    public Collider? Collider
    {
        get => _collider;
        set => _collider = value;
    }

    /// <summary>Holds the bullet to whatever it ends up on; disabled (holding nothing) until then.</summary>
    public FixedJoint? FixedJoint
    {
        get => _fixedJoint;
        set => _fixedJoint = value;
    }

    /// <summary>The bullet's body, kinematic in flight.</summary>
    public Rigidbody? Rigidbody
    {
        get => _rigidbody;
        set => _rigidbody = value;
    }

    /// <summary>Flight speed in metres per second of game time (3 by default).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>
    /// The character that fired the bullet, whose own body it passes through: it leaves the muzzle inside the shooter's hand.
    /// </summary>
    public CharacterRagdoll? Shooter { get; set; }

    /// <summary>False once the bullet has hit a character or been hit by an arrow.</summary>
    public bool IsBulletActive => _isBulletActive;

    /// <summary>True while the flight runs.</summary>
    public bool IsFlying => _move.IsRunning;

    /// <summary>Flies at a point two metres above <paramref name="target"/>, facing it.</summary>
    public void MoveTo(Vector3 target)
    {
        target.Y += AimAbove;
        var direction = target - Transform.Position;
        if (direction.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = PlatformRotation.LookRotation(direction, Vector3.UnitY);
        }

        // Kept steps: the shot is fired on the frame a gun goes off. Steps still in use (a second flight asked for before the first
        // ended) get a new set.
        var flight = !_flight.InUse ? _flight : new FlightRoutine.Steps(this);
        flight.Begin(target, _speed);
        _move = StartRoutine(flight);
    }

    /// <summary>Stops the flight, if it runs.</summary>
    public void StopBullet() => _move.Stop();

    public void OnTriggerEnter(Collider other)
    {
        var touched = other.SceneObject;
        if (touched.GetComponent<ObjectForArrowSticking>() != null)
        {
            // Carried by an arrow or not, a bullet that reaches a wall stays in it.
            Hold(touched.GetComponentInParent<Rigidbody>());
            if (_rigidbody != null)
            {
                _rigidbody.IsKinematic = true;
            }
        }

        if (!_isBulletActive)
        {
            return;
        }

        if ((touched.GetComponent<PartOfBody>()?.CharacterRagdoll ?? touched.GetComponent<CharacterRagdoll>()) is { } ragdoll)
        {
            if (ragdoll == Shooter)
            {
                return;
            }

            ragdoll.MakeRagdoll();
            StopBullet();
            FXManager.Instance?.SpawnFX(FxEnum.Hit, Transform.Position, HitEffectTime);
            SceneObject.SetActive(false);
            _isBulletActive = false;
            return;
        }

        if (touched.GetComponent<Arrow>() is { } arrow)
        {
            _isBulletActive = false;
            FXManager.Instance?.SpawnFX(FxEnum.Hit, Transform.Position, HitEffectTime);
            BulletRenderedHarmless?.Invoke();
            StopBullet();
            Hold(arrow.Rigidbody);
            if (_rigidbody != null)
            {
                _rigidbody.IsKinematic = false;
            }

            if (_collider != null)
            {
                _collider.IsTrigger = true;
            }
        }
    }

    private void Hold(Rigidbody? body)
    {
        if (_fixedJoint == null)
        {
            return;
        }

        _fixedJoint.ConnectedBody = body;
        _fixedJoint.Enabled = true;
    }
}
