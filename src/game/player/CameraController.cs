using System.Numerics;
using Fletch.Platform.Input;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Infrastructure;

namespace InputPlayer;

/// <summary>
/// Turns the view rig with the mouse and with drags of the first touch: pitch clamped, yaw free. The yaw is read back from
/// the rig every tick, so whatever else turns the rig (path travel) is respected; the pitch is kept here and starts level.
/// </summary>
public sealed class CameraController : MonoCache
{
    private const float TouchScale = 0.01f;

    private float _sensitivity = 2f;
    private float _maxYAngle = 80f;
    private Vector2 _currentRotation;
    private Vector2 _touchStartPos;
    private bool _isCameraControlEnabled = true;

    /// <summary>Horizontal input movement of this tick (right positive): mouse axis units, or touch pixels.</summary>
    public event Action<float>? DeltaX;

    /// <summary>Vertical input movement of this tick (up positive): mouse axis units, or touch pixels.</summary>
    public event Action<float>? DeltaY;

    public float Sensitivity
    {
        get => _sensitivity;
        set => _sensitivity = value;
    }

    /// <summary>Turns the vertical aim the other way round (moving up looks down), as some players prefer.</summary>
    public bool InvertY { get; set; }

    /// <summary>Limit of the pitch in degrees, both ways.</summary>
    public float MaxYAngle
    {
        get => _maxYAngle;
        set => _maxYAngle = value;
    }

    /// <summary>Current pitch in degrees, positive looking up.</summary>
    public float Pitch => _currentRotation.X;

    public bool IsCameraControlEnabled => _isCameraControlEnabled;

    public override void OnTick()
    {
        if (_isCameraControlEnabled)
        {
            HandleMouseInput();
            HandleTouchInput();
        }

        if (Input.GetKeyDown(Key.U))
        {
            UnlockCursor();
        }

        if (Input.GetKeyDown(Key.L))
        {
            InitializeCursor();
        }
    }

    public void HandleMouseInput()
    {
        // Like a finger on a phone: the free cursor turns the view only while the button is down, so the player can reach
        // the HUD without swinging the view; a locked cursor (L) is mouse-look and turns it always.
        if (!Input.CursorLocked && !Input.GetPointer())
        {
            return;
        }

        var mx = Input.GetAxis(InputState.MouseXAxis) * _sensitivity;
        var my = Input.GetAxis(InputState.MouseYAxis) * _sensitivity;
        DeltaX?.Invoke(mx);
        DeltaY?.Invoke(my);
        Turn(InvertY ? -my : my, mx);
    }

    public void HandleTouchInput()
    {
        if (Input.TouchCount == 0)
        {
            return;
        }

        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            _touchStartPos = touch.Position;
        }
        else if (touch.Phase == TouchPhase.Moved)
        {
            var dx = touch.Position.X - _touchStartPos.X;
            // Screen pixels grow downwards; a drag up the screen is positive, like the mouse axis.
            var dy = _touchStartPos.Y - touch.Position.Y;
            DeltaX?.Invoke(dx);
            DeltaY?.Invoke(dy);
            _touchStartPos = touch.Position;
            Turn((InvertY ? -dy : dy) * _sensitivity * TouchScale, dx * _sensitivity * TouchScale);
        }
    }

    public void ActivateCameraControl(bool isEnabled) => _isCameraControlEnabled = isEnabled;

    public void InitializeCursor()
    {
        Input.CursorLocked = true;
        Input.CursorVisible = false;
    }

    public void UnlockCursor()
    {
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }

    // Up and right are positive; our pitch grows looking up and our yaw grows turning left, hence the signs.
    private void Turn(float up, float right)
    {
        _currentRotation.X = Math.Clamp(_currentRotation.X + up, -_maxYAngle, _maxYAngle);
        var yaw = Rotation.ToEuler(Transform.Rotation).Y;
        yaw = ((yaw % 360f) + 360f) % 360f;
        Transform.Rotation = Rotation.FromEuler(_currentRotation.X, yaw - right, 0f);
    }
}
