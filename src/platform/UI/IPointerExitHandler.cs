namespace Fletch.Platform.UI;

/// <summary>Told when the pointer leaves this handler (another handler or nothing is now topmost under it).</summary>
public interface IPointerExitHandler
{
    /// <summary>Called at frame start, before the press is handled.</summary>
    void OnPointerExit(PointerEventData eventData);
}
