using System.Numerics;

namespace Fletch.Platform.Particles;

/// <summary>
/// Where a system's particles start and which way they fly, in the system's local space (forward is −Z; pitch the object up
/// 90° to make a fountain). Directional shapes point along forward; round ones fly outward from their centre.
/// </summary>
public sealed class ParticleShape
{
    /// <summary>The kind of volume (a cone by default).</summary>
    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;

    /// <summary>Radius of the sphere, hemisphere or the cone's base disc, world units (1 by default; 0 emits from the centre).</summary>
    public float Radius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees, 0..90 (25 by default).</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>Edge lengths of the box.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Start on the surface of the sphere or hemisphere (or the rim of the cone's disc) instead of inside.</summary>
    public bool EmitFromShell { get; set; }

    /// <summary>0 keeps the shape's direction, 1 gives every particle a random direction; in between blends the two.</summary>
    public float RandomizeDirection { get; set; }
}
