using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>A text field of the record's content type with an apply button that hands the record's action the text.</summary>
public sealed class CheatMenuInputField : Widget
{
    private InputField _inputField = null!;
    private Button _applyButton = null!;
    private Label _headerText = null!;
    private Action? _onApply;

    public InputField InputField => _inputField;

    public Button ApplyButton => _applyButton;

    public Label HeaderText => _headerText;

    public Data? CurrentData { get; private set; }

    public override void Initialize(IWidgetData data)
    {
        if (data is not Data record)
        {
            WarnWrongData(data);
            return;
        }

        CurrentData = record;
        _headerText.Text = record.Text;
        _inputField.ContentType = record.ContentType;
    }

    internal void Setup(InputField inputField, Button applyButton, Label headerText)
    {
        _inputField = inputField;
        _applyButton = applyButton;
        _headerText = headerText;
    }

    protected override void Awake()
    {
        _onApply = OnApply;
        _applyButton.OnClick.AddListener(_onApply);
    }

    protected override void OnDestroy()
    {
        if (_onApply != null)
        {
            _applyButton.OnClick.RemoveListener(_onApply);
        }
    }

    private void OnApply() => CurrentData?.Callback?.Invoke(_inputField.Text);

    /// <summary>A text field: what hears the applied text, its header and what may be typed.</summary>
    public sealed class Data(Action<string>? callback, string text, InputContentType contentType) : IWidgetData
    {
        public Action<string>? Callback { get; } = callback;

        public string Text { get; } = text;

        public InputContentType ContentType { get; } = contentType;

        public override string ToString() => $"{nameof(CheatMenuInputField)}.{nameof(Data)}(\"{Text}\", {ContentType})";
    }
}
