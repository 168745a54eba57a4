using System.Numerics;
using Fletch.Platform.Input;
using Fletch.Platform.Scene;

namespace Fletch.Platform.UI;

/// <summary>
/// The primary pointer as the UI sees it, passed to every handler. One instance per <see cref="EventSystem"/> is reused for the
/// whole run: read it inside the handler call, do not keep it. Positions are screen pixels (origin top-left, y down).
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem eventSystem, InputState input)
    {
        EventSystem = eventSystem;
        Input = input;
    }

    /// <summary>The dispatcher delivering this event.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>This frame's input (keys and typed text for selected widgets).</summary>
    public InputState Input { get; }

    /// <summary>Pointer position this frame.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pixels moved since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current (or last) press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost element under the pointer this frame, if any.</summary>
    public UIHit? CurrentHit { get; internal set; }

    /// <summary>The object that was topmost under the pointer when the current press went down; null for a press on empty space.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>True between the begin-drag and end-drag events of the current press.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>False once the pointer has moved past the drag threshold: the release will not click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>
    /// Whether a drag waits for the pointer to move past the threshold. A pointer-down handler may clear it (a slider does) so the
    /// drag starts with the first movement; the click is still cancelled only past the threshold.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Wheel travel this frame in notches, positive when rolled away from the user.</summary>
    public float ScrollDelta { get; internal set; }
}
