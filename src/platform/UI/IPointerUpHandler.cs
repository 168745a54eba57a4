namespace Fletch.Platform.UI;

/// <summary>Receives the release of a press that went down on this handler (or the end of that press when a drag on another handler takes it over).</summary>
public interface IPointerUpHandler
{
    /// <summary>Called in the frame of the release, before the click.</summary>
    void OnPointerUp(PointerEventData eventData);
}
