namespace Fletch.Platform.Particles;

/// <summary>Which space particle positions live in.</summary>
public enum SimulationSpace
{
    /// <summary>The system's own space: particles move with the object (draw with its local-to-world matrix).</summary>
    Local,

    /// <summary>World space: once emitted, particles stay behind when the object moves (draw as they are).</summary>
    World,
}
