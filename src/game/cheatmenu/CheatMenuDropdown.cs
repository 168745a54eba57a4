using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>A dropdown of the record's elements, shown as text; the record's action hears the index of each choice.</summary>
public sealed class CheatMenuDropdown : Widget
{
    private readonly List<string> _listNameOptions = new();
    private Label _headerText = null!;
    private Dropdown _dropdown = null!;
    private Action<int>? _onValueChanged;

    public Label HeaderText => _headerText;

    public Dropdown Dropdown => _dropdown;

    /// <summary>The option texts, in the record's order.</summary>
    public IReadOnlyList<string> ListNameOptions => _listNameOptions;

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
        _listNameOptions.Clear();
        for (var i = 0; i < record.ListData.Count; i++)
        {
            _listNameOptions.Add(record.ListData[i]?.ToString() ?? string.Empty);
        }

        _dropdown.ClearOptions();
        _dropdown.AddOptions(_listNameOptions);
    }

    internal void Setup(Label headerText, Dropdown dropdown)
    {
        _headerText = headerText;
        _dropdown = dropdown;
    }

    protected override void Start()
    {
        _onValueChanged = OnValueChanged;
        _dropdown.OnValueChanged.AddListener(_onValueChanged);
    }

    protected override void OnDestroy()
    {
        if (_onValueChanged != null)
        {
            _dropdown.OnValueChanged.RemoveListener(_onValueChanged);
        }
    }

    private void OnValueChanged(int index) => CurrentData?.Callback?.Invoke(index);

    /// <summary>A dropdown: what hears the chosen index, its header and its elements (copied from the given sequence).</summary>
    public sealed class Data(Action<int>? callback, string textHeader, IEnumerable<object?> listData) : IWidgetData
    {
        public Action<int>? Callback { get; } = callback;

        public string TextHeader { get; } = textHeader;

        public IReadOnlyList<object?> ListData { get; } = new List<object?>(listData);

        public override string ToString() => $"{nameof(CheatMenuDropdown)}.{nameof(Data)}(\"{TextHeader}\")";
    }
}
