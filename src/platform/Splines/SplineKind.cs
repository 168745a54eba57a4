namespace Fletch.Platform.Splines;

/// <summary>How a <see cref="SplinePath"/> joins its control points.</summary>
public enum SplineKind
{
    /// <summary>
    /// A smooth curve through every control point (centripetal Catmull-Rom: no loops or overshoot where points are
    /// unevenly spaced).
    /// </summary>
    CatmullRom,

    /// <summary>Straight lines between consecutive control points, with corners at the points.</summary>
    Linear,
}
