/*
 * Pairs a 36-byte sequential struct with a static declaration of its byte offsets, which MonoGame
 * reads through IVertexType to interpret uploaded vertices.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fletch.Desktop;

/// <summary>The one vertex layout the renderer uploads: BasicEffect lights it, tints it by vertex colour and textures it.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct VertexPositionNormalColorTexture : IVertexType
{
    /// <summary>
    /// Field order is memory order, so moving, resizing or inserting a field means updating the
    /// offsets in Declaration.
    /// </summary>
    public Vector3 Position;
    public Vector3 Normal;
    public Color Color;
    public Vector2 TextureCoordinate;

    /// <summary>
    /// Each offset sums the sizes before it: 12 + 12 = 24 for the packed four-byte colour, then 24
    /// + 4 = 28.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));

    public VertexPositionNormalColorTexture(Vector3 position, Vector3 normal, Color color, Vector2 uv)
    {
        Position = position;
        Normal = normal;
        Color = color;
        TextureCoordinate = uv;
    }

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
