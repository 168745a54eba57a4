namespace Fletch.Platform.UI;

/// <summary>Receives a click: a press and release on this same handler, without the pointer moving past the drag threshold in between.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called in the frame of the release, after the pointer-up.</summary>
    void OnPointerClick(PointerEventData eventData);
}
