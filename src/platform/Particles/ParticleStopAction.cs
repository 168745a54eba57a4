namespace Fletch.Platform.Particles;

/// <summary>What a particle system does once it has stopped emitting and its last particle has died.</summary>
public enum ParticleStopAction
{
    /// <summary>Nothing.</summary>
    None,

    /// <summary>Deactivates its object (returning a pooled effect to its idle state).</summary>
    Disable,

    /// <summary>Destroys its object.</summary>
    Destroy,

    /// <summary>Raises <see cref="ParticleSystem.Stopped"/>.</summary>
    Callback,
}
