/*
 * Gathers flat ground shadows in a fixed vertex array and sends them to the GPU as one triangle
 * list. The constructor bakes the round falloff texture once; after that each frame calls Begin,
 * then Add for each object, then Flush, with Count as the state they share. Flush sets no effect,
 * texture or blend state, so the caller binds Texture and applies its effect first.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector3 = System.Numerics.Vector3;

namespace Fletch.Desktop;

/// <summary>Soft dark discs laid flat on the ground under objects, all drawn in one call.</summary>
internal sealed class ShadowBatch : IDisposable
{
    private const int MaxShadows = 512;
    private readonly GraphicsDevice _device;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxShadows * 6];

    public ShadowBatch(GraphicsDevice device)
    {
        _device = device;
        const int size = 64;
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Texel centres mapped to -1..1, so column 0 of 64 gives -0.984 and d is the
                // distance from the middle.
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var alpha = System.Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep flattens the slope at the centre and the rim, so no edge shows: d =
                // 0.25 gives 0.84, d = 0.5 gives 0.5, and the corners beyond d = 1 stay at zero.
                alpha = alpha * alpha * (3f - 2f * alpha);
                pixels[y * size + x] = new Color(1f, 1f, 1f, alpha);
            }
        }

        Texture = new Texture2D(device, size, size);
        Texture.SetData(pixels);
    }

    public Texture2D Texture { get; }

    public int Count { get; private set; }

    public void Begin() => Count = 0;

    public void Add(NVector3 centre, float radius, float strength) => Add(centre, radius, radius, strength);

    /// <summary>An oval shadow, <paramref name="radiusX"/> by <paramref name="radiusZ"/> along the world axes.</summary>
    public void Add(NVector3 centre, float radiusX, float radiusZ, float strength)
    {
        // The array does not grow; once 512 shadows are held, further ones are dropped silently
        // until Begin.
        if (Count == MaxShadows)
        {
            return;
        }

        var colour = new Color(0f, 0f, 0f, strength);
        var c = new Vector3(centre.X, centre.Y, centre.Z);
        var a = new VertexPositionColorTexture(c + new Vector3(-radiusX, 0, -radiusZ), colour, new Vector2(0, 0));
        var b = new VertexPositionColorTexture(c + new Vector3(radiusX, 0, -radiusZ), colour, new Vector2(1, 0));
        var d = new VertexPositionColorTexture(c + new Vector3(-radiusX, 0, radiusZ), colour, new Vector2(0, 1));
        var e = new VertexPositionColorTexture(c + new Vector3(radiusX, 0, radiusZ), colour, new Vector2(1, 1));
        // There is no index buffer, so each shadow takes six vertices with b and d repeated; the
        // third shadow starts at vertex 12.
        var i = Count * 6;
        _vertices[i] = a;
        _vertices[i + 1] = b;
        _vertices[i + 2] = d;
        _vertices[i + 3] = b;
        _vertices[i + 4] = e;
        _vertices[i + 5] = d;
        Count++;
    }

    /// <summary>Draws the collected shadows with the effect already applied; returns the number of draw calls.</summary>
    public int Flush()
    {
        if (Count == 0)
        {
            return 0;
        }

        _device.DrawUserPrimitives(PrimitiveType.TriangleList, _vertices, 0, Count * 2);
        return 1;
    }

    public void Dispose() => Texture.Dispose();
}
