namespace Fletch.Platform.Rendering;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>Fills with <see cref="RenderSettings.SkyColor"/> and clears depth.</summary>
    Sky,

    /// <summary>Fills with <see cref="Camera.ClearColor"/> and clears depth.</summary>
    SolidColor,

    /// <summary>Keeps the colours of cameras drawn before it and clears depth: overlays such as a weapon view.</summary>
    DepthOnly,

    /// <summary>Clears nothing.</summary>
    Nothing,
}
