using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>
/// A slider over the record's range with its bounds and current value written out, and a toggle that limits it to whole
/// numbers. The record's action hears every change made by the player (not the starting value).
/// </summary>
public sealed class CheatMenuSlider(Label headerText, Slider slider, Toggle toggle, Label minValueText, Label maxValueText, Label currentValueText)
    : Widget<CheatMenuSlider.Data>
{
    private const string BoundFormat = "{0:0.0}";
    private const string ValueFormat = "{0:0.00}";

    private readonly Slider _slider = slider;
    private readonly Toggle _toggle = toggle;
    private readonly Label _currentValueText = currentValueText;

    public Label HeaderText { get; } = headerText;

    public Slider Slider => _slider;

    public Toggle Toggle => _toggle;

    public Label MinValueText { get; } = minValueText;

    public Label MaxValueText { get; } = maxValueText;

    public Label CurrentValueText => _currentValueText;

    public Data? CurrentData { get; private set; }

    protected override void Show(Data record)
    {
        CurrentData = record;
        HeaderText.Text = record.TextHeader;
        _toggle.SetIsOnWithoutNotify(false);
        _slider.WholeNumbers = false;
        _slider.MinValue = record.MinValue;
        _slider.MaxValue = record.MaxValue;
        // The slider clamps whatever it is given into its range, so a starting value outside it shows the nearer bound.
        _slider.SetValueWithoutNotify(record.CurrentValue);
        MinValueText.SetFormat(BoundFormat, record.MinValue);
        MaxValueText.SetFormat(BoundFormat, record.MaxValue);
        _currentValueText.SetFormat(ValueFormat, _slider.Value);
    }

    // Listening starts on the first frame, after the record has set the starting value without telling anyone.
    protected override void Start()
    {
        Subscriptions.Listen(_slider.OnValueChanged, OnValueChanged);
        Subscriptions.Listen(_toggle.OnValueChanged, OnToggle);
    }

    private void OnValueChanged(float value)
    {
        _currentValueText.SetFormat(ValueFormat, value);
        CurrentData?.Callback?.Invoke(value);
    }

    private void OnToggle(bool wholeNumbers) => _slider.WholeNumbers = wholeNumbers;

    /// <summary>A slider: what hears the value, its header, its range and its starting value.</summary>
    public sealed class Data(Action<float>? callback, string textHeader, float minValue, float maxValue, float currentValue) : IWidgetData
    {
        public Action<float>? Callback { get; } = callback;

        public string TextHeader { get; } = textHeader;

        public float MinValue { get; } = minValue;

        public float MaxValue { get; } = maxValue;

        public float CurrentValue { get; } = currentValue;

        public override string ToString() => $"{nameof(CheatMenuSlider)}.{nameof(Data)}(\"{TextHeader}\")";
    }
}
