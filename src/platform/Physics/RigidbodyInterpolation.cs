namespace Fletch.Platform.Physics;

/// <summary>How a renderer may smooth a body between physics steps. Stored on the body; the physics layer itself does not interpolate.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>Draw the pose of the last step.</summary>
    None = 0,

    /// <summary>Blend between the last two steps.</summary>
    Interpolate = 1,

    /// <summary>Predict from the last step's velocity.</summary>
    Extrapolate = 2,
}
