using System.Numerics;

namespace Fletch.Platform.Input;

/// <summary>
/// This frame's input: pointer, touches, keys, typed text and wheel. <see cref="BeginFrame"/> pulls the raw state from
/// <see cref="Source"/> and derives presses, releases, deltas and touch phases by comparing with the previous frame;
/// every query then answers the same way for the rest of the frame. Main thread only. Queries do not allocate.
/// </summary>
/// <remarks>
/// Coordinates are window pixels with the origin at the top-left and y pointing down.
/// A mouse stands in for a finger: while the source reports no real touches, holding pointer button 0 shows up as
/// touch 0 (Began on the press, Moved/Stationary while held, Ended on the release), so code that reads touches works
/// with a mouse. Real touches do not move the pointer; a touch-only backend that wants pointer queries to work should
/// also report its primary finger as the pointer and button 0.
/// </remarks>
public sealed class InputState
{
    /// <summary>Axis name for horizontal pointer motion: positive when the pointer moves right.</summary>
    public const string MouseXAxis = "Mouse X";

    /// <summary>Axis name for vertical pointer motion: positive when the pointer moves up the screen.</summary>
    public const string MouseYAxis = "Mouse Y";

    /// <summary>Axis name for the wheel: <see cref="ScrollDelta"/> in notches, not scaled by <see cref="AxisScale"/>.</summary>
    public const string ScrollAxis = "Mouse ScrollWheel";

    /// <summary>Finger id given to the mouse when it stands in for a touch.</summary>
    public const int MouseFingerId = 0;

    private readonly InputSnapshot _snapshot = new();
    private readonly bool[] _previousButtons = new bool[InputSnapshot.ButtonCount];
    private readonly bool[] _previousKeys = new bool[InputSnapshot.KeySlotCount];
    private readonly bool[] _buttonsBeforeHold = new bool[InputSnapshot.ButtonCount];
    // Room for every finger a screen reports, so the first touch of a run makes nothing.
    private readonly List<Touch> _touches = new(16);
    // Room for every finger from the start: the first touch comes on a play frame.
    private List<ActiveFinger> _activeFingers = new(10);
    private List<ActiveFinger> _nextActiveFingers = new(10);
    private IInputSource? _source;
    private bool _resync = true;
    private bool _sourceChanged;
    private string? _textString;

    /// <summary>
    /// Where input comes from; null means nothing is held. Changing it releases everything the old source held
    /// (so the next frame reports those releases) and starts deltas afresh, so the pointer does not jump.
    /// </summary>
    public IInputSource? Source
    {
        get => _source;
        set
        {
            if (!ReferenceEquals(_source, value))
            {
                _source = value;
                _sourceChanged = true;
                _resync = true;
            }
        }
    }

    /// <summary>Multiplier from pixels moved to the "Mouse X" / "Mouse Y" axis values. 0.1 by default.</summary>
    public float AxisScale { get; set; } = 0.1f;

    /// <summary>Whether pointer button 0 stands in for touch 0 while the source reports no real touches. True by default.</summary>
    public bool MouseActsAsTouch { get; set; } = true;

    /// <summary>Pointer position in pixels this frame: origin at the window's top-left, y pointing down.</summary>
    public Vector2 PointerPosition => _snapshot.PointerPosition;

    /// <summary>Pixels the pointer moved since the last frame (y down). Zero on the first frame and after a source change.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel travel this frame in notches; positive when the wheel rolls away from the user (scroll up).</summary>
    public float ScrollDelta => _snapshot.ScrollDelta;

    /// <summary>Number of fingers this frame, including ones that ended or were cancelled this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>
    /// Characters typed this frame, already translated by the keyboard layout; empty (no allocation) when nothing was typed.
    /// The string is built on first read in a frame; use <see cref="TextInputChars"/> to avoid even that.
    /// </summary>
    public string TextInput
    {
        get
        {
            var chars = _snapshot.Text;
            if (chars.IsEmpty)
            {
                return string.Empty;
            }

            return _textString ??= new string(chars);
        }
    }

    /// <summary>Characters typed this frame, without allocating. Valid until the next <see cref="BeginFrame"/>.</summary>
    public ReadOnlySpan<char> TextInputChars => _snapshot.Text;

    /// <summary>Whether the game wants the cursor locked to the window centre (for mouse look). State only; the backend applies it.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Whether the window has the focus this frame (a game pauses when it loses it); always true without a window.</summary>
    public bool HasFocus => _snapshot.HasFocus;

    /// <summary>Whether the game wants the OS cursor shown. True by default. State only; the backend applies it.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>
    /// Pulls this frame's input from the source and derives edges. The engine calls it once at the very start of every
    /// frame, before anything else; queries then hold for the rest of the frame. Exceptions from the source propagate.
    /// </summary>
    /// <param name="realDelta">Unscaled seconds since the last frame; passed on to the source.</param>
    public void BeginFrame(float realDelta)
    {
        _snapshot.CopyHeldTo(_previousButtons, _previousKeys);
        var previousPointer = _snapshot.PointerPosition;

        if (_sourceChanged)
        {
            // A new source starts from nothing held: it must not inherit the old one's keys.
            _snapshot.ReleaseAll();
            _sourceChanged = false;
        }

        _snapshot.BeginPoll();
        if (_source is null)
        {
            _snapshot.ReleaseAll();
        }
        else
        {
            _source.Poll(_snapshot, realDelta);
        }

        if (_resync)
        {
            previousPointer = _snapshot.PointerPosition;
            _resync = false;
        }

        PointerDelta = _snapshot.PointerPosition - previousPointer;
        _textString = null;
        UpdateTouches();
    }

