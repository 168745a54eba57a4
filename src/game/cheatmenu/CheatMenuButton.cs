using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>A labelled button that runs the record's action.</summary>
public sealed class CheatMenuButton : Widget
{
    private Button _button = null!;
    private Label _text = null!;
    private Action? _onClick;

    public Button Button => _button;

    public Label Text => _text;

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
    }

    internal void Setup(Button button, Label text)
    {
        _button = button;
        _text = text;
    }

    protected override void Awake()
    {
        _onClick = OnClick;
        _button.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_onClick != null)
        {
            _button.OnClick.RemoveListener(_onClick);
        }
    }

    private void OnClick() => CurrentData?.Callback?.Invoke();

    /// <summary>A button: what it does and its caption.</summary>
    public sealed class Data(Action? callback, string text) : IWidgetData
    {
        public Action? Callback { get; } = callback;

        public string Text { get; } = text;

        public override string ToString() => $"{nameof(CheatMenuButton)}.{nameof(Data)}(\"{Text}\")";
    }
}
