namespace Fletch.Platform.UI;

/// <summary>Told when the selected object changes away from this component.</summary>
public interface IDeselectHandler
{
    /// <summary>Called when another object (or nothing) becomes selected.</summary>
    void OnDeselect(PointerEventData eventData);
}
