/*
 * Maps each kind of record to the template of the row that shows it. CheatMenuTemplates.Widgets
 * fills it by position, and since all the constructor's parameters are templates, a wrong order
 * would compile and show the wrong widgets.
 */
using Fletch.Platform.Logging;
using Fletch.Platform.Scene;

namespace Module.CheatMenu;

/// <summary>The widget template for each kind of record.</summary>
public sealed class WidgetsContainer(Template cheatMenuButton, Template cheatMenuInputField, Template separator, Template cheatMenuSlider,
    Template cheatMenuDropdown, Template cheatMenuColorPicker)
{
    public Template CheatMenuButton { get; } = cheatMenuButton;

    public Template CheatMenuInputField { get; } = cheatMenuInputField;

    public Template Separator { get; } = separator;

    public Template CheatMenuSlider { get; } = cheatMenuSlider;

    public Template CheatMenuDropdown { get; } = cheatMenuDropdown;

    public Template CheatMenuColorPicker { get; } = cheatMenuColorPicker;

    /// <summary>The template that shows <paramref name="data"/>; null (with a warning in <paramref name="log"/>) for any other record or none.</summary>
    public Template? GetWidget(IWidgetData? data, Log log)
    {
        // The full names point at the widget types, not at the properties of the same name here;
        // the separator's property is named differently and needs none. A null record matches no
        // type, so it reaches the default and logs "data=null".
        switch (data)
        {
            case global::Module.CheatMenu.CheatMenuButton.Data:
                return CheatMenuButton;
            case global::Module.CheatMenu.CheatMenuInputField.Data:
                return CheatMenuInputField;
            case CheatMenuSeparator.Data:
                return Separator;
            case global::Module.CheatMenu.CheatMenuSlider.Data:
                return CheatMenuSlider;
            case global::Module.CheatMenu.CheatMenuDropdown.Data:
                return CheatMenuDropdown;
            case global::Module.CheatMenu.CheatMenuColorPicker.Data:
                return CheatMenuColorPicker;
            default:
                log.Warning($"[Module.CheatMenu] No implementation for data={data?.ToString() ?? "null"}");
                return null;
        }
    }
}
