namespace Fletch.Platform.UI;

/// <summary>Receives the primary pointer going down on this element or a child that does not handle it itself.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called in the frame of the press, before any component's Update.</summary>
    void OnPointerDown(PointerEventData eventData);
}
