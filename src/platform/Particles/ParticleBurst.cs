namespace Fletch.Platform.Particles;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of a system's duration.</summary>
/// <param name="Time">Seconds from the start of the cycle (after the start delay); must be below the duration to fire.</param>
/// <param name="Count">Particles emitted.</param>
public readonly record struct ParticleBurst(float Time, int Count);
