namespace Fletch.Platform.UI;

/// <summary>Gets a call every frame while its object is the selected one (keyboard entry).</summary>
public interface IUpdateSelectedHandler
{
    /// <summary>Called at frame start, after pointer events; read the keys from InputState.</summary>
    void OnUpdateSelected(PointerEventData eventData);
}
