namespace Fletch.Platform.UI;

/// <summary>The visual state of a widget, which picks its tint.</summary>
public enum SelectionState
{
    /// <summary>Interactable, not hovered or pressed.</summary>
    Normal,
    /// <summary>The pointer is over it.</summary>
    Highlighted,
    /// <summary>Pressed, with the pointer still over it.</summary>
    Pressed,
    /// <summary>Not interactable (its own flag or a canvas group above it).</summary>
    Disabled,
}
