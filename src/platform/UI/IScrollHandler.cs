namespace Fletch.Platform.UI;

/// <summary>Receives the mouse wheel while the pointer is over this element or a child without a scroll handler of its own.</summary>
public interface IScrollHandler
{
    /// <summary>Called in each frame with wheel travel; ScrollDelta holds the notches.</summary>
    void OnScroll(PointerEventData eventData);
}
