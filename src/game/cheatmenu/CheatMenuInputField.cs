using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>A text field of the record's content type with an apply button that hands the record's action the text.</summary>
public sealed class CheatMenuInputField(InputField inputField, Button applyButton, Label headerText) : Widget<CheatMenuInputField.Data>
{
    public InputField InputField { get; } = inputField;

    public Button ApplyButton { get; } = applyButton;

    public Label HeaderText { get; } = headerText;

    public Data? CurrentData { get; private set; }

    protected override void Show(Data record)
    {
        CurrentData = record;
        HeaderText.Text = record.Text;
        InputField.ContentType = record.ContentType;
    }

    protected override void Awake() => Subscriptions.Listen(ApplyButton.OnClick, OnApply);

    private void OnApply() => CurrentData?.Callback?.Invoke(InputField.Text);

    /// <summary>A text field: what hears the applied text, its header and what may be typed.</summary>
    public sealed class Data(Action<string>? callback, string text, InputContentType contentType) : IWidgetData
    {
        public Action<string>? Callback { get; } = callback;

        public string Text { get; } = text;

        public InputContentType ContentType { get; } = contentType;

        public override string ToString() => $"{nameof(CheatMenuInputField)}.{nameof(Data)}(\"{Text}\", {ContentType})";
    }
}
