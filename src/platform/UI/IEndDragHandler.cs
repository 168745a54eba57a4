namespace Fletch.Platform.UI;

/// <summary>Receives the end of a drag (the component must also implement IDragHandler).</summary>
public interface IEndDragHandler
{
    /// <summary>Called in the frame of the release, after the pointer-up.</summary>
    void OnEndDrag(PointerEventData eventData);
}
