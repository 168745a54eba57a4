using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>The invisible full-screen layer under an open dropdown list: a click on it closes the list and goes no further.</summary>
internal sealed class DropdownBlocker : Component, IPointerClickHandler
{
    public Dropdown? Owner { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
}
