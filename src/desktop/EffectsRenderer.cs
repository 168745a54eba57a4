/*
 * Builds camera-facing geometry on the CPU for particle systems and trails and draws it through
 * one shared BasicEffect. Begin must come first, since it stores the camera matrices that later
 * draws use; Draw then picks the particle or the trail path by the renderer's runtime type. Both
 * paths fill the same vertex array from index 0 and end in Submit, which sets texture, tint and
 * device state before drawing. Each system or trail is therefore submitted before the next one
 * overwrites the array.
 */
using Fletch.Platform.Particles;
using Fletch.Platform.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector3 = System.Numerics.Vector3;

namespace Fletch.Desktop;

/// <summary>
/// Draws particle systems as camera-facing quads and trails as ribbons that turn to face the camera, one draw call per
/// system or trail, from vertex arrays that are reused every frame.
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly GpuResources _resources;
    private readonly BasicEffect _effect;
    private readonly Texture2D _softDot;
    /// <summary>
    /// Starts with room for 1024 quads of six vertices. Entries beyond the count handed to Submit
    /// are left over from earlier draws.
    /// </summary>
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[6 * 1024];

    public EffectsRenderer(GraphicsDevice device, GpuResources resources)
    {
        _device = device;
        _resources = resources;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _softDot = MakeSoftDot(device);
    }

    public int DrawCalls { get; private set; }

    public void Begin(Matrix view, Matrix projection)
    {
        DrawCalls = 0;
        _effect.View = view;
        _effect.Projection = projection;
        // Vertices are built in world space, so the effect must not move them again.
        _effect.World = Matrix.Identity;
    }

    public void Draw(Renderer renderer, NVector3 eye, NVector3 cameraRight, NVector3 cameraUp)
    {
        // A renderer of another type matches no case and draws nothing.
        switch (renderer)
        {
            case ParticleSystem particles:
                DrawParticles(particles, cameraRight, cameraUp);
                break;
            case TrailRenderer trail:
                DrawTrail(trail, eye);
                break;
        }
    }

    /// <summary>
    /// Releases only what the constructor created; the device and the resource cache were passed in
    /// and are left alone.
    /// </summary>
    public void Dispose()
    {
        _effect.Dispose();
        _softDot.Dispose();
    }

    private void DrawParticles(ParticleSystem system, NVector3 right, NVector3 up)
    {
        var particles = system.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        // The loop below writes without checking room, so the array must be large enough first.
        Ensure(particles.Length * 6);
        var local = system.SimulationSpace == SimulationSpace.Local;
        var toWorld = system.Transform.LocalToWorldMatrix;
        var count = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            // Only the centre goes through the system's transform, so its scale and rotation do
            // not reach the quad's own size or angle.
            var centre = local ? NVector3.Transform(p.Position, toWorld) : p.Position;
            var half = p.Size * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation);
            // Turns the camera axes by the particle's rotation, in radians, within the view plane.
            // At 0 axisX is right and axisY is up; at a quarter turn axisX is up and axisY is
            // minus right.
            var axisX = (right * cos + up * sin) * half;
            var axisY = (up * cos - right * sin) * half;
            var colour = XnaConvert.ToXna(p.Color);
            var a = Vertex(centre - axisX + axisY, colour, 0f, 0f);
            var b = Vertex(centre + axisX + axisY, colour, 1f, 0f);
            var c = Vertex(centre - axisX - axisY, colour, 0f, 1f);
            var d = Vertex(centre + axisX - axisY, colour, 1f, 1f);
            // Two triangles, a-b-c and b-d-c, share the diagonal from b to c.
            _vertices[count++] = a;
            _vertices[count++] = b;
            _vertices[count++] = c;
            _vertices[count++] = b;
            _vertices[count++] = d;
            _vertices[count++] = c;
        }

        Submit(system.SharedMaterial, count, additiveDefault: true);
    }

    private void DrawTrail(TrailRenderer trail, NVector3 eye)
    {
        var points = trail.PointCount;
        if (points < 2)
        {
            return;
        }

        Ensure((points - 1) * 6);
        // The floor keeps the division below finite for a trail of no length.
        var length = MathF.Max(trail.Length, 1e-4f);
        var travelled = 0f;
        var count = 0;
        var previous = trail.GetPoint(0).Position;
        // The first point has no segment arriving at it, so it borrows the direction to the
        // second. Each later pair of edges is carried into the next quad, so neighbouring quads
        // meet without a gap.
        var (previousLeft, previousRight, previousColour) = Edge(trail, previous, trail.GetPoint(1).Position - previous, eye, 0f);
        for (var i = 1; i < points; i++)
        {
            var point = trail.GetPoint(i).Position;
            var segment = point - previous;
            travelled += segment.Length();
            var u = System.Math.Clamp(travelled / length, 0f, 1f);
            var (left, rightEdge, colour) = Edge(trail, point, segment, eye, u);
            // The texture runs across the ribbon's width; v stays at 0.5, so it does not vary
            // along the length.
            var a = Vertex(previousLeft, previousColour, 0f, 0.5f);
            var b = Vertex(previousRight, previousColour, 1f, 0.5f);
            var c = Vertex(left, colour, 0f, 0.5f);
            var d = Vertex(rightEdge, colour, 1f, 0.5f);
            _vertices[count++] = a;
            _vertices[count++] = b;
            _vertices[count++] = c;
            _vertices[count++] = b;
            _vertices[count++] = d;
            _vertices[count++] = c;
            previous = point;
            (previousLeft, previousRight, previousColour) = (left, rightEdge, colour);
        }

        Submit(trail.SharedMaterial, count, additiveDefault: false);
    }

    /// <summary>
    /// The cross product gives a side direction at right angles to both the segment and the line to
    /// the eye. It vanishes when points coincide or the segment aims at the eye, and the fixed axis
    /// then avoids dividing by zero. A width of 0.4 puts each edge 0.2 from the point.
    /// </summary>
    private static (NVector3 Left, NVector3 Right, Color Colour) Edge(TrailRenderer trail, NVector3 point, NVector3 along, NVector3 eye, float u)
    {
        var toEye = eye - point;
        var side = NVector3.Cross(along, toEye);
        var lengthSquared = side.LengthSquared();
        side = lengthSquared > 1e-12f ? side / MathF.Sqrt(lengthSquared) : NVector3.UnitY;
        var half = trail.EvaluateWidth(u) * 0.5f;
        return (point - side * half, point + side * half, XnaConvert.ToXna(trail.EvaluateColor(u)));
    }

    private void Submit(Material? material, int vertexCount, bool additiveDefault)
    {
        if (vertexCount == 0)
        {
            return;
        }

        var texture = material?.MainTexture != null ? _resources.Get(material.MainTexture) : (additiveDefault ? _softDot : _resources.White);
        var tint = material?.Color ?? Fletch.Platform.Math.Color.White;
        _effect.Texture = texture;
        _effect.DiffuseColor = new Vector3(tint.R, tint.G, tint.B);
        _effect.Alpha = tint.A;
        // The default blend counts only without a material: a particle material lacking a texture
        // still gets the soft dot but blends by its own transparency.
        var additive = material == null ? additiveDefault : material.Transparency == Transparency.Additive;
        _device.BlendState = additive ? BlendStates.Additive : BlendStates.Translucent;
        // Depth is tested but not written, so solid geometry hides effects while effects do not
        // cut into one another.
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        // Apply sends the effect's values to the device, so it has to follow the assignments
        // above.
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserPrimitives(PrimitiveType.TriangleList, _vertices, 0, vertexCount / 3);
        DrawCalls++;
    }

    /// <summary>
    /// Growing drops the old contents, so call this before writing any vertex. From 6144 entries, a
    /// need of 7000 gives 12288 and a need of 20000 gives 20000.
    /// </summary>
    private void Ensure(int count)
    {
        if (_vertices.Length < count)
        {
            _vertices = new VertexPositionColorTexture[System.Math.Max(count, _vertices.Length * 2)];
        }
    }

    private static VertexPositionColorTexture Vertex(NVector3 p, Color colour, float u, float v) => new(new Vector3(p.X, p.Y, p.Z), colour, new Vector2(u, v));

    private static Texture2D MakeSoftDot(GraphicsDevice device)
    {
        const int size = 32;
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Maps texel centres to the range -1 to 1, so column 0 lands at -0.96875.
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                // Corners lie more than 1 from the middle and clamp to 0. Squaring softens the
                // fade: halfway out, 0.5 becomes 0.25.
                var alpha = System.Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                pixels[y * size + x] = new Color(1f, 1f, 1f, alpha * alpha);
            }
        }

        var texture = new Texture2D(device, size, size);
        texture.SetData(pixels);
        return texture;
    }
}
