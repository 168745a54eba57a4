using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;

namespace Fletch.Platform.Rendering;

/// <summary>
/// A directional light (a sun): it shines along its object's forward (−Z) everywhere in the scene. Listed in the
/// <see cref="RenderWorld"/> while enabled and active; the window uses the first three in <see cref="RenderWorld.Lights"/>
/// order (its built-in effect has three directional lights).
/// </summary>
public sealed class Light : Component
{
    private RenderWorld? _world;

    /// <summary>Light colour (white by default).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier (1 by default).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Whether lit surfaces get a specular highlight from this light (true by default).</summary>
    public bool Specular { get; set; } = true;

    /// <summary>The direction the light travels, world space, unit length.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Colour times intensity, as the shader wants it.</summary>
    public Color FinalColor => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, 1f);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _world ??= RenderWorld.For(Engine);
        _world.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _world?.Remove(this);
}
