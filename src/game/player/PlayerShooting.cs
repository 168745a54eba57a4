using System.Numerics;
using Fletch.Platform;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Infrastructure;
using Level;
using UI.Shop;
using Weapon;

namespace Player;

/// <summary>
/// The player's aim and shot controller on the view rig (its forward is the aim). Owns the weapon, nocks arrows borrowed from
/// the pool and hands each released arrow its flight target. Wire the rig before the scene goes live, then call
/// <see cref="Init"/> once.
/// </summary>
public sealed class PlayerShooting : MonoCache
{
    private const float AimDistance = 10f;

    private readonly Arrow?[] _currentArrows = new Arrow?[3];
    private Vector3 _defaultDirectionPosition;
    private IWeapon? _weapon;
    private SlowMoSystem? _slowMoSystem;
    private PhysicsWorld _physics = null!;
    private bool _multiArrowMode;
    private bool _canShoot = true;

    /// <summary>True when a draw starts, false when it ends (also a draw that fired nothing).</summary>
    public event Action<bool>? DrawingBowstring;

    // The level's first-shot handlers take themselves off on the shot they wait for, and situations come and go on play frames:
    // a list, so neither adding nor removing makes a delegate.
    private readonly ListenerList<Action> _playerFiredShot = new(12);

    /// <summary>Raised once per arrow released, so a three-arrow shot raises it three times.</summary>
    public event Action? PlayerFiredShot
    {
        add => _playerFiredShot.Add(value);
        remove => _playerFiredShot.Remove(value);
    }

    public PollArrows? PoolArrows { get; set; }

    public WeaponView? WeaponView { get; set; }

    public WeaponType WeaponType { get; set; }

    /// <summary>What the aim ray may hit.</summary>
    public LayerMask LayerMask { get; set; } = LayerMask.Everything;

    /// <summary>Parent of the nocked arrows.</summary>
    public Transform? ArrowPosition { get; set; }

    /// <summary>
    /// Where released arrows start from, when it is not the drawn weapon: the bow is drawn low at the side of the view to keep
    /// the targets in sight, but an arrow starting from there would cross the view and pass props a few metres off. Arrow i
    /// starts at the local position of spot i under it, turned as it is. Null: arrows leave from where they are nocked.
    /// </summary>
    public Transform? ArrowLaunch { get; set; }

    /// <summary>The aim marker; the flight targets should be arranged to follow it.</summary>
    public Transform? ArrowDirection { get; set; }

    /// <summary>Nocking spots, at least three: arrow i sits at the local position of spot i.</summary>
    public Transform[] MultiArrowPositions { get; set; } = [];

    /// <summary>Flight targets, at least three: arrow i flies onto target i's placement at release.</summary>
    public Transform[] MultiArrowDirection { get; set; } = [];

    public IWeapon? Weapon => _weapon;

    public bool IsMultiArrowMode => _multiArrowMode;

    private int Count => _multiArrowMode ? _currentArrows.Length : 1;

    public void Constructor(SlowMoSystem slowMoSystem) => _slowMoSystem = slowMoSystem;

    /// <summary>Builds the weapon for this level and nocks the first arrow(s). Call once, after the rig is live.</summary>
    public void Init(BowType bowType)
    {
        if (WeaponType == WeaponType.Crossbow)
        {
            _weapon = new Crossbow(0.3f, true, this);
            WeaponView?.ActivateCrossbow();
        }
        else
        {
            if (_slowMoSystem == null)
            {
                Log.Warning($"PlayerShooting on '{Name}' has no SlowMoSystem: the bow draws without slow motion.");
            }

            _weapon = new Bow(0.5f, true, _slowMoSystem, this);
            WeaponView?.ActivateBow(bowType);
            PoolArrows?.SetArrowsView(bowType);
        }

        CreateArrow();
    }

    public override void OnTick()
    {
        if (!_canShoot)
        {
            return;
        }

        _weapon?.ShotProcessing();
        SetArrowDirection();
    }

    public void SetArrowDirection()
    {
        if (ArrowDirection == null)
        {
            return;
        }

        var forward = Transform.Forward;
        if (_physics.Raycast(Transform.Position, forward, AimDistance, LayerMask, out var hit))
        {
            ArrowDirection.Position = hit.Point - forward;
        }
        else
        {
            ArrowDirection.LocalPosition = _defaultDirectionPosition;
        }
    }

    public void EnableMultiArrowMode()
    {
        _multiArrowMode = true;
        var first = _currentArrows[0];
        if (first != null)
        {
            first.ClearArrow();
            first.SceneObject.SetActive(false);
            first.Transform.SetParent(PoolArrows?.Transform, worldPositionStays: true);
        }

        CreateArrow();
    }

    public void CreateArrow()
    {
        if (PoolArrows == null || ArrowPosition == null)
        {
            return;
        }

        for (var i = 0; i < Count; i++)
        {
            var arrow = PoolArrows.GetArrow();
            _currentArrows[i] = arrow;
            if (arrow == null)
            {
                continue;
            }

            arrow.Transform.SetParent(ArrowPosition, worldPositionStays: true);
            arrow.Transform.SetLocalPositionAndRotation(MultiArrowPositions[i].LocalPosition, Quaternion.Identity);
        }
    }

    public void Shoot()
    {
        for (var i = 0; i < Count; i++)
        {
            var arrow = _currentArrows[i];
            if (arrow != null)
            {
                arrow.Transform.SetParent(PoolArrows?.Transform, worldPositionStays: true);
                if (ArrowLaunch != null)
                {
                    arrow.Transform.SetPositionAndRotation(ArrowLaunch.TransformPoint(MultiArrowPositions[i].LocalPosition), ArrowLaunch.Rotation);
                }

                arrow.Shot(MultiArrowDirection[i]);
            }

            RaisePlayerFiredShot();
        }
    }

    private void RaisePlayerFiredShot()
    {
        using var raise = _playerFiredShot.BeginRaise();
        for (var i = 0; i < raise.Count; i++)
        {
            raise[i]();
        }
    }

    public void DrawingBowstringInvoke(bool isDrawing) => DrawingBowstring?.Invoke(isDrawing);

    public void CanShoot() => _canShoot = true;

    public void CannotShoot() => _canShoot = false;

    protected override void Awake()
    {
        _physics = PhysicsWorld.For(Engine);
        if (ArrowDirection != null)
        {
            _defaultDirectionPosition = ArrowDirection.LocalPosition;
        }
    }
}
