namespace Module.CheatMenu;

/// <summary>A widget that shows one kind of record: any other kind is turned away with the warning before it is shown.</summary>
public abstract class Widget<TData> : Widget
    where TData : class, IWidgetData
{
    /// <inheritdoc/>
    public sealed override void Initialize(IWidgetData data)
    {
        if (data is not TData record)
        {
            WarnWrongData(data);
            return;
        }

        Show(record);
    }

    /// <summary>Fills the widget from its own kind of record.</summary>
    protected abstract void Show(TData record);
}
