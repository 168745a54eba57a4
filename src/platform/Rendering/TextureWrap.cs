namespace Fletch.Platform.Rendering;

/// <summary>What texture coordinates outside 0..1 read.</summary>
public enum TextureWrap
{
    /// <summary>The texture tiles.</summary>
    Repeat,

    /// <summary>The edge texels stretch outwards.</summary>
    Clamp,
}
