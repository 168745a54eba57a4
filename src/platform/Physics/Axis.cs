namespace Fletch.Platform.Physics;

/// <summary>A local axis of an object, used as the long axis of capsules and cylinders.</summary>
public enum Axis
{
    /// <summary>Local X (right).</summary>
    X = 0,

    /// <summary>Local Y (up).</summary>
    Y = 1,

    /// <summary>Local Z (back; forward is −Z).</summary>
    Z = 2,
}
