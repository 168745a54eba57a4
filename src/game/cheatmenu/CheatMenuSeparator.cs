using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>A section header between groups of widgets.</summary>
public sealed class CheatMenuSeparator(Label text) : Widget<CheatMenuSeparator.Data>
{
    public Label Text { get; } = text;

    protected override void Show(Data record)
    {
        Text.Text = record.Text;
    }

    /// <summary>A section header: its caption.</summary>
    public sealed class Data(string text) : IWidgetData
    {
        public string Text { get; } = text;

        public override string ToString() => $"{nameof(CheatMenuSeparator)}.{nameof(Data)}(\"{Text}\")";
    }
}