    /// <summary>
    /// True only in the frame the button went down, also when it came up again before the frame ended (a tap shorter than a
    /// frame shows as down and up in the same frame, with <see cref="GetPointer"/> false). Button 0 = left / primary,
    /// 1 = right, 2 = middle; others are false.
    /// </summary>
    public bool GetPointerDown(int button = 0) => (_snapshot.GetButton(button) && !WasHeld(button)) || _snapshot.WasPressed(button);

    /// <summary>True while the button is held, including the frame it went down. Buttons outside 0..2 are false.</summary>
    public bool GetPointer(int button = 0) => _snapshot.GetButton(button);

    /// <summary>True only in the frame the button was released, also when it went down in the same frame. Buttons outside 0..2 are false.</summary>
    public bool GetPointerUp(int button = 0) => (!_snapshot.GetButton(button) && WasHeld(button)) || _snapshot.WasReleased(button);

    /// <summary>True only in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _snapshot.GetKey(key) && !WasHeld(key);

    /// <summary>True while the key is held, including the frame it went down.</summary>
    public bool GetKey(Key key) => _snapshot.GetKey(key);

    /// <summary>True only in the frame the key was released.</summary>
    public bool GetKeyUp(Key key) => !_snapshot.GetKey(key) && WasHeld(key);

    /// <summary>
    /// A named axis this frame: "Mouse X" is horizontal pointer motion in pixels times <see cref="AxisScale"/> (positive
    /// right), "Mouse Y" the same vertically (positive up the screen), "Mouse ScrollWheel" is <see cref="ScrollDelta"/>.
    /// Names are case-sensitive; any other name gives 0.
    /// </summary>
    public float GetAxis(string name)
    {
        if (string.Equals(name, MouseXAxis, StringComparison.Ordinal))
        {
            return PointerDelta.X * AxisScale;
        }

        if (string.Equals(name, MouseYAxis, StringComparison.Ordinal))
        {
            // Screen y grows downwards; players expect "up" to be positive.
            return -PointerDelta.Y * AxisScale;
        }

        if (string.Equals(name, ScrollAxis, StringComparison.Ordinal))
        {
            return ScrollDelta;
        }

        return 0f;
    }

    /// <summary>The finger at <paramref name="index"/> (0..<see cref="TouchCount"/>-1) this frame; the order is not by finger id.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0..TouchCount-1.</exception>
    public Touch GetTouch(int index) => _touches[index];

    // The engine holds frames while paused; the interface sees every edge then. The game, whose ticks were held, must see the
    // buttons as they changed since its own last frame: a draw released during the pause ends in its first frame back.
    internal void RememberButtonsBeforeHold() => Array.Copy(_previousButtons, _buttonsBeforeHold, InputSnapshot.ButtonCount);

    internal void RestoreButtonsBeforeHold() => Array.Copy(_buttonsBeforeHold, _previousButtons, InputSnapshot.ButtonCount);

    private bool WasHeld(int button) => (uint)button < InputSnapshot.ButtonCount && _previousButtons[button];

    private bool WasHeld(Key key) => (uint)key < (uint)_previousKeys.Length && _previousKeys[(int)key];

    private void UpdateTouches()
    {
        _touches.Clear();
        _nextActiveFingers.Clear();

        var rawCount = _snapshot.TouchCount;
        // A tap inside one frame still shows as a finger that began here (and ends next frame), so code that looks where
        // touch 0 went down (is it on a button?) sees it.
        var mouseStandsIn = rawCount == 0 && MouseActsAsTouch && (_snapshot.GetButton(0) || _snapshot.WasPressed(0));
        if (mouseStandsIn)
        {
            Track(MouseFingerId, _snapshot.PointerPosition, canceled: false);
        }
        else
        {
            for (var i = 0; i < rawCount; i++)
            {
                var raw = _snapshot.GetRawTouch(i);
                Track(raw.FingerId, raw.Position, raw.Canceled);
            }
        }

        // Fingers that were down and are no longer reported lifted this frame.
        for (var i = 0; i < _activeFingers.Count; i++)
        {
            var finger = _activeFingers[i];
            if (!finger.Seen)
            {
                _touches.Add(new Touch(finger.FingerId, finger.Position, Vector2.Zero, TouchPhase.Ended));
            }
        }

        (_activeFingers, _nextActiveFingers) = (_nextActiveFingers, _activeFingers);
    }

    private void Track(int fingerId, Vector2 position, bool canceled)
    {
        var previous = -1;
        for (var i = 0; i < _activeFingers.Count; i++)
        {
            if (_activeFingers[i].FingerId == fingerId)
            {
                previous = i;
                break;
            }
        }

        if (previous < 0)
        {
            if (!canceled)
            {
                _touches.Add(new Touch(fingerId, position, Vector2.Zero, TouchPhase.Began));
                _nextActiveFingers.Add(new ActiveFinger(fingerId, position, false));
            }

            return;
        }

        var before = _activeFingers[previous];
        _activeFingers[previous] = before with { Seen = true };
        var delta = position - before.Position;
        if (canceled)
        {
            _touches.Add(new Touch(fingerId, position, delta, TouchPhase.Canceled));
            return;
        }

        var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        _touches.Add(new Touch(fingerId, position, delta, phase));
        _nextActiveFingers.Add(new ActiveFinger(fingerId, position, false));
    }

    private readonly record struct ActiveFinger(int FingerId, Vector2 Position, bool Seen);
}
