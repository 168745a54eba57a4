namespace Fletch.Platform.UI;

/// <summary>How far a <see cref="ScrollRect"/>'s content may move.</summary>
public enum ScrollMovement
{
    /// <summary>The content stays within the viewport's reach: it never scrolls past its first or last part.</summary>
    Clamped,

    /// <summary>The content may be dragged anywhere.</summary>
    Unrestricted,
}
