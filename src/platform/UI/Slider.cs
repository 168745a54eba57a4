using System.Numerics;

namespace Fletch.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (rounded with <see cref="WholeNumbers"/>), set by pressing
/// anywhere on the slider and dragging: the value follows the pointer along the slide area (the handle's parent, else the
/// fill's parent, else the slider itself) from the first movement, without waiting for the drag threshold.
/// <see cref="FillRect"/> is stretched from the minimum end to the value and <see cref="HandleRect"/> is anchored at it.
/// <see cref="OnValueChanged"/> is raised whenever the value changes, including through the setter or a range change.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    /// <summary>Raised with the new value each time it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The lowest value (0 by default). Changing the range clamps the value into it.</summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The highest value (1 by default).</summary>
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, kept within the range (and whole with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : (_value - _minValue) / (_maxValue - _minValue);
        set => Value = _minValue + (_maxValue - _minValue) * System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The fill, stretched from the minimum end to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle, anchored at the value.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }

        eventData.UseDragThreshold = false;
        SetFromPointer(eventData.Position);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        OnValueChanged.Log = Log;
        OnValueChanged.Owner = this;
        UpdateVisuals();
    }

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    private bool Vertical => _direction is SliderDirection.TopToBottom or SliderDirection.BottomToTop;

    private void SetFromPointer(Vector2 screenPoint)
    {
        var area = _handleRect?.Transform.Parent?.SceneObject.GetComponent<RectTransform>()
            ?? _fillRect?.Transform.Parent?.SceneObject.GetComponent<RectTransform>()
            ?? RectTransform;
        var rect = area.ScreenRect;
        var t = Vertical
            ? (rect.Height > 0f ? (screenPoint.Y - rect.Y) / rect.Height : 0f)
            : (rect.Width > 0f ? (screenPoint.X - rect.X) / rect.Width : 0f);
        t = System.Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float value, bool notify)
    {
        var low = MathF.Min(_minValue, _maxValue);
        var high = MathF.Max(_minValue, _maxValue);
        var next = System.Math.Clamp(value, low, high);
        if (_wholeNumbers)
        {
            next = MathF.Round(next, MidpointRounding.AwayFromZero);
            next = System.Math.Clamp(next, MathF.Ceiling(low), MathF.Floor(high));
        }

        if (next == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = next;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(next);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var at = Reversed ? 1f - n : n;
        if (_fillRect != null)
        {
            if (Vertical)
            {
                _fillRect.SetAnchors(new Vector2(0f, Reversed ? at : 0f), new Vector2(1f, Reversed ? 1f : at));
            }
            else
            {
                _fillRect.SetAnchors(new Vector2(Reversed ? at : 0f, 0f), new Vector2(Reversed ? 1f : at, 1f));
            }

            _fillRect.SizeDelta = Vector2.Zero;
            _fillRect.AnchoredPosition = Vector2.Zero;
        }

        if (_handleRect != null)
        {
            if (Vertical)
            {
                _handleRect.SetAnchors(new Vector2(0f, at), new Vector2(1f, at));
            }
            else
            {
                _handleRect.SetAnchors(new Vector2(at, 0f), new Vector2(at, 1f));
            }

            _handleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
