using Fletch.Platform.Scene;

namespace Module.CheatMenu;

/// <summary>One row of the cheat panel, built from a template and filled from its record.</summary>
public abstract class Widget : Component
{
    /// <summary>Shows <paramref name="data"/>; a record of another kind is ignored with a warning.</summary>
    public abstract void Initialize(IWidgetData data);

    /// <summary>The warning for a record this widget cannot show.</summary>
    protected void WarnWrongData(IWidgetData data) =>
        Log.Warning($"[Module.CheatMenu] {GetType().Name} cannot show data={data}");
}
