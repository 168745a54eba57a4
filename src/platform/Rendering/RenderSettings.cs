using Fletch.Platform.Math;

namespace Fletch.Platform.Rendering;

/// <summary>
/// Scene-wide look shared by every camera of an engine: ambient light, fog and the sky colour. They outlive scene loads, so
/// a level's builder sets the values it wants (or calls <see cref="Reset"/>) while it loads. Read by the window each frame.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every lit surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);

    /// <summary>Whether lit materials fade into <see cref="FogColor"/> with distance.</summary>
    public bool FogEnabled { get; set; }

    /// <summary>The colour distant surfaces fade to.</summary>
    public Color FogColor { get; set; } = new(0.7f, 0.8f, 0.9f);

    /// <summary>Distance from the camera where fog begins, world units.</summary>
    public float FogStart { get; set; } = 30f;

    /// <summary>Distance where fog is complete, world units.</summary>
    public float FogEnd { get; set; } = 120f;

    /// <summary>What cameras with <see cref="CameraClearMode.Sky"/> clear to; with <see cref="SkyDome"/> the colour at the horizon.</summary>
    public Color SkyColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>
    /// Whether cameras with <see cref="CameraClearMode.Sky"/> draw a sky behind everything: a gradient from
    /// <see cref="SkyColor"/> at the horizon to <see cref="SkyTopColor"/> overhead, a glow and a disc where the first light
    /// comes from, and clouds. Off, they clear to <see cref="SkyColor"/> alone.
    /// </summary>
    public bool SkyDome { get; set; }

    /// <summary>The sky straight overhead when <see cref="SkyDome"/> is on.</summary>
    public Color SkyTopColor { get; set; } = new(0.3f, 0.52f, 0.88f);

    /// <summary>The colour of the sun disc and its glow; its alpha scales both (0 hides the sun).</summary>
    public Color SunDiscColor { get; set; } = new(1f, 0.95f, 0.8f);

    /// <summary>The tint of the clouds; its alpha is how much of the sky they cover (0 for a clear sky).</summary>
    public Color CloudColor { get; set; } = new(1f, 1f, 1f, 0.6f);

    /// <summary>Puts every value back to its default.</summary>
    public void Reset()
    {
        var defaults = new RenderSettings();
        AmbientColor = defaults.AmbientColor;
        FogEnabled = defaults.FogEnabled;
        FogColor = defaults.FogColor;
        FogStart = defaults.FogStart;
        FogEnd = defaults.FogEnd;
        SkyColor = defaults.SkyColor;
        SkyDome = defaults.SkyDome;
        SkyTopColor = defaults.SkyTopColor;
        SunDiscColor = defaults.SunDiscColor;
        CloudColor = defaults.CloudColor;
    }
}
