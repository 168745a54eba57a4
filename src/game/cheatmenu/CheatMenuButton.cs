/*
 * Joins a clickable button to a caption and an action, both taken from the record last shown. The
 * click handler reads that record at click time, so showing another one redirects the existing
 * subscription.
 */
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>A labelled button that runs the record's action.</summary>
public sealed class CheatMenuButton(Button button, Label text) : Widget<CheatMenuButton.Data>
{
    public Button Button { get; } = button;

    public Label Text { get; } = text;

    public Data? CurrentData { get; private set; }

    protected override void Show(Data record)
    {
        CurrentData = record;
        Text.Text = record.Text;
    }

    protected override void Awake() => Subscriptions.Listen(Button.OnClick, OnClick);

    /// <summary>
    /// A click before any record is shown, or with a null callback, does nothing.
    /// </summary>
    private void OnClick() => CurrentData?.Callback?.Invoke();

    /// <summary>A button: what it does and its caption.</summary>
    public sealed class Data(Action? callback, string text) : IWidgetData
    {
        public Action? Callback { get; } = callback;

        public string Text { get; } = text;

        public override string ToString() => $"{nameof(CheatMenuButton)}.{nameof(Data)}(\"{Text}\")";
    }
}
