using System.Numerics;
using Infrastructure;

namespace InputPlayer;

/// <summary>
/// Lets the first-person hands lag a little behind the view's turning and springs them back to rest in real time, so the
/// sway looks the same in slow motion.
/// </summary>
public sealed class HandMovement : MonoCache
{
    private const float Smoothing = 0.5f;
    private const float Damping = 0.004f;

    private Vector3 _changePosition;
    private Vector3 _defaultPosition;
    private float _speed = 5f;

    public CameraController? CameraController { get; set; }

    /// <summary>Share of the gap to the rest position closed per real second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    public Vector3 DefaultPosition => _defaultPosition;

    public void ChangeX(float delta) => _changePosition.X += (delta - _changePosition.X) * Smoothing;

    public void ChangeY(float delta) => _changePosition.Y += (delta - _changePosition.Y) * Smoothing;

    public override void OnTick()
    {
        _changePosition *= Damping;
        var p = Transform.LocalPosition + _changePosition;
        p.X = Math.Clamp(p.X, -0.3f, 0.3f);
        p.Y = Math.Clamp(p.Y, -0.9f, -0.45f);
        var t = Math.Clamp(Time.UnscaledDeltaTime * _speed, 0f, 1f);
        Transform.LocalPosition = p + (_defaultPosition - p) * t;
    }

    protected override void Awake()
    {
        _defaultPosition = Transform.LocalPosition;
        _changePosition = Vector3.Zero;
        if (CameraController is { } camera)
        {
            Subscriptions.Add(h => camera.DeltaX += h, h => camera.DeltaX -= h, ChangeX);
            Subscriptions.Add(h => camera.DeltaY += h, h => camera.DeltaY -= h, ChangeY);
        }
    }

}
