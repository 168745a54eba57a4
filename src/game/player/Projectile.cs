using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Infrastructure;
using Level;
using Level.Situations;
using Player;
using PlatformRotation = Fletch.Platform.Math.Rotation;

namespace Weapon;

/// <summary>
/// Something an enemy throws at the player: it flies in a straight line, in game time, to the point it was sent to. Touching
/// the player's death trigger ends the level; an arrow that meets it on the way takes it down together with itself.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The flight's steps are a routine body: the scheduler disposes them as each flight ends, and they hold nothing to release.")]
public sealed class Projectile : Component, ITriggerEnterHandler
{
    private float _speed = 5f;
    private RoutineHandle _move;
    // Made with the projectile, not on its first throw (a play frame).
    private readonly FlightRoutine.Steps _flight;

    public Projectile() => _flight = new FlightRoutine.Steps(this);
    private Vector3 _target;
    private Sound.GameAudio? _audio;
    private Fletch.Platform.Audio.VoiceHandle _fuse;

    /// <summary>Flight speed in metres per second of game time (5 by default).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>A bomb: its fuse fizzes in flight and it goes off where it meets something. Set by the template.</summary>
    public bool IsBomb { get; set; }

    /// <summary>True while the flight runs; a projectile that reached its point without touching anything rests there.</summary>
    public bool IsFlying => _move.IsRunning;

    /// <summary>The point the current or last flight goes to.</summary>
    public Vector3 Target => _target;

    /// <summary>Turns to face <paramref name="target"/> and flies to it.</summary>
    public void MoveTo(Vector3 target)
    {
        _target = target;
        var direction = target - Transform.Position;
        if (direction.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = PlatformRotation.LookRotation(direction, Vector3.UnitY);
        }

        var flight = _flight;
        if (flight.InUse)
        {
            // A new flight asked for while the last still runs: the last flies on, as it always did.
            flight = new FlightRoutine.Steps(this);
        }

        flight.Begin(target, _speed);
        _move = StartRoutine(flight);
        _audio ??= Sound.GameAudio.For(Engine);
        _audio.PlayAt(Sound.GameSound.RockThrow, Transform.Position, 1f, IsBomb ? 0.85f : 1f);
        if (IsBomb && !_audio.Mixer.IsPlaying(_fuse))
        {
            _fuse = _audio.PlayAt(Sound.GameSound.BombFuse, Transform.Position);
        }
    }

    /// <summary>
    /// Readies a pooled projectile for its next throw as a new one: put away (its flight, fuse and body stop), placed unrotated
    /// at <paramref name="position"/>, still, and woken. Follow with <see cref="MoveTo"/>.
    /// </summary>
    public void Rewind(Vector3 position)
    {
        StopProjectile();
        SceneObject.SetActive(false);
        Transform.SetPositionAndRotation(position, Quaternion.Identity);
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        SceneObject.SetActive(true);
    }

    /// <summary>Stops the flight, if it runs; the projectile stays where it is.</summary>
    public void StopProjectile() => _move.Stop();

    protected override void Update()
    {
        if (_fuse.IsSet)
        {
            _audio!.Mixer.SetPosition(_fuse, Transform.Position);
        }
    }

    protected override void OnDisable() => StopFuse();

    public void OnTriggerEnter(Collider other)
    {
        var touched = other.SceneObject;
        if (touched.GetComponent<PlayerDie>() != null)
        {
            Impact();
            LevelController.GameOverInvoke(LossType.PlayerDied);
            SceneObject.SetActive(false);
        }

        if (touched.GetComponent<Arrow>() is { } arrow)
        {
            arrow.StopArrow();
            arrow.SceneObject.SetActive(false);
            Impact();
            StopProjectile();
            // Put away, not destroyed: the situation that threw it keeps it for a later throw.
            SceneObject.SetActive(false);
        }
    }

    private void Impact()
    {
        _audio ??= Sound.GameAudio.For(Engine);
        _audio.PlayAt(IsBomb ? Sound.GameSound.Explosion : Sound.GameSound.HitStone, Transform.Position, IsBomb ? 0.8f : 1f);
        StopFuse();
    }

    private void StopFuse()
    {
        _audio?.Stop(_fuse);
        _fuse = default;
    }
}
