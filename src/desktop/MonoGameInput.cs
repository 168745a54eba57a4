/*
 * Copies the window's mouse, keyboard and typed text into an InputSnapshot each time Poll is
 * called. Typed characters arrive through a window event and wait in a fixed buffer, and button
 * edges wait in SdlButtonEvents, until a poll takes them; the rest is read as current state. Wheel
 * movement and the locked pointer are worked out against values kept from an earlier poll. While
 * the game is inactive, Poll releases keys and buttons, drops what was waiting and returns early.
 */
using System.Numerics;
using Fletch.Platform.Input;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework.Input;
using Key = Fletch.Platform.Input.Key;

namespace Fletch.Desktop;

/// <summary>Feeds the engine's input from MonoGame's mouse and keyboard. The mouse is the primary pointer (and touch 0).</summary>
internal sealed class MonoGameInput : IInputSource, IDisposable
{
    private static readonly (Keys From, Key To)[] KeyMap = BuildKeyMap();
    private readonly Game _game;
    private readonly SdlButtonEvents _buttonEvents = SdlButtonEvents.Start();
    private readonly int[] _presses = new int[InputSnapshot.ButtonCount];
    private readonly int[] _releases = new int[InputSnapshot.ButtonCount];
    /// <summary>
    /// Holds the text typed between two polls; once 64 characters wait, further ones are dropped
    /// until a poll empties it.
    /// </summary>
    private readonly char[] _typed = new char[64];
    private int _typedCount;
    private int _lastWheel;
    /// <summary>
    /// False until the first active poll, whose wheel reading only sets the baseline and reports no
    /// scroll.
    /// </summary>
    private bool _wheelKnown;
    private Vector2 _lockedPosition;
    private bool _wasLocked;

    public MonoGameInput(Game game)
    {
        _game = game;
        game.Window.TextInput += OnTextInput;
    }

    /// <summary>The engine's input state, whose cursor flags this backend applies to the window.</summary>
    public InputState? State { get; set; }

    public void Poll(InputSnapshot snapshot, float realDelta)
    {
        if (!_game.IsActive)
        {
            // Keys held while the window lost focus would otherwise stay down forever.
            snapshot.ReleaseAllKeys();
            for (var i = 0; i < InputSnapshot.ButtonCount; i++)
            {
                snapshot.SetButton(i, false);
            }

            // Text and clicks gathered while inactive are dropped, or they would surface in the
            // first active poll.
            _typedCount = 0;
            _buttonEvents.Clear();
            snapshot.HasFocus = false;
            return;
        }

        ApplyCursor();
        var mouse = Mouse.GetState(_game.Window);
        var position = new Vector2(mouse.X, mouse.Y);
        if (State is { CursorLocked: true })
        {
            // A locked cursor is kept in the middle; report an accumulated virtual position so deltas keep flowing.
            var bounds = _game.Window.ClientBounds;
            // Whole-number halves give a pixel SetPosition can hit exactly; a fraction would add a
            // false offset every poll.
            var centre = new Vector2(bounds.Width / 2, bounds.Height / 2);
            if (_wasLocked)
            {
                // The offset from the centre is the movement since the last recentring: in a 1280
                // by 720 window, a mouse at (650, 355) adds (10, -5).
                _lockedPosition += position - centre;
            }
            else
            {
                // The first locked poll carries on from the last reported position, so locking
                // causes no jump.
                _lockedPosition = snapshot.PointerPosition;
            }

            Mouse.SetPosition((int)centre.X, (int)centre.Y);
            snapshot.PointerPosition = _lockedPosition;
            _wasLocked = true;
        }
        else
        {
            snapshot.PointerPosition = position;
            _wasLocked = false;
        }

        snapshot.SetButton(0, mouse.LeftButton == ButtonState.Pressed);
        snapshot.SetButton(1, mouse.RightButton == ButtonState.Pressed);
        snapshot.SetButton(2, mouse.MiddleButton == ButtonState.Pressed);
        // The states above miss a button pressed and released between two polls; the gathered
        // events still give its edges. Several presses of one button in that time record a single
        // down edge.
        _buttonEvents.Take(_presses, _releases);
        for (var i = 0; i < InputSnapshot.ButtonCount; i++)
        {
            if (_presses[i] > 0)
            {
                snapshot.RecordButtonEdge(i, down: true);
            }

            if (_releases[i] > 0)
            {
                snapshot.RecordButtonEdge(i, down: false);
            }
        }
        // One wheel notch is 120 units, so a reading that went from 240 to 480 scrolls by 2.
        snapshot.ScrollDelta = _wheelKnown ? (mouse.ScrollWheelValue - _lastWheel) / 120f : 0f;
        _lastWheel = mouse.ScrollWheelValue;
        _wheelKnown = true;

        var keyboard = Keyboard.GetState();
        foreach (var (from, to) in KeyMap)
        {
            snapshot.SetKey(to, keyboard.IsKeyDown(from));
        }

        if (_typedCount > 0)
        {
            snapshot.AppendText(_typed.AsSpan(0, _typedCount));
            _typedCount = 0;
        }
    }

    public void Dispose() => _buttonEvents.Dispose();

    private void ApplyCursor()
    {
        if (State == null)
        {
            return;
        }

        // A locked cursor stays hidden whatever CursorVisible says.
        var visible = State.CursorVisible && !State.CursorLocked;
        if (_game.IsMouseVisible != visible)
        {
            _game.IsMouseVisible = visible;
        }
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Control characters arrive as key presses already (Backspace, Enter, Tab).
        if (char.IsControl(e.Character) || _typedCount == _typed.Length)
        {
            return;
        }

        _typed[_typedCount++] = e.Character;
    }

    private static (Keys, Key)[] BuildKeyMap()
    {
        var map = new List<(Keys, Key)>();
        for (var i = 0; i < 26; i++)
        {
            // The offset pairs equal letters only while both enums keep A to Z consecutive; i = 2
            // gives C in each. The digit and function key loops rely on the same order.
            map.Add((Keys.A + i, Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((Keys.D0 + i, Key.D0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((Keys.F1 + i, Key.F1 + i));
        }

        map.AddRange(new (Keys, Key)[]
        {
            (Keys.Space, Key.Space), (Keys.Enter, Key.Enter), (Keys.Escape, Key.Escape), (Keys.Tab, Key.Tab),
            (Keys.Back, Key.Backspace), (Keys.Delete, Key.Delete), (Keys.Left, Key.LeftArrow), (Keys.Right, Key.RightArrow),
            (Keys.Up, Key.UpArrow), (Keys.Down, Key.DownArrow), (Keys.LeftShift, Key.LeftShift), (Keys.RightShift, Key.RightShift),
            (Keys.LeftControl, Key.LeftControl), (Keys.RightControl, Key.RightControl), (Keys.LeftAlt, Key.LeftAlt),
            (Keys.RightAlt, Key.RightAlt), (Keys.OemTilde, Key.Backquote), (Keys.OemMinus, Key.Minus), (Keys.OemPlus, Key.Plus),
            (Keys.OemComma, Key.Comma), (Keys.OemPeriod, Key.Period),
        });
        return map.ToArray();
    }
}
