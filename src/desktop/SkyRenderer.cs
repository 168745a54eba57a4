/*
 * Draws the sky as up to three meshes in camera-centred space: an opaque dome, an additive sun
 * quad and a translucent cloud shell. The constructor fixes the vertex directions, the shared
 * index list and the two generated textures. Each Draw packs its colour and sun inputs into a
 * SkyKey and calls Build to refill the vertex arrays only when that key differs from the last one
 * built. It then scales the unit-sized meshes to just inside the far plane and draws them in
 * order. The opaque world must already be in the depth buffer, because the sky tests against it.
 */
using Fletch.Platform.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Fletch.Platform.Math.Color;
using TiledNoise = Fletch.Platform.Math.TiledNoise;
using NVector3 = System.Numerics.Vector3;

namespace Fletch.Desktop;

/// <summary>
/// The sky behind a camera that clears to it: a dome coloured from the horizon to the zenith with a glow round the sun,
/// a layer of soft clouds that thins towards the horizon, and the sun's disc. Three draws after the opaque world, tested
/// against its depth without writing it, no fog; the dome's
/// colours are worked out on the CPU only when the settings or the sun move, so a still sky costs only its fill.
/// </summary>
internal sealed class SkyRenderer : IDisposable
{
    private const int Segments = 36;
    private const int Rings = 14;

    // The dome dips below the horizon so that a camera tilted down over a small ground still sees sky colour, not black.
    private const float LowestElevation = -25f * MathF.PI / 180f;
    /// <summary>
    /// Sin of 2 degrees is about 0.035, just above the 0.03 where the cloud fade in Build begins,
    /// so the shell's lower rim is all but transparent.
    /// </summary>
    private const float CloudLowest = 2f * MathF.PI / 180f;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    /// <summary>
    /// A grid of 37 by 15 vertices: the last column repeats the first azimuth to close the circle,
    /// and the last ring collapses onto the zenith.
    /// </summary>
    private readonly VertexPositionColorTexture[] _dome = new VertexPositionColorTexture[(Segments + 1) * (Rings + 1)];
    private readonly VertexPositionColorTexture[] _clouds = new VertexPositionColorTexture[(Segments + 1) * (Rings + 1)];
    private readonly VertexPositionColorTexture[] _sun = new VertexPositionColorTexture[4];
    private readonly short[] _indices = new short[Segments * Rings * 6];
    private readonly short[] _quad = { 0, 1, 2, 1, 3, 2 };
    private readonly NVector3[] _directions = new NVector3[(Segments + 1) * (Rings + 1)];
    private readonly NVector3[] _cloudDirections = new NVector3[(Segments + 1) * (Rings + 1)];
    private readonly Texture2D _cloudTexture;
    private readonly Texture2D _sunTexture;
    private SkyKey _built;
    private bool _hasBuilt;

    public SkyRenderer(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { LightingEnabled = false, VertexColorEnabled = true, FogEnabled = false };
        for (var j = 0; j <= Rings; j++)
        {
            // Rings crowd towards the horizon, where the colour changes fastest.
            var t = (float)j / Rings;
            // Squaring t sets the spacing: the middle ring (j = 7, t = 0.5) lies at -25 + 115 ×
            // 0.25 = 3.75 degrees, so half the rings are spent below that.
            var elevation = LowestElevation + (MathF.PI / 2f - LowestElevation) * t * t;
            var cloudElevation = CloudLowest + (MathF.PI / 2f - CloudLowest) * t * t;
            for (var i = 0; i <= Segments; i++)
            {
                var azimuth = 2f * MathF.PI * i / Segments;
                _directions[j * (Segments + 1) + i] = Direction(azimuth, elevation);
                _cloudDirections[j * (Segments + 1) + i] = Direction(azimuth, cloudElevation);
            }
        }

        var k = 0;
        for (var j = 0; j < Rings; j++)
        {
            for (var i = 0; i < Segments; i++)
            {
                // a and b lie on ring j, c and d on the ring above: the first cell uses 0, 1, 37
                // and 38. The highest index is 554, well within a short; raising Segments or Rings
                // must keep it below 32768.
                var a = (short)(j * (Segments + 1) + i);
                var b = (short)(a + 1);
                var c = (short)(a + Segments + 1);
                var d = (short)(c + 1);
                _indices[k++] = a;
                _indices[k++] = c;
                _indices[k++] = b;
                _indices[k++] = b;
                _indices[k++] = c;
                _indices[k++] = d;
            }
        }

        _cloudTexture = MakeClouds(device, 256);
        _sunTexture = MakeSun(device, 64);
    }

