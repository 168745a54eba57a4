using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace Level;

/// <summary>
/// A wall that sways sideways towards <see cref="MovePoint"/> and back while it bobs up and down, both endlessly and in the physics
/// step, so that arrows stuck in it ride along.
/// </summary>
public class HwWallAnimation : Component
{
    private Tween _up;
    private Tween _side;

    /// <summary>The far end of the sway: the wall goes to its x and to its y plus <see cref="Amplitude"/>.</summary>
    public Transform? MovePoint { get; set; }

    /// <summary>Extra height of the bob; 1.8 by default.</summary>
    public float Amplitude { get; set; } = 1.8f;

    /// <summary>Seconds per bob (one way); 1 by default.</summary>
    public float TimeUp { get; set; } = 1f;

    /// <summary>Seconds per sway (one way); 6 by default.</summary>
    public float TimeSide { get; set; } = 6f;

    /// <summary>True while the wall moves.</summary>
    public bool IsMoving => _up.IsActive || _side.IsActive;

    protected override void Start()
    {
        if (MovePoint == null)
        {
            return;
        }

        var target = MovePoint.Position;
        _side = Tweens.MoveX(Transform, target.X, TimeSide).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUpdate(UpdateMode.Physics);
        _up = Tweens.MoveY(Transform, target.Y + Amplitude, TimeUp).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUpdate(UpdateMode.Physics);
    }

    protected override void OnDestroy()
    {
        _up.Kill();
        _side.Kill();
        _up = default;
        _side = default;
    }
}
