namespace Fletch.Platform.UI;

/// <summary>Receives the start of a drag on the nearest drag handler under the press (the component must also implement IDragHandler).</summary>
public interface IBeginDragHandler
{
    /// <summary>Called once the pointer has moved past the drag threshold (or at the first movement when the press turned the threshold off).</summary>
    void OnBeginDrag(PointerEventData eventData);
}
