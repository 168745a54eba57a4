using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// A colour chooser: a hue slider (0..1) and a saturation/value square (saturation grows to the right, value to the top) whose
/// picture is regenerated when the hue changes. Pressing or dragging in the square and moving the slider change
/// <see cref="Color"/> and raise <see cref="OnColorChanged"/>; setting <see cref="Color"/> from code moves both. Alpha is kept
/// from the colour last set. Optional <see cref="Preview"/> shows the colour.
/// </summary>
public sealed class ColorPicker : Component, IPointerDownHandler, IDragHandler
{
    private const int SquareTexels = 32;

    private readonly Action<float> _onHue;
    private Slider? _hueSlider;
    private Image? _square;
    private TextureData? _squareTexture;
    private float _paintedHue = -1f;
    private bool _draggingSquare;
    private float _alpha = 1f;

    /// <summary>Creates a picker showing opaque red.</summary>
    public ColorPicker()
    {
        _onHue = OnHueSlider;
    }

    /// <summary>Raised with the new colour whenever the player changes it or <see cref="Color"/> is set to a different value.</summary>
    public UIEvent<Color> OnColorChanged { get; } = new();

    /// <summary>Hue 0..1.</summary>
    public float Hue { get; private set; }

    /// <summary>Saturation 0..1.</summary>
    public float Saturation { get; private set; } = 1f;

    /// <summary>Value (brightness) 0..1.</summary>
    public float Value { get; private set; } = 1f;

    /// <summary>The chosen colour.</summary>
    public Color Color
    {
        get => Color.FromHsv(Hue, Saturation, Value).WithAlpha(_alpha);
        set => SetColor(value, notify: true);
    }

    /// <summary>The hue slider; the picker sets its range to 0..1 and listens to it.</summary>
    public Slider? HueSlider
    {
        get => _hueSlider;
        set
        {
            _hueSlider?.OnValueChanged.RemoveListener(_onHue);
            _hueSlider = value;
            if (value != null)
            {
                value.MinValue = 0f;
                value.MaxValue = 1f;
                value.WholeNumbers = false;
                value.SetValueWithoutNotify(Hue);
                value.OnValueChanged.AddListener(_onHue);
            }
        }
    }

    /// <summary>The saturation/value square; the picker gives it its picture.</summary>
    public Image? SaturationValueArea
    {
        get => _square;
        set
        {
            _square = value;
            _paintedHue = -1f;
            UpdateVisuals();
        }
    }

    /// <summary>The marker in the square; anchored at the current saturation and value.</summary>
    public RectTransform? SaturationValueHandle { get; set; }

    /// <summary>Shows the chosen colour.</summary>
    public Image? Preview { get; set; }

    /// <summary>Sets the colour without raising <see cref="OnColorChanged"/>.</summary>
    public void SetColorWithoutNotify(Color color) => SetColor(color, notify: false);

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        _draggingSquare = _square != null && _square.RectTransform.ContainsScreenPoint(eventData.Position);
        if (_draggingSquare)
        {
            eventData.UseDragThreshold = false;
            PickInSquare(eventData.Position);
        }
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (_draggingSquare)
        {
            PickInSquare(eventData.Position);
        }
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        OnColorChanged.Log = Log;
        OnColorChanged.Owner = this;
        UpdateVisuals();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => _hueSlider?.OnValueChanged.RemoveListener(_onHue);

    private void OnHueSlider(float hue)
    {
        if (hue == Hue)
        {
            return;
        }

        Hue = hue;
        UpdateVisuals();
        OnColorChanged.Invoke(Color);
    }

    private void PickInSquare(Vector2 screenPoint)
    {
        var rect = _square!.RectTransform.ScreenRect;
        var s = rect.Width > 0f ? System.Math.Clamp((screenPoint.X - rect.X) / rect.Width, 0f, 1f) : 0f;
        var v = rect.Height > 0f ? System.Math.Clamp(1f - (screenPoint.Y - rect.Y) / rect.Height, 0f, 1f) : 0f;
        if (s == Saturation && v == Value)
        {
            return;
        }

        Saturation = s;
        Value = v;
        UpdateVisuals();
        OnColorChanged.Invoke(Color);
    }

    private void SetColor(Color color, bool notify)
    {
        var before = Color;
        color.ToHsv(out var h, out var s, out var v);
        // Grey and black have no hue of their own: keep the slider where it was.
        if (s > 0f && v > 0f)
        {
            Hue = h;
        }

        Saturation = s;
        Value = v;
        _alpha = color.A;
        _hueSlider?.SetValueWithoutNotify(Hue);
        UpdateVisuals();
        if (notify && Color != before)
        {
            OnColorChanged.Invoke(Color);
        }
    }

    private void UpdateVisuals()
    {
        if (Preview != null)
        {
            Preview.Color = Color;
        }

        if (SaturationValueHandle != null)
        {
            var at = new Vector2(Saturation, 1f - Value);
            SaturationValueHandle.SetAnchors(at, at);
            SaturationValueHandle.AnchoredPosition = Vector2.Zero;
        }

        if (_square != null && _paintedHue != Hue)
        {
            PaintSquare();
        }
    }

    private void PaintSquare()
    {
        _paintedHue = Hue;
        if (_squareTexture == null)
        {
            _squareTexture = new TextureData(SquareTexels, SquareTexels, "Saturation-value square") { Filter = TextureFilter.Bilinear };
            _square!.Sprite = new UISprite(_squareTexture);
        }

        var pixels = _squareTexture.GetWritablePixels();
        for (var y = 0; y < SquareTexels; y++)
        {
            for (var x = 0; x < SquareTexels; x++)
            {
                var c = Color.FromHsv(Hue, x / (SquareTexels - 1f), 1f - y / (SquareTexels - 1f));
                var i = (y * SquareTexels + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = 255;
            }
        }

        _squareTexture.MarkChanged();
        if (_square!.Sprite?.Texture != _squareTexture)
        {
            _square.Sprite = new UISprite(_squareTexture);
        }
    }

    private static byte ToByte(float value) => (byte)MathF.Round(System.Math.Clamp(value, 0f, 1f) * 255f);
}
