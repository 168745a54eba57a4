using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Fletch.Platform.Tweening;
using Fletch.Platform.UI;

namespace UI;

/// <summary>
/// The victory screen's multiplier mini-game: a pointer sweeps back and forth over a scale of segments, the Get button reads
/// "X{multiplier}" under it, and the segment it enters pulses. Each segment is (lower x, upper x, multiplier) in the pointer's
/// local space, left to right, tiling the sweep without gaps. The sweep runs in game time while the panel is active.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The sweep's steps are a routine body: the scheduler disposes them when the sweep stops, and they hold nothing to release.")]
public sealed class WinScreenGame : Component
{
    private const float PulseScale = 1.3f;
    private const float PulseTime = 0.1f;
    private const float HideTime = 0.1f;
    private const float StopShrinkTime = 0.4f;
    private const string OutsideText = "X0";

    private Vector3[] _partsOfScale = [];
    private Transform[] _elements = [];
    private readonly Transform _arrow;
    private readonly Transform _panel;
    private float _speedArrow = 1f;
    private RoutineHandle _moveArrow;
    private Label? _buttonText;
    private Transform? _currentElement;
    private Vector3 _defaultArrowPosition;
    private readonly Action _deactivatePanel;
    private RectTransform? _arrowRect;
    private string[] _segmentTexts = [];
    // Made with the screen: the sweep starts on the frame a level ends.
    private readonly SweepSteps _sweep;

    /// <summary>The segments: x lower bound, y upper bound, z multiplier.</summary>
    public IReadOnlyList<Vector3> PartsOfScale => _partsOfScale;

    /// <summary>The pointer.</summary>
    public Transform Arrow => _arrow;

    /// <summary>The pointer's x in the scale's space, the coordinate the segments are given in.</summary>
    public float ArrowX => _arrowRect?.AnchoredPosition.X ?? _arrow.LocalPosition.X;

    /// <summary>Seconds for one sweep from end to end.</summary>
    public float SpeedArrow => _speedArrow;

    /// <summary>Whether the pointer is sweeping.</summary>
    public bool IsRunning => _moveArrow.IsRunning;

    public void ShowMiniGame()
    {
        Tweens.Kill(_panel);
        _panel.SceneObject.SetActive(true);
        _panel.LocalScale = Vector3.One;
    }

    /// <summary>Shrinks the panel away over 0.1 s, then deactivates it, which stops the pointer.</summary>
    public void HideMiniGame()
    {
        Tweens.Kill(_panel);
        Tweens.Scale(_panel, 0f, HideTime).OnComplete(_deactivatePanel);
    }

    /// <summary>Puts the pointer back where it was built and starts the sweep, towards the left end first.</summary>
    public void StartArrow()
    {
        _moveArrow.Stop();
        SetArrowX(_defaultArrowPosition.X);
        if (_partsOfScale.Length == 0)
        {
            return;
        }

        // The screen opens on the frame a level ends, which must not allocate: the sweep's steps are kept and used again.
        _sweep.Begin();
        _moveArrow = StartRoutine(_sweep);
    }

    /// <summary>Freezes the pointer where it is and shrinks the panel away over 0.4 s (the panel stays active).</summary>
    public void StopArrow()
    {
        _moveArrow.Stop();
        Tweens.Kill(_panel);
        Tweens.Scale(_panel, 0f, StopShrinkTime);
    }

    /// <summary>
    /// The multiplier under the pointer, 0 outside every segment. A pointer exactly on a boundary counts for the left segment;
    /// the first segment includes its lower bound. With <paramref name="withStop"/> the pointer stops first.
    /// </summary>
    public float GetValue(bool withStop)
    {
        if (withStop)
        {
            StopArrow();
        }

        var segment = FindSegment(ArrowX);
        if (segment < 0)
        {
            return 0f;
        }

        _currentElement = segment < _elements.Length ? _elements[segment] : null;
        return _partsOfScale[segment].Z;
    }

    /// <summary>The Get button's label, written "X{0}" with the multiplier as the pointer moves.</summary>
    public void SetButtonText(Label buttonText) => _buttonText = buttonText;

