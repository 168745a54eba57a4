using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>A dropdown of the record's elements, shown as text; the record's action hears the index of each choice.</summary>
public sealed class CheatMenuDropdown(Label headerText, Dropdown dropdown) : Widget<CheatMenuDropdown.Data>
{
    private readonly List<string> _listNameOptions = new();

    public Label HeaderText { get; } = headerText;

    public Dropdown Dropdown { get; } = dropdown;

    /// <summary>The option texts, in the record's order.</summary>
    public IReadOnlyList<string> ListNameOptions => _listNameOptions;

    public Data? CurrentData { get; private set; }

    protected override void Show(Data record)
    {
        CurrentData = record;
        HeaderText.Text = record.TextHeader;
        _listNameOptions.Clear();
        for (var i = 0; i < record.ListData.Count; i++)
        {
            _listNameOptions.Add(record.ListData[i]?.ToString() ?? string.Empty);
        }

        Dropdown.ClearOptions();
        Dropdown.AddOptions(_listNameOptions);
    }

    protected override void Start() => Subscriptions.Listen(Dropdown.OnValueChanged, OnValueChanged);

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
