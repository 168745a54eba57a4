using Fletch.Platform.Math;

namespace Fletch.Platform.Particles;

/// <summary>One key of a <see cref="ColorGradient"/>: the colour at a fraction <see cref="Time"/> (0..1) of a particle's life.</summary>
/// <param name="Time">Fraction of the lifetime, 0..1.</param>
/// <param name="Color">The colour there.</param>
public readonly record struct GradientKey(float Time, Color Color);