    internal WinScreenGame(Vector3[] partsOfScale, Transform[] elements, Transform arrow, Transform panel, float speedArrow = 1f)
    {
        _partsOfScale = partsOfScale;
        _elements = elements;
        _arrow = arrow;
        _panel = panel;
        _speedArrow = speedArrow;
        _deactivatePanel = () => _panel.SceneObject.SetActive(false);
        _sweep = new SweepSteps(this);
    }

    protected override void Awake()
    {
        // A UI pointer keeps its editor placement as an anchored position; the transform is only laid out later.
        _arrowRect = _arrow.SceneObject.GetComponent<RectTransform>();
        _defaultArrowPosition = _arrowRect != null ? new Vector3(_arrowRect.AnchoredPosition, 0f) : _arrow.LocalPosition;

        // The label changes as often as the pointer crosses a segment; its texts are made once so the sweep allocates nothing.
        _segmentTexts = new string[_partsOfScale.Length];
        for (var i = 0; i < _partsOfScale.Length; i++)
        {
            _segmentTexts[i] = string.Format(CultureInfo.InvariantCulture, "X{0}", _partsOfScale[i].Z);
        }
    }

    protected override void OnEnable()
    {
        _panel.LocalScale = Vector3.One;
        StartArrow();
    }

    private void WriteButtonText()
    {
        if (_buttonText == null)
        {
            return;
        }

        var segment = FindSegment(ArrowX);
        _buttonText.Text = segment < 0 ? OutsideText : _segmentTexts[segment];
    }

    private void Pulse(Transform element)
    {
        Tweens.Kill(element);
        element.LocalScale = Vector3.One;
        Tweens.Scale(element, PulseScale, PulseTime).SetLoops(2, LoopType.Yoyo);
    }

    // Every segment is tested and a later match replaces an earlier one, so overlapping segments resolve to the rightmost.
    private int FindSegment(float x)
    {
        var found = -1;
        for (var i = 0; i < _partsOfScale.Length; i++)
        {
            var part = _partsOfScale[i];
            var inside = i == 0 ? part.X <= x && x <= part.Y : part.X < x && x <= part.Y;
            if (inside)
            {
                found = i;
            }
        }

        return found;
    }

    private void SetArrowX(float x)
    {
        if (_arrowRect != null)
        {
            _arrowRect.AnchoredPosition = new Vector2(x, _arrowRect.AnchoredPosition.Y);
            return;
        }

        var position = _arrow.LocalPosition;
        _arrow.LocalPosition = new Vector3(x, position.Y, position.Z);
    }

    /// <summary>The pointer's sweep, end to end and back, as a routine body that is used again each time the screen opens.</summary>
    private sealed class SweepSteps : IEnumerator<Wait>
    {
        private readonly WinScreenGame _game;
        private float _left;
        private float _right;
        private float _lastValue;
        private bool _toLeft;
        private float _start;
        private float _target;
        private float _elapsed;
        private bool _inLeg;

        public SweepSteps(WinScreenGame game) => _game = game;

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public void Begin()
        {
            var parts = _game._partsOfScale;
            _left = parts[0].X;
            _right = parts[^1].Y;
            _lastValue = 0f;
            _toLeft = true;
            _inLeg = false;
        }

        public bool MoveNext()
        {
            var game = _game;
            for (var guard = 0; guard < 2; guard++)
            {
                if (!_inLeg)
                {
                    _target = _toLeft ? _left : _right;
                    _start = game.ArrowX;
                    _elapsed = 0f;
                    _inLeg = true;
                }

                if (_elapsed < game._speedArrow)
                {
                    _elapsed += game.Time.DeltaTime;
                    var t = System.Math.Clamp(_elapsed / game._speedArrow, 0f, 1f);
                    var value = game.GetValue(false);
                    if (value != _lastValue && game._currentElement != null)
                    {
                        game.Pulse(game._currentElement);
                    }

                    _lastValue = game.GetValue(false);
                    game.SetArrowX(_start + ((_target - _start) * t));
                    game.WriteButtonText();
                    return true;
                }

                // The end is reached: the next leg starts in this same step.
                game.SetArrowX(_target);
                _toLeft = !_toLeft;
                _inLeg = false;
            }

            // A sweep of no length would turn round for ever within one step; it waits a frame instead.
            return true;
        }

        public void Reset()
        {
        }

        public void Dispose()
        {
        }
    }
}
