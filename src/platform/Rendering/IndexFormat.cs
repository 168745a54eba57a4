namespace Fletch.Platform.Rendering;

/// <summary>Width of the indices the window uploads for a mesh.</summary>
public enum IndexFormat
{
    /// <summary>16-bit indices: meshes of at most 65 536 vertices.</summary>
    Bits16,

    /// <summary>32-bit indices.</summary>
    Bits32,
}
