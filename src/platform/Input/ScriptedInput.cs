using System.Numerics;

namespace Fletch.Platform.Input;

/// <summary>
/// An input source that plays a queue of steps, one frame each unless a step says otherwise, so tests and automation
/// read like a player: <c>script.PressAt(p).Hold(30).DragTo(q, 10).Release()</c>. Everything it holds stays held until a
/// step or a direct setter changes it. Direct setters act from the next poll, under whatever the queue does.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Step> _steps = new();
    private readonly bool[] _buttons = new bool[InputSnapshot.ButtonCount];
    private readonly bool[] _keys = new bool[InputSnapshot.KeySlotCount];
    private readonly List<(int FingerId, Vector2 Position)> _fingers = new();
    private Vector2 _pointer;
    private int _stepFrame;
    private Vector2 _stepStart;
    private string? _frameText;
    private float _frameScroll;
    private int? _frameCancel;
    private int _frameTapButton = -1;

    private enum StepKind
    {
        Press,
        Move,
        Drag,
        Hold,
        Release,
        KeyDown,
        KeyUp,
        Type,
        Wait,
        Scroll,
        TouchBegin,
        TouchMove,
        TouchEnd,
        TouchCancel,
        Tap,
    }

    /// <summary>True when every queued step has been played.</summary>
    public bool IsIdle => _steps.Count == 0;

    /// <summary>Where the scripted pointer is now (pixels, origin top-left, y down).</summary>
    public Vector2 PointerPosition => _pointer;

    /// <summary>
    /// Moves the pointer to <paramref name="point"/> and presses <paramref name="button"/>, in one frame. A button that is
    /// already held gives no new press: release it first.
    /// </summary>
    public ScriptedInput PressAt(Vector2 point, int button = 0) => Enqueue(new Step(StepKind.Press, 1) { Point = point, Button = button });

    /// <summary>
    /// Moves the pointer to <paramref name="point"/> and presses and releases the button between two polls, in one frame:
    /// the quick click of a touchpad tap, which an event stream reports as a press and a release the held state never shows.
    /// </summary>
    public ScriptedInput TapAt(Vector2 point, int button = 0) => Enqueue(new Step(StepKind.Tap, 1) { Point = point, Button = button });

    /// <summary>Moves the pointer to <paramref name="point"/> in one frame; buttons stay as they are.</summary>
    public ScriptedInput MoveTo(Vector2 point) => Enqueue(new Step(StepKind.Move, 1) { Point = point });

    /// <summary>
    /// Moves the pointer in equal steps from wherever it is when the step starts to <paramref name="point"/>, arriving on the
    /// last of <paramref name="frames"/> frames (at least 1), holding <paramref name="button"/> throughout.
    /// </summary>
    public ScriptedInput DragTo(Vector2 point, int frames, int button = 0) =>
        Enqueue(new Step(StepKind.Drag, frames) { Point = point, Button = button });

    /// <summary>Keeps <paramref name="button"/> held and the pointer still for <paramref name="frames"/> frames.</summary>
    public ScriptedInput Hold(int frames, int button = 0) => Enqueue(new Step(StepKind.Hold, frames) { Button = button });

    /// <summary>Releases <paramref name="button"/>, in one frame.</summary>
    public ScriptedInput Release(int button = 0) => Enqueue(new Step(StepKind.Release, 1) { Button = button });

    /// <summary>Presses <paramref name="key"/> for one frame and releases it the next (two frames).</summary>
    public ScriptedInput TapKey(Key key) => KeyDown(key).KeyUp(key);

    /// <summary>Presses <paramref name="key"/> and keeps it held, in one frame.</summary>
    public ScriptedInput KeyDown(Key key) => Enqueue(new Step(StepKind.KeyDown, 1) { Key = key });

    /// <summary>Releases <paramref name="key"/>, in one frame.</summary>
    public ScriptedInput KeyUp(Key key) => Enqueue(new Step(StepKind.KeyUp, 1) { Key = key });

    /// <summary>Delivers <paramref name="text"/> as this frame's typed text, in one frame (no key presses).</summary>
    public ScriptedInput Type(string text) => Enqueue(new Step(StepKind.Type, 1) { Text = text });

    /// <summary>Changes nothing for <paramref name="frames"/> frames.</summary>
    public ScriptedInput Wait(int frames) => Enqueue(new Step(StepKind.Wait, frames));

    /// <summary>Rolls the wheel by <paramref name="notches"/> (positive = away from the user), in one frame.</summary>
    public ScriptedInput Scroll(float notches) => Enqueue(new Step(StepKind.Scroll, 1) { Amount = notches });

    /// <summary>Puts finger <paramref name="fingerId"/> down at <paramref name="point"/>, in one frame.</summary>
    public ScriptedInput TouchBegin(int fingerId, Vector2 point) =>
        Enqueue(new Step(StepKind.TouchBegin, 1) { Finger = fingerId, Point = point });

    /// <summary>
    /// Slides finger <paramref name="fingerId"/> in equal steps to <paramref name="point"/>, arriving on the last of
    /// <paramref name="frames"/> frames (at least 1). Ignored for a finger that is not down.
    /// </summary>
    public ScriptedInput TouchMove(int fingerId, Vector2 point, int frames = 1) =>
        Enqueue(new Step(StepKind.TouchMove, frames) { Finger = fingerId, Point = point });

    /// <summary>Lifts finger <paramref name="fingerId"/>, in one frame.</summary>
    public ScriptedInput TouchEnd(int fingerId) => Enqueue(new Step(StepKind.TouchEnd, 1) { Finger = fingerId });

    /// <summary>Has the system cancel finger <paramref name="fingerId"/>, in one frame.</summary>
    public ScriptedInput TouchCancel(int fingerId) => Enqueue(new Step(StepKind.TouchCancel, 1) { Finger = fingerId });

    /// <summary>Drops every queued step; what is held stays held.</summary>
    public void ClearSteps()
    {
        _steps.Clear();
        _stepFrame = 0;
    }

    /// <summary>Moves the pointer and sets button 0 directly, outside the queue.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _pointer = position;
        _buttons[0] = down;
    }

    /// <summary>Sets a pointer button directly, outside the queue. Buttons outside 0..2 are ignored.</summary>
    public void SetButton(int button, bool down)
    {
        if ((uint)button < InputSnapshot.ButtonCount)
        {
            _buttons[button] = down;
        }
    }

    /// <summary>Sets a key directly, outside the queue.</summary>
    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)_keys.Length)
        {
            _keys[(int)key] = down;
        }
    }

    /// <summary>Whether the window has the focus from the next frame on (as when the player clicks another window).</summary>
    public bool HasFocus { get; set; } = true;

    /// <inheritdoc />
    public void Poll(InputSnapshot snapshot, float realDelta)
    {
        snapshot.HasFocus = HasFocus;
        _frameText = null;
        _frameScroll = 0f;
        _frameCancel = null;
        _frameTapButton = -1;
        if (_steps.Count > 0)
        {
            var step = _steps.Peek();
            Play(step);
            _stepFrame++;
            if (_stepFrame >= step.Frames)
            {
                _steps.Dequeue();
                _stepFrame = 0;
            }
        }

        snapshot.PointerPosition = _pointer;
        snapshot.ScrollDelta = _frameScroll;
        for (var b = 0; b < _buttons.Length; b++)
        {
            snapshot.SetButton(b, _buttons[b]);
        }

        for (var k = 0; k < _keys.Length; k++)
        {
            snapshot.SetKey((Key)k, _keys[k]);
        }

        if (_frameTapButton >= 0)
        {
            snapshot.RecordButtonEdge(_frameTapButton, down: true);
            snapshot.RecordButtonEdge(_frameTapButton, down: false);
        }

        for (var i = 0; i < _fingers.Count; i++)
        {
            snapshot.AddTouch(_fingers[i].FingerId, _fingers[i].Position);
        }

        if (_frameCancel is { } cancelled)
        {
            var index = FindFinger(cancelled);
            if (index >= 0)
            {
                snapshot.CancelTouch(cancelled, _fingers[index].Position);
                _fingers.RemoveAt(index);
            }
        }

        if (_frameText is not null)
        {
            snapshot.AppendText(_frameText);
        }
    }

    private void Play(Step step)
    {
        var first = _stepFrame == 0;
        // Fraction of the way through a multi-frame move, reaching 1 on the step's last frame.
        var progress = (_stepFrame + 1) / (float)step.Frames;
        switch (step.Kind)
        {
            case StepKind.Press:
                _pointer = step.Point;
                SetButton(step.Button, true);
                break;
            case StepKind.Move:
                _pointer = step.Point;
                break;
            case StepKind.Tap:
                _pointer = step.Point;
                SetButton(step.Button, false);
                _frameTapButton = step.Button;
                break;
            case StepKind.Drag:
                if (first)
                {
                    _stepStart = _pointer;
                }

                _pointer = Vector2.Lerp(_stepStart, step.Point, progress);
                SetButton(step.Button, true);
                break;
            case StepKind.Hold:
                SetButton(step.Button, true);
                break;
            case StepKind.Release:
                SetButton(step.Button, false);
                break;
            case StepKind.KeyDown:
                SetKey(step.Key, true);
                break;
            case StepKind.KeyUp:
                SetKey(step.Key, false);
                break;
            case StepKind.Type:
                _frameText = step.Text;
                break;
            case StepKind.Scroll:
                _frameScroll = step.Amount;
                break;
            case StepKind.TouchBegin:
                var existing = FindFinger(step.Finger);
                if (existing >= 0)
                {
                    _fingers[existing] = (step.Finger, step.Point);
                }
                else
                {
                    _fingers.Add((step.Finger, step.Point));
                }

                break;
            case StepKind.TouchMove:
                var moving = FindFinger(step.Finger);
                if (moving >= 0)
                {
                    if (first)
                    {
                        _stepStart = _fingers[moving].Position;
                    }

                    _fingers[moving] = (step.Finger, Vector2.Lerp(_stepStart, step.Point, progress));
                }

                break;
            case StepKind.TouchEnd:
                var lifting = FindFinger(step.Finger);
                if (lifting >= 0)
                {
                    _fingers.RemoveAt(lifting);
                }

                break;
            case StepKind.TouchCancel:
                _frameCancel = step.Finger;
                break;
            default:
                break;
        }
    }

    private int FindFinger(int fingerId)
    {
        for (var i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private ScriptedInput Enqueue(Step step)
    {
        _steps.Enqueue(step);
        return this;
    }

    private readonly struct Step
    {
        public Step(StepKind kind, int frames)
        {
            Kind = kind;
            Frames = System.Math.Max(1, frames);
        }

        public StepKind Kind { get; }

        public int Frames { get; }

        public Vector2 Point { get; init; }

        public int Button { get; init; }

        public Key Key { get; init; }

        public string? Text { get; init; }

        public float Amount { get; init; }

        public int Finger { get; init; }
    }
}
