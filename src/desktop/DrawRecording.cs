using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fletch.Desktop;

/// <summary>
/// The mesh draws of one frame as the scene renderer made them (each camera's view, lights and fog, then every draw with its
/// effect and device state), so that a benchmark can replay them through a bare MonoGame loop and compare. A draw with an
/// <see cref="Draw.AlphaTestReference"/> of 0 or more went through AlphaTestEffect (a cut-out's depth pass), the rest through
/// BasicEffect.
/// </summary>
internal sealed class DrawRecording
{
    public List<View> Views { get; } = new();

    public List<Draw> Draws { get; } = new();

    internal readonly record struct Light(bool Enabled, Vector3 Direction, Vector3 Diffuse, Vector3 Specular);

    internal readonly record struct View(
        Viewport Viewport, ClearOptions Clear, Color ClearColor, Matrix ViewMatrix, Matrix Projection, Vector3 Ambient,
        bool Fog, Vector3 FogColor, float FogStart, float FogEnd, Light Light0, Light Light1, Light Light2, int FirstDraw);

    internal readonly record struct Draw(
        VertexBuffer Vertices, IndexBuffer Indices, int Start, int Primitives, Matrix World, Vector3 Diffuse, float Alpha,
        Vector3 Emissive, Vector3 Specular, float SpecularPower, bool Lighting, bool VertexColors, Texture2D? Texture,
        SamplerState Sampler, RasterizerState Rasterizer, BlendState Blend, DepthStencilState Depth, int AlphaTestReference);
}
