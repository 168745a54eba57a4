namespace Fletch.Platform.UI;

/// <summary>Makes a component the target of drags that start on it or on a child without a drag handler of its own.</summary>
public interface IDragHandler
{
    /// <summary>Called in each frame of a drag in which the pointer moved.</summary>
    void OnDrag(PointerEventData eventData);
}
