using System.Numerics;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;

namespace UI;

/// <summary>
/// A press gesture that plays in real time while the object is shown and stops at its rest size when hidden, so a hint that
/// comes back never starts half pressed.
/// </summary>
public sealed class HintLoop : Component
{
    private Tween _loop;

    /// <summary>Scale at the bottom of the press.</summary>
    public float Scale { get; set; } = 0.8f;

    /// <summary>Seconds of real time from rest to the bottom of the press.</summary>
    public float Period { get; set; } = 0.75f;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        _loop = Tweens.Scale(Transform, Scale, Period).SetLoops(-1, LoopType.Yoyo).SetUpdate(UpdateMode.Real);
    }

    protected override void OnDisable()
    {
        _loop.Kill();
        Transform.LocalScale = Vector3.One;
    }
}
