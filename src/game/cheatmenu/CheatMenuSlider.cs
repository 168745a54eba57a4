using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>
/// A slider over the record's range with its bounds and current value written out, and a toggle that limits it to whole
/// numbers. The record's action hears every change made by the player (not the starting value).
/// </summary>
public sealed class CheatMenuSlider : Widget
{
    private const string BoundFormat = "{0:0.0}";
    private const string ValueFormat = "{0:0.00}";

    private Label _headerText = null!;
    private Slider _slider = null!;
    private Toggle _toggle = null!;
    private Label _minValueText = null!;
    private Label _maxValueText = null!;
    private Label _currentValueText = null!;
    private Action<float>? _onValueChanged;
    private Action<bool>? _onToggle;

    public Label HeaderText => _headerText;

    public Slider Slider => _slider;

    public Toggle Toggle => _toggle;

    public Label MinValueText => _minValueText;

    public Label MaxValueText => _maxValueText;

    public Label CurrentValueText => _currentValueText;

    public Data? CurrentData { get; private set; }

    public override void Initialize(IWidgetData data)
    {
        if (data is not Data record)
        {
            WarnWrongData(data);
            return;
        }

        CurrentData = record;
        _headerText.Text = record.TextHeader;
        _toggle.SetIsOnWithoutNotify(false);
        _slider.WholeNumbers = false;
        _slider.MinValue = record.MinValue;
        _slider.MaxValue = record.MaxValue;
        // The slider clamps whatever it is given into its range, so a starting value outside it shows the nearer bound.
        _slider.SetValueWithoutNotify(record.CurrentValue);
        _minValueText.SetFormat(BoundFormat, record.MinValue);
        _maxValueText.SetFormat(BoundFormat, record.MaxValue);
        _currentValueText.SetFormat(ValueFormat, _slider.Value);
    }

    internal void Setup(Label headerText, Slider slider, Toggle toggle, Label minValueText, Label maxValueText, Label currentValueText)
    {
        _headerText = headerText;
        _slider = slider;
        _toggle = toggle;
        _minValueText = minValueText;
        _maxValueText = maxValueText;
        _currentValueText = currentValueText;
    }

    // Listening starts on the first frame, after the record has set the starting value without telling anyone.
    protected override void Start()
    {
        _onValueChanged = OnValueChanged;
        _onToggle = OnToggle;
        _slider.OnValueChanged.AddListener(_onValueChanged);
        _toggle.OnValueChanged.AddListener(_onToggle);
    }

    protected override void OnDestroy()
    {
        if (_onValueChanged != null)
        {
            _slider.OnValueChanged.RemoveListener(_onValueChanged);
            _toggle.OnValueChanged.RemoveListener(_onToggle!);
        }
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
