namespace Fletch.Platform.Rendering;

/// <summary>What a <see cref="Renderer"/> draws, so the window can switch on it instead of testing types.</summary>
public enum RendererKind
{
    /// <summary>A <see cref="MeshRenderer"/>: a mesh with one material per sub-mesh.</summary>
    Mesh,

    /// <summary>A <see cref="Particles.ParticleSystem"/>: camera-facing quads, one per live particle.</summary>
    Particles,

    /// <summary>A <see cref="Particles.TrailRenderer"/>: a camera-facing ribbon through recent positions.</summary>
    Trail,
}
