using Fletch.Platform.Math;

namespace Fletch.Platform.Rendering;

/// <summary>
/// How a surface looks: a base colour that tints an optional texture (and the mesh's vertex colours), a transparency mode,
/// emissive colour, specular highlight, and flags for unlit and double-sided drawing. It maps onto the window's built-in
/// effects: lit materials use per-pixel lighting with the scene's lights, ambient and fog; unlit ones show colour × texture.
/// <para>
/// A material is shared by every renderer that holds it; <see cref="Renderer.Material"/> hands a renderer its own copy.
/// Every change bumps <see cref="Version"/>. Main thread only.
/// </para>
/// </summary>
public sealed class Material
{
    private static int _lastSortKey;
    private string _name;
    private Color _color = Color.White;
    private TextureData? _mainTexture;
    private Transparency _transparency;
    private float _alphaCutoff = 0.5f;
    private Color _emissiveColor = Color.Black;
    private Color _specularColor = Color.Black;
    private float _specularPower = 16f;
    private bool _unlit;
    private bool _doubleSided;
    private bool _vertexColors = true;
    private int _renderQueueOffset;
    private bool _vertexLighting;

    /// <summary>Creates an opaque, lit, white material without highlights.</summary>
    public Material(string name = "Material")
    {
        _name = name;
        SortKey = Interlocked.Increment(ref _lastSortKey);
    }

    /// <summary>Bumped by every change.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A number no other material in the process has, handed out in the order materials are made (a clone gets its own), and
    /// fixed for the material's life. The window groups its draws by it, so the order of those draws depends only on the order
    /// in which the scene's materials were made, never on the heap or on hash codes. Not saved: it differs from run to run
    /// whenever other code makes materials first.
    /// </summary>
    public int SortKey { get; }

    /// <summary>A name for logs and debugging.</summary>
    public string Name
    {
        get => _name;
        set => Set(ref _name, value);
    }

    /// <summary>
    /// Base colour; multiplies the texture and vertex colours. Its alpha is the opacity in the blended modes and, for
    /// <see cref="Rendering.Transparency.Cutout"/>, scales the alpha that is tested against <see cref="AlphaCutoff"/>; an
    /// <see cref="Rendering.Transparency.Opaque"/> material ignores it.
    /// </summary>
    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>
    /// The texture, or null for plain colour. Shared, not copied: changing its pixels changes every material that holds it. Its
    /// alpha counts only in the blended modes and for <see cref="Rendering.Transparency.Cutout"/>: an opaque material draws
    /// see-through texels in their own colour (transparent black draws black), so a texture with see-through parts needs one
    /// of those modes.
    /// </summary>
    public TextureData? MainTexture
    {
        get => _mainTexture;
        set => SetReference(ref _mainTexture, value);
    }

    /// <summary>How the pixels combine with what is behind them.</summary>
    public Transparency Transparency
    {
        get => _transparency;
        set => Set(ref _transparency, value);
    }

    /// <summary>
    /// For <see cref="Rendering.Transparency.Cutout"/>: pixels whose alpha (texture × <see cref="Color"/> × vertex colour) is
    /// below this are dropped, the rest drawn fully opaque. 0..1, 0.5 by default; 0 keeps every pixel.
    /// </summary>
    public float AlphaCutoff
    {
        get => _alphaCutoff;
        set => Set(ref _alphaCutoff, System.Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Light the surface gives off by itself, added after lighting (black: none).</summary>
    public Color EmissiveColor
    {
        get => _emissiveColor;
        set => Set(ref _emissiveColor, value);
    }

    /// <summary>Colour of the specular highlight (black: no highlight, the default).</summary>
    public Color SpecularColor
    {
        get => _specularColor;
        set => Set(ref _specularColor, value);
    }

    /// <summary>Shininess: the specular exponent, at least 1; higher gives smaller, sharper highlights. 16 by default.</summary>
    public float SpecularPower
    {
        get => _specularPower;
        set => Set(ref _specularPower, MathF.Max(1f, value));
    }

    /// <summary>Ignores lights and fog: world text, UI-like quads, particles and trails.</summary>
    public bool Unlit
    {
        get => _unlit;
        set => Set(ref _unlit, value);
    }

    /// <summary>Draws both faces of each triangle (no culling); back faces are lit with the front's normal.</summary>
    public bool DoubleSided
    {
        get => _doubleSided;
        set => Set(ref _doubleSided, value);
    }

    /// <summary>Multiplies in the mesh's vertex colours when it has them (true by default).</summary>
    public bool VertexColors
    {
        get => _vertexColors;
        set => Set(ref _vertexColors, value);
    }

    /// <summary>
    /// Lights per vertex instead of per pixel: much cheaper to fill, and the same for flat faces under directional lights
    /// when there is no sharp highlight (ground, walls, far scenery). False by default.
    /// </summary>
    public bool VertexLighting
    {
        get => _vertexLighting;
        set => Set(ref _vertexLighting, value);
    }

    /// <summary>Moves the material within its transparency group's draw order: lower draws earlier. 0 by default.</summary>
    public int RenderQueueOffset
    {
        get => _renderQueueOffset;
        set => Set(ref _renderQueueOffset, value);
    }

    /// <summary>True for the modes drawn after opaque geometry without writing depth, sorted far to near.</summary>
    public bool IsTransparent => _transparency is Transparency.AlphaBlend or Transparency.Additive;

    /// <summary>True for <see cref="Rendering.Transparency.Cutout"/>: drawn with the solid world, after the opaque materials, in any order.</summary>
    public bool IsCutout => _transparency == Transparency.Cutout;

    /// <summary>A new material with the same settings (the texture is shared, not copied).</summary>
    public Material Clone(string? name = null) => new(name ?? _name)
    {
        _color = _color,
        _mainTexture = _mainTexture,
        _transparency = _transparency,
        _alphaCutoff = _alphaCutoff,
        _emissiveColor = _emissiveColor,
        _specularColor = _specularColor,
        _specularPower = _specularPower,
        _unlit = _unlit,
        _doubleSided = _doubleSided,
        _vertexColors = _vertexColors,
        _renderQueueOffset = _renderQueueOffset,
        _vertexLighting = _vertexLighting,
    };

    /// <summary>An unlit material of a colour and optional texture: for particles, trails, world text and sprites.</summary>
    public static Material CreateUnlit(Color color, TextureData? texture = null, Transparency transparency = Transparency.AlphaBlend, string name = "Unlit") =>
        new(name) { _color = color, _mainTexture = texture, _transparency = transparency, _unlit = true };

    /// <inheritdoc />
    public override string ToString() => _name;

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }

    private void SetReference<T>(ref T? field, T? value)
        where T : class
    {
        if (!ReferenceEquals(field, value))
        {
            field = value;
            Version++;
        }
    }
}