    public int DrawCalls { get; private set; }

    /// <summary>Draws the sky for a camera whose view and projection are given, with the engine's view matrix (translation ignored).</summary>
    public void Draw(RenderSettings settings, IReadOnlyList<Light> lights, Matrix view, Matrix projection, float nearClip, float farClip)
    {
        DrawCalls = 0;
        // The first light is taken as the sun, and its direction is negated to point from the
        // ground towards it. With no lights, straight up is only a valid filler, since HasSun then
        // turns off both glow and disc.
        var sun = lights.Count > 0 ? -NVector3.Normalize(lights[0].Direction) : new NVector3(0f, 1f, 0f);
        // With fog off the horizon colour takes the fog's place, so the blend near the horizon has
        // no foreign colour to bring in.
        var key = new SkyKey(settings.SkyColor, settings.SkyTopColor, settings.FogEnabled ? settings.FogColor : settings.SkyColor, settings.SunDiscColor, settings.CloudColor, sun, lights.Count > 0);
        if (!_hasBuilt || key != _built)
        {
            Build(key);
            _built = key;
            _hasBuilt = true;
        }

        // The sky sits just inside the far plane wherever the camera is (only the camera's turn matters), behind anything drawn.
        var radius = System.Math.Max(farClip * 0.9f, nearClip * 4f);
        // The matrix is a struct passed by value, so dropping the translation here leaves the
        // caller's view untouched.
        view.Translation = Vector3.Zero;
        _effect.View = view;
        _effect.Projection = projection;
        // The meshes lie at 0.95 to 1 from the origin, so this scale is the dome's radius: a far
        // clip of 500 gives 450. The near clip term wins only when the far clip is less than about
        // 4.4 times the near clip.
        _effect.World = Matrix.CreateScale(radius);
        _device.DepthStencilState = DepthStencilState.DepthRead;
        // The camera sits inside the dome and sees its inner faces, so culling is off and the
        // winding of the index list does not matter.
        _device.RasterizerState = RasterizerState.CullNone;
        _device.BlendState = BlendState.Opaque;
        _effect.TextureEnabled = false;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _dome, 0, _dome.Length, _indices, 0, _indices.Length / 3);
        DrawCalls++;

