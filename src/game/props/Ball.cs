using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;
using Player;

namespace Level;

/// <summary>
/// A ball the first arrow through it carries away: the ball rides on the arrow for 2 real seconds and is then let go where it is;
/// meeting a surface that holds arrows on the way, it stays there. Later arrows pass through it. The ball is a kinematic trigger
/// body, so that it can ride on an arrow without becoming part of the arrow's body.
/// </summary>
public class Ball : Component, ITriggerEnterHandler
{
    private const float ReleaseDelay = 2f;
    private const float SettleReach = 1f;

    private DelayedCall _delayedCall;
    private readonly Action _release;
    private bool _usedBall;

    // Made once: the release is scheduled on the frame an arrow takes the ball.
    public Ball() => _release = Release;

    /// <summary>Raised when an arrow first takes the ball.</summary>
    public event Action? BallHasBeenUsed;

    /// <summary>True once an arrow has taken the ball.</summary>
    public bool UsedBall => _usedBall;

    public void OnTriggerEnter(Collider other)
    {
        var touched = other.SceneObject;
        if (touched.GetComponent<ObjectForArrowSticking>() != null)
        {
            // The ball stays where the arrow struck.
            KillRelease();
            SettleAgainst(other);
            Transform.SetParent(touched.Transform, worldPositionStays: true);
        }

        if (!_usedBall && touched.GetComponent<Arrow>() is { } arrow)
        {
            _usedBall = true;
            Transform.SetParent(arrow.Transform, worldPositionStays: true);
            BallHasBeenUsed?.Invoke();
            _delayedCall = Tweens.DelayedCall(ReleaseDelay, _release, ignoreTimeScale: true);
        }
    }

    protected override void OnDestroy() => KillRelease();

    private void KillRelease()
    {
        _delayedCall.Kill();
        _delayedCall = default;
    }

    // Carried at an arrow's speed the ball is noticed in a surface only after the step that took it in, up to a step's flight deep:
    // it is brought back along the arrow's line to where it first touched, so that it rests on the surface instead of inside it.
    private void SettleAgainst(Collider surface)
    {
        if (Transform.Parent?.SceneObject.GetComponent<Arrow>() is not { } carrier || GetComponent<SphereCollider>() is not { } sphere)
        {
            return;
        }

        var direction = carrier.Transform.Forward;
        var radius = sphere.Radius * MathF.Max(Transform.LossyScale.X, MathF.Max(Transform.LossyScale.Y, Transform.LossyScale.Z));
        var from = Transform.Position - direction * SettleReach;
        if (PhysicsWorld.For(Engine).SphereCast(from, radius, direction, SettleReach * 2f, LayerMask.Everything, out var hit) && hit.Collider == surface)
        {
            Transform.Position = from + direction * hit.Distance;
        }
    }

    private void Release()
    {
        _delayedCall = default;
        Transform.SetParent(null, worldPositionStays: true);
    }
}
