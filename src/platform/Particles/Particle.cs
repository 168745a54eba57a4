using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fletch.Platform.Math;

namespace Fletch.Platform.Particles;

/// <summary>
/// One live particle as the renderer reads it from <see cref="ParticleSystem.Particles"/>: a camera-facing quad of
/// <see cref="Size"/> at <see cref="Position"/> (in the system's <see cref="SimulationSpace"/>), tinted by <see cref="Color"/>
/// and turned by <see cref="Rotation"/> about the view axis.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "A plain record in the particle buffer, updated in place through refs every frame and read by the renderer; fields keep that a plain memory write.")]
public struct Particle
{
    /// <summary>Centre, in the system's simulation space, world units.</summary>
    public Vector3 Position;

    /// <summary>Velocity, units per second, same space.</summary>
    public Vector3 Velocity;

    /// <summary>Current colour: start colour times the colour over lifetime.</summary>
    public Color Color;

    /// <summary>Colour given at birth.</summary>
    public Color StartColor;

    /// <summary>Current edge length of the quad, world units.</summary>
    public float Size;

    /// <summary>Size given at birth.</summary>
    public float StartSize;

    /// <summary>Turn about the view axis, degrees.</summary>
    public float Rotation;

    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>Seconds lived.</summary>
    public float Age;

    /// <summary>Seconds it will live in all.</summary>
    public float Lifetime;

    /// <summary>Fraction of its life gone, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
