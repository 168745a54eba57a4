namespace Fletch.Platform.UI;

/// <summary>Told when the pointer comes over this handler (the nearest one of the topmost element under the pointer).</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called at frame start, before the press is handled.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
