namespace Fletch.Platform.Physics;

/// <summary>World-axis motions of a body that the simulation holds still. Game code may still move the body explicitly.</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free in every direction.</summary>
    None = 0,

    /// <summary>No motion along world X.</summary>
    FreezePositionX = 1 << 1,

    /// <summary>No motion along world Y.</summary>
    FreezePositionY = 1 << 2,

    /// <summary>No motion along world Z.</summary>
    FreezePositionZ = 1 << 3,

    /// <summary>No turning about world X.</summary>
    FreezeRotationX = 1 << 4,

    /// <summary>No turning about world Y.</summary>
    FreezeRotationY = 1 << 5,

    /// <summary>No turning about world Z.</summary>
    FreezeRotationZ = 1 << 6,

    /// <summary>No motion along any axis.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,

    /// <summary>No turning about any axis.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,

    /// <summary>Held completely still by the simulation.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