        _device.BlendState = BlendStates.Translucent;
        // The disc is drawn until the sun is about 5.7 degrees below the horizon (sine -0.1), so
        // it sinks out of sight behind the ground rather than vanishing at the line. It comes
        // before the clouds so that they can veil it.
        if (key.HasSun && key.Sun.Y > -0.1f && key.SunDisc.A > 0f)
        {
            _device.BlendState = BlendStates.Additive;
            _device.SamplerStates[0] = SamplerState.LinearClamp;
            _effect.TextureEnabled = true;
            _effect.Texture = _sunTexture;
            _effect.CurrentTechnique.Passes[0].Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _sun, 0, 4, _quad, 0, 2);
            DrawCalls++;
        }

        if (key.Clouds.A > 0f)
        {
            _device.BlendState = BlendStates.Translucent;
            // Cloud coordinates run from 0 at the zenith to about 1.4 either way at the lowest
            // ring, so the texture has to wrap.
            _device.SamplerStates[0] = SamplerState.LinearWrap;
            _effect.TextureEnabled = true;
            _effect.Texture = _cloudTexture;
            _effect.CurrentTechnique.Passes[0].Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _clouds, 0, _clouds.Length, _indices, 0, _indices.Length / 3);
            DrawCalls++;
        }

        // Blend and depth return to their usual values here; the rasterizer state stays at
        // CullNone and sampler 0 keeps its last setting.
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _cloudTexture.Dispose();
        _sunTexture.Dispose();
    }

    /// <summary>
    /// Fills the dome, cloud and sun vertices from the key alone. Anything new that is read here
    /// has to become part of SkyKey, or a change to it would not trigger a rebuild.
    /// </summary>
    private void Build(in SkyKey key)
    {
        // The sun's heading along the ground. The tiny Z offset gives Normalize a length to work
        // with when the sun is straight overhead, where the flat vector would be zero and the
        // result NaN.
        var sunFlat = NVector3.Normalize(new NVector3(key.Sun.X, 0f, key.Sun.Z) + new NVector3(0f, 0f, 1e-4f));
        for (var v = 0; v < _directions.Length; v++)
        {
            var direction = _directions[v];
            var elevation = MathF.Asin(System.Math.Clamp(direction.Y, -1f, 1f));
            // Fog colour up to the horizon, then the horizon colour, deepening to the zenith colour.
            var up = System.Math.Clamp(elevation / (MathF.PI * 0.42f), 0f, 1f);
            // up reaches 1 at 75.6 degrees, and the power below one makes the colour deepen
            // quickly at first: at 7.6 degrees up is 0.1, yet the blend is already about 28% of
            // the way to the top colour.
            var colour = EngineColor.Lerp(key.Horizon, key.Top, MathF.Pow(up, 0.55f));
            // The edges are given in falling order, so this is 1 below Y = -0.02 and 0 above 0.12;
            // at the horizon itself (Y = 0) the colour is about 94% fog.
            colour = EngineColor.Lerp(colour, key.Fog, SmoothStep(0.12f, -0.02f, direction.Y));
            if (key.HasSun)
            {
                var toward = MathF.Max(0f, NVector3.Dot(direction, key.Sun));
                var alongHorizon = MathF.Max(0f, NVector3.Dot(NVector3.Normalize(new NVector3(direction.X, 0f, direction.Z) + new NVector3(0f, 0f, 1e-4f)), sunFlat));
                // Two glows added: a tight one round the sun (at most 0.45, down to 0.056 at 45
                // degrees away) and a wide one low in the sky on the sun's side (at most 0.22),
                // which fades out as up nears 1.
                var glow = 0.45f * MathF.Pow(toward, 6f) + 0.22f * MathF.Pow(alongHorizon, 3f) * (1f - up);
                colour = EngineColor.Lerp(colour, key.SunDisc with { A = 1f }, glow * key.SunDisc.A);
            }

            _dome[v] = new VertexPositionColorTexture(new Vector3(direction.X, direction.Y, direction.Z), XnaConvert.ToXna(colour with { A = 1f }), Vector2.Zero);

            var cloud = _cloudDirections[v];
            // Projected onto a flat ceiling, so the clouds shrink and crowd towards the horizon as real ones do.
            var uv = new Vector2(cloud.X, cloud.Z) / (cloud.Y + 0.12f) * 0.22f;
            // Clouds fade in between about 2 and 17 degrees of elevation, which hides the crowded
            // texture at the rim; the most faded ones also take up to a quarter of the horizon
            // colour.
            var fade = SmoothStep(0.03f, 0.3f, cloud.Y);
            var lit = EngineColor.Lerp(key.Clouds, key.Horizon, 0.25f * (1f - fade));
            _clouds[v] = new VertexPositionColorTexture(new Vector3(cloud.X, cloud.Y, cloud.Z) * 0.98f, XnaConvert.ToXna(lit with { A = key.Clouds.A * fade }), uv);
        }

        // The disc faces the camera's centre; about five degrees across with its glow.
        var normal = key.Sun;
        // A cross product with an axis nearly parallel to the sun would have almost no length, so
        // above about 72 degrees of elevation the X axis replaces Y as the helper.
        var side = NVector3.Normalize(NVector3.Cross(MathF.Abs(normal.Y) > 0.95f ? NVector3.UnitX : NVector3.UnitY, normal));
        var upAxis = NVector3.Cross(normal, side);
        // Half the quad's side: at distance 0.95 it spans about 5.4 degrees each way from the
        // centre, and the solid disc fills roughly a third of that.
        const float size = 0.09f;
        var centre = normal * 0.95f;
        // The disc colour's alpha is replaced by 1 here, so it only switches the disc on or off in
        // Draw; the dome's glow is what it scales.
        var tint = XnaConvert.ToXna(key.SunDisc with { A = 1f });
        _sun[0] = new VertexPositionColorTexture(Xna(centre - side * size + upAxis * size), tint, new Vector2(0f, 0f));
        _sun[1] = new VertexPositionColorTexture(Xna(centre + side * size + upAxis * size), tint, new Vector2(1f, 0f));
        _sun[2] = new VertexPositionColorTexture(Xna(centre - side * size - upAxis * size), tint, new Vector2(0f, 1f));
        _sun[3] = new VertexPositionColorTexture(Xna(centre + side * size - upAxis * size), tint, new Vector2(1f, 1f));
    }

    private static Vector3 Xna(NVector3 v) => new(v.X, v.Y, v.Z);

    private static NVector3 Direction(float azimuth, float elevation) =>
        new(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));

    /// <summary>
    /// Works with the edges in either order; a falling pair gives a falling curve because both
    /// differences change sign. The edges must differ, or the division is by zero.
    /// </summary>
    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = System.Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Puffs of tiling value noise, cut off softly so there is clear sky between them.
    private static Texture2D MakeClouds(GraphicsDevice device, int size)
    {
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var n = TiledNoise.Fractal(x / (float)size, y / (float)size, 4, 5, 33);
                // Noise under 0.41 is clear sky and over 0.68 solid cloud; 0.545 gives half. The
                // shade rises with the noise as well, from 0.86 in thin parts to 1 in thick ones.
                var alpha = SmoothStep(0.41f, 0.68f, n);
                var shade = 0.86f + 0.14f * SmoothStep(0.52f, 0.88f, n);
                pixels[y * size + x] = new Color(shade, shade, shade, alpha);
            }
        }

        var texture = new Texture2D(device, size, size, true, SurfaceFormat.Color);
        // SetData fills one level at a time, so the levels allocated with the texture have to be
        // computed and uploaded too, or distant clouds would sample unset data.
        SetWithMips(texture, pixels, size);
        return texture;
    }

    private static Texture2D MakeSun(GraphicsDevice device, int size)
    {
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid out to 0.3 of the radius and gone by 0.36. The glow reaches zero at d = 1,
                // so the quad's corners are black and add nothing to the sky.
                var disc = SmoothStep(0.36f, 0.3f, d);
                var glow = MathF.Pow(System.Math.Clamp(1f - d, 0f, 1f), 2.5f) * 0.45f;
                var value = System.Math.Clamp(disc + glow, 0f, 1f);
                pixels[y * size + x] = new Color(value, value, value, value);
            }
        }

        var texture = new Texture2D(device, size, size);
        texture.SetData(pixels);
        return texture;
    }

    /// <summary>
    /// Uploads the full image, then halves it level by level, averaging blocks of 2 by 2. The size
    /// must be a power of two so that each halving is exact: 256 gives levels 1 to 8, from 128 down
    /// to 1.
    /// </summary>
    private static void SetWithMips(Texture2D texture, Color[] pixels, int size)
    {
        texture.SetData(0, null, pixels, 0, pixels.Length);
        var level = 1;
        var current = pixels;
        for (var s = size / 2; s >= 1 && level < texture.LevelCount; s /= 2, level++)
        {
            var next = new Color[s * s];
            for (var y = 0; y < s; y++)
            {
                for (var x = 0; x < s; x++)
                {
                    // A row of the previous level is s * 2 texels wide: for s = 128, x = 3, y = 1
                    // the block starts at 2 × 256 + 6 = 518.
                    var a = current[(y * 2) * s * 2 + x * 2].ToVector4();
                    var b = current[(y * 2) * s * 2 + x * 2 + 1].ToVector4();
                    var c = current[(y * 2 + 1) * s * 2 + x * 2].ToVector4();
                    var d = current[(y * 2 + 1) * s * 2 + x * 2 + 1].ToVector4();
                    next[y * s + x] = new Color((a + b + c + d) * 0.25f);
                }
            }

            texture.SetData(level, null, next, 0, next.Length);
            current = next;
        }
    }

    /// <summary>
    /// Compared by value, field by field, which is how Draw notices that the sky has to be rebuilt.
    /// </summary>
    private readonly record struct SkyKey(EngineColor Horizon, EngineColor Top, EngineColor Fog, EngineColor SunDisc, EngineColor Clouds, NVector3 Sun, bool HasSun);
}
