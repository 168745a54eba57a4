using Fletch.Platform.Math;
using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>
/// A colour picker with an apply button (hands the record's action the picked colour) and a reset button (goes back to the
/// record's default colour, then hands that on). The picker starts on the default colour.
/// </summary>
public sealed class CheatMenuColorPicker : Widget
{
    private ColorPicker _colorPicker = null!;
    private Label _text = null!;
    private Button _resetButton = null!;
    private Button _applyButton = null!;
    private Action? _onApply;
    private Action? _onReset;

    public ColorPicker ColorPicker => _colorPicker;

    public Label Text => _text;

    public Button ResetButton => _resetButton;

    public Button ApplyButton => _applyButton;

    public Data? CurrentData { get; private set; }

    public override void Initialize(IWidgetData data)
    {
        if (data is not Data record)
        {
            WarnWrongData(data);
            return;
        }

        CurrentData = record;
        _text.Text = record.Text;
        _colorPicker.SetColorWithoutNotify(record.DefaultColor);
    }

    internal void Setup(ColorPicker colorPicker, Label text, Button resetButton, Button applyButton)
    {
        _colorPicker = colorPicker;
        _text = text;
        _resetButton = resetButton;
        _applyButton = applyButton;
    }

    protected override void Awake()
    {
        _onApply = OnApply;
        _onReset = OnReset;
        _applyButton.OnClick.AddListener(_onApply);
        _resetButton.OnClick.AddListener(_onReset);
    }

    protected override void OnDestroy()
    {
        if (_onApply != null)
        {
            _applyButton.OnClick.RemoveListener(_onApply);
            _resetButton.OnClick.RemoveListener(_onReset!);
        }
    }

    private void OnApply() => CurrentData?.Callback?.Invoke(_colorPicker.Color);

    private void OnReset()
    {
        if (CurrentData == null)
        {
            return;
        }

        _colorPicker.Color = CurrentData.DefaultColor;
        CurrentData.Callback?.Invoke(_colorPicker.Color);
    }

    /// <summary>A colour picker: what hears the colour, its caption and the colour reset goes back to.</summary>
    public sealed class Data(Action<Color>? callback, string text, Color defaultColor) : IWidgetData
    {
        public Action<Color>? Callback { get; } = callback;

        public string Text { get; } = text;

        public Color DefaultColor { get; } = defaultColor;

        public override string ToString() => $"{nameof(CheatMenuColorPicker)}.{nameof(Data)}(\"{Text}\")";
    }
}
