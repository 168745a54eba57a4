namespace Fletch.Platform.Particles;

/// <summary>The volume particles start in and the direction they leave it (see <see cref="ParticleShape"/>).</summary>
public enum ParticleShapeKind
{
    /// <summary>Inside a ball (or on its surface), flying straight out from the centre.</summary>
    Sphere,

    /// <summary>The forward (−Z) half of a ball, flying out from the centre.</summary>
    Hemisphere,

    /// <summary>From a disc facing forward (−Z), spreading up to the cone's angle from forward — more at the rim.</summary>
    Cone,

    /// <summary>Inside a box, flying forward (−Z).</summary>
    Box,
}
