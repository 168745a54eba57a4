using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Level.Situations;
using Player;
using Weapon;

namespace Level;

/// <summary>
/// Moves the player rig between situations along the level's paths, one leg per request, turning it towards the coming
/// situation while the player is not aiming. Create it after the level controller, which gives the player its weapon.
/// </summary>
public sealed class PathsController : Component, IPathTravel
{
    /// <summary>Share of the remaining turn closed per frame, per second of fixed step (0.1 at a 0.02 s step).</summary>
    private const float RotationSharpness = 5f;

    private PlayerShooting? _player;
    private float _speed = 5f;
    private List<SplinePathComponent> _paths = new();
    private int _currentSplineIndex;
    private bool _canMove = true;
    private bool _canRotate = true;
    private Situation? _currentSituation;

    /// <summary>Raised at the end of each leg unless the level is lost by then; the argument is this controller.</summary>
    public event Action<IPathTravel>? ArrivedToNextSituation;

    /// <summary>The rig that travels; its scene object is moved and turned. Set before the object goes live.</summary>
    public PlayerShooting? PlayerShooting
    {
        get => _player;
        set => _player = value;
    }

    /// <summary>Travel speed in world units per second of game time.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The legs in travel order: leg k leads from situation k to situation k + 1.</summary>
    public List<SplinePathComponent> Paths
    {
        get => _paths;
        set => _paths = value ?? new List<SplinePathComponent>();
    }

    /// <summary>False while a leg is being travelled.</summary>
    public bool CanMove => _canMove;

    /// <summary>The leg the next request travels.</summary>
    public int CurrentSplineIndex => _currentSplineIndex;

    /// <summary>The situation of the leg being (or last) travelled.</summary>
    public Situation? CurrentSituation => _currentSituation;

    /// <summary>Starts the next leg towards <paramref name="situation"/>; ignored during a leg and after the last one.</summary>
    public void MoveToNextPosition(Situation situation)
    {
        ArgumentNullException.ThrowIfNull(situation);
        if (_currentSplineIndex != _paths.Count && _canMove)
        {
            StartRoutine(MoveToNextPositionCo(situation));
        }
    }

    /// <summary>Holding the weapon's button freezes turning; releasing lets it resume from where the player faces.</summary>
    public void CanRotate(bool buttonDown) => _canRotate = !buttonDown;

    protected override void Awake()
    {
        if (_player?.Weapon is { } weapon)
        {
            Subscriptions.Add(h => weapon.ButtonDown += h, h => weapon.ButtonDown -= h, CanRotate);
        }
        else
        {
            Log.Warning($"PathsController on '{Name}' found no weapon on the player: the player turns even while aiming.");
        }
    }


    private IEnumerator<Wait> MoveToNextPositionCo(Situation situation)
    {
        var path = _paths[_currentSplineIndex];
        _canMove = false;
        _currentSituation = situation;
        var duration = path.CalculateLength() / _speed;
        var t = 0f;
        Place(path, situation, t);
        yield return Wait.NextFrame;

        while (true)
        {
            // Game time: the approach slows down with everything else in slow motion.
            t += duration > 0f ? Time.DeltaTime / duration : 1f;
            if (t >= 1f)
            {
                break;
            }

            Place(path, situation, t);
            yield return Wait.NextFrame;
        }

        // No placement on the last step: the player stays a frame short of the end, as the situations expect.
        _canMove = true;
        if (!LevelController.IsGameOver)
        {
            ArrivedToNextSituation?.Invoke(this);
        }

        _currentSplineIndex++;
    }

    private void Place(SplinePathComponent path, Situation situation, float t)
    {
        if (_player == null)
        {
            return;
        }

        var transform = _player.Transform;
        transform.Position = path.EvaluatePosition(System.Math.Clamp(t, 0f, 1f));
        situation.EarlyStart(t);
        if (_canRotate)
        {
            RotateTowards(transform, situation.SituationPosition);
        }
    }

    private void RotateTowards(Transform transform, Vector3 target)
    {
        var direction = target - transform.Position;
        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        var desired = Rotation.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        // Tied to the fixed step rather than the frame time, so slow motion (which shortens the step) slows the turn too.
        transform.Rotation = Quaternion.Lerp(transform.Rotation, desired, Time.FixedDeltaTime * RotationSharpness);
    }
}
