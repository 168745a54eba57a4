using System.Numerics;

namespace Fletch.Platform.Input;

/// <summary>
/// The raw input state of one frame, filled by an <see cref="IInputSource"/>. Holds current state only
/// (positions, what is held, which fingers are down); edges and deltas are derived by <see cref="InputState"/>.
/// Owned and reused by the input state: nothing here allocates once buffers have grown.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Number of pointer buttons tracked: 0 = left / primary, 1 = right, 2 = middle.</summary>
    public const int ButtonCount = 3;

    internal static readonly int KeySlotCount = CountKeySlots();

    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly int[] _presses = new int[ButtonCount];
    private readonly int[] _releases = new int[ButtonCount];
    private readonly bool[] _keys = new bool[KeySlotCount];
    private readonly List<RawTouch> _touches = new();
    private char[] _text = new char[16];
    private int _textLength;

    /// <summary>Pointer position in pixels, origin at the top-left of the window, y pointing down.</summary>
    /// <remarks>
    /// While the cursor is locked, report a virtual position that keeps accumulating relative motion
    /// (add the offset from the window centre before re-centring the OS cursor) so deltas keep flowing.
    /// </remarks>
    public Vector2 PointerPosition { get; set; }

    /// <summary>
    /// Wheel travel since the last poll, in notches (positive = wheel rolled away from the user). Starts at 0 every frame;
    /// with MonoGame, report the change in ScrollWheelValue divided by 120.
    /// </summary>
    public float ScrollDelta { get; set; }

    /// <summary>Whether the window has the keyboard and mouse focus; true unless the source says otherwise each frame.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Whether a pointer button is held; false for buttons outside 0..<see cref="ButtonCount"/>-1.</summary>
    public bool GetButton(int button) => (uint)button < ButtonCount && _buttons[button];

    /// <summary>Sets whether a pointer button is held. Buttons outside 0..<see cref="ButtonCount"/>-1 are ignored.</summary>
    public void SetButton(int button, bool held)
    {
        if ((uint)button < ButtonCount)
        {
            _buttons[button] = held;
        }
    }

    /// <summary>
    /// Records that a pointer button went down (<paramref name="down"/> true) or up since the last poll, as an event stream
    /// reports it. A press and a release between two polls then both show in the frame (<see cref="InputState.GetPointerDown"/>
    /// and <see cref="InputState.GetPointerUp"/> are true together) although the held state never changed: a quick tap is
    /// not lost. Set the held state (<see cref="SetButton"/>) as well; edges are cleared at every poll.
    /// </summary>
    public void RecordButtonEdge(int button, bool down)
    {
        if ((uint)button < ButtonCount)
        {
            if (down)
            {
                _presses[button]++;
            }
            else
            {
                _releases[button]++;
            }
        }
    }

    /// <summary>Whether a key is held. <see cref="Key.None"/> and undefined values are never held.</summary>
    public bool GetKey(Key key) => key != Key.None && (uint)key < (uint)KeySlotCount && _keys[(int)key];

    /// <summary>Sets whether a key is held. <see cref="Key.None"/> and undefined values are ignored.</summary>
    public void SetKey(Key key, bool held)
    {
        if (key != Key.None && (uint)key < (uint)KeySlotCount)
        {
            _keys[(int)key] = held;
        }
    }

    /// <summary>Marks every key as released (for example when the window loses focus).</summary>
    public void ReleaseAllKeys() => Array.Clear(_keys);

    /// <summary>
    /// Reports a finger that is down this frame. Report every finger that is down, every frame, with an id that stays the
    /// same while it is down. Reporting the same id twice in a frame keeps the last position.
    /// </summary>
    public void AddTouch(int fingerId, Vector2 position) => PutTouch(fingerId, position, canceled: false);

    /// <summary>
    /// Reports that the system cancelled a finger this frame (it shows as <see cref="TouchPhase.Canceled"/> once, with
    /// this position). Do not report it again afterwards; a cancel for a finger that was not down is ignored.
    /// </summary>
    public void CancelTouch(int fingerId, Vector2 position) => PutTouch(fingerId, position, canceled: true);

    /// <summary>Adds one typed character to this frame's text (already translated by the keyboard layout).</summary>
    public void AppendText(char character)
    {
        EnsureTextCapacity(_textLength + 1);
        _text[_textLength++] = character;
    }

    /// <summary>Adds typed characters to this frame's text.</summary>
    public void AppendText(ReadOnlySpan<char> characters)
    {
        EnsureTextCapacity(_textLength + characters.Length);
        characters.CopyTo(_text.AsSpan(_textLength));
        _textLength += characters.Length;
    }

    internal int TouchCount => _touches.Count;

    internal RawTouch GetRawTouch(int index) => _touches[index];

    internal ReadOnlySpan<char> Text => _text.AsSpan(0, _textLength);

    internal bool WasPressed(int button) => (uint)button < ButtonCount && _presses[button] > 0;

    internal bool WasReleased(int button) => (uint)button < ButtonCount && _releases[button] > 0;

    /// <summary>Drops what is reported fresh every frame.</summary>
    internal void BeginPoll()
    {
        Array.Clear(_presses);
        Array.Clear(_releases);
        HasFocus = true;
        ScrollDelta = 0f;
        _touches.Clear();
        _textLength = 0;
    }

    /// <summary>Forgets everything held, as when there is no source at all.</summary>
    internal void ReleaseAll()
    {
        Array.Clear(_buttons);
        Array.Clear(_presses);
        Array.Clear(_releases);
        Array.Clear(_keys);
        ScrollDelta = 0f;
        _touches.Clear();
        _textLength = 0;
    }

    internal void CopyHeldTo(bool[] buttons, bool[] keys)
    {
        Array.Copy(_buttons, buttons, ButtonCount);
        Array.Copy(_keys, keys, KeySlotCount);
    }

    private void PutTouch(int fingerId, Vector2 position, bool canceled)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                _touches[i] = new RawTouch(fingerId, position, canceled);
                return;
            }
        }

        _touches.Add(new RawTouch(fingerId, position, canceled));
    }

    private void EnsureTextCapacity(int needed)
    {
        if (needed > _text.Length)
        {
            Array.Resize(ref _text, System.Math.Max(needed, _text.Length * 2));
        }
    }

    private static int CountKeySlots()
    {
        var max = 0;
        foreach (var key in Enum.GetValues<Key>())
        {
            max = System.Math.Max(max, (int)key);
        }

        return max + 1;
    }

    internal readonly record struct RawTouch(int FingerId, Vector2 Position, bool Canceled);
}
