namespace Fletch.Platform.UI;

/// <summary>Makes a component selectable: a press on it (or on a child) selects it and deselects whatever was selected.</summary>
public interface ISelectHandler
{
    /// <summary>Called when it becomes the selected object.</summary>
    void OnSelect(PointerEventData eventData);
}
