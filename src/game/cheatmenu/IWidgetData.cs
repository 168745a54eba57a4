namespace Module.CheatMenu;

/// <summary>Marks the records a cheat menu content lists; each kind is shown by the widget of the same name.</summary>
public interface IWidgetData
{
}
