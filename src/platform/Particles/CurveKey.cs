namespace Fletch.Platform.Particles;

/// <summary>One key of a <see cref="FloatCurve"/>.</summary>
/// <param name="Time">Position along the curve, usually a fraction 0..1 of a particle's life.</param>
/// <param name="Value">The value there.</param>
public readonly record struct CurveKey(float Time, float Value);
