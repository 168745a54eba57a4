namespace Fletch.Platform.Tweening;

/// <summary>Placeholder: replaced by the real tween runner.</summary>
public sealed class TweenRunner
{
    /// <summary>Advances game-time and real-time tweens.</summary>
    public void Update(float gameDelta, float realDelta)
    {
    }

    /// <summary>Advances physics-step tweens.</summary>
    public void FixedUpdate(float fixedDelta)
    {
    }
}
