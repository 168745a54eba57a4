using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Module.CheatMenu;

/// <summary>
/// A colour picker with an apply button (hands the record's action the picked colour) and a reset button (goes back to the
/// record's default colour, then hands that on). The picker starts on the default colour.
/// </summary>
public sealed class CheatMenuColorPicker(ColorPicker colorPicker, Label text, Button resetButton, Button applyButton) : Widget<CheatMenuColorPicker.Data>
{
    public ColorPicker ColorPicker { get; } = colorPicker;

    public Label Text { get; } = text;

    public Button ResetButton { get; } = resetButton;

    public Button ApplyButton { get; } = applyButton;

    public Data? CurrentData { get; private set; }

    protected override void Show(Data record)
    {
        CurrentData = record;
        Text.Text = record.Text;
        ColorPicker.SetColorWithoutNotify(record.DefaultColor);
    }

    protected override void Awake()
    {
        Subscriptions.Listen(ApplyButton.OnClick, OnApply);
        Subscriptions.Listen(ResetButton.OnClick, OnReset);
    }

    private void OnApply() => CurrentData?.Callback?.Invoke(ColorPicker.Color);

    private void OnReset()
    {
        if (CurrentData == null)
        {
            return;
        }

        ColorPicker.Color = CurrentData.DefaultColor;
        CurrentData.Callback?.Invoke(ColorPicker.Color);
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
