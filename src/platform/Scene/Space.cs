namespace Fletch.Platform.Scene;

/// <summary>Which axes a relative move or turn uses.</summary>
public enum Space
{
    /// <summary>The object's own axes.</summary>
    Self,
    /// <summary>The world's axes.</summary>
    World,
}
