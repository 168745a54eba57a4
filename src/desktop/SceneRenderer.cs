using Fletch.Platform;
using Fletch.Platform.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Fletch.Platform.Math.Color;
using NVector3 = System.Numerics.Vector3;

namespace Fletch.Desktop;

/// <summary>
/// Draws every enabled camera's view of the enabled renderers through BasicEffect with per-pixel lighting: opaque items sorted
/// by material and mesh (so state is set once per group), then alpha-tested cut-outs, then the sky, blob shadows, and
/// transparent items back to front. Render-to-texture cameras draw first, into targets the UI can show.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly RasterizerState CullBack = new() { CullMode = CullMode.CullClockwiseFace };
    private static readonly DepthStencilState DepthReadOnly = DepthStencilState.DepthRead;

    // A cut-out's depth pass writes no colour; its colour pass then shades only the pixels where its own depth was kept.
    private static readonly BlendState NoColor = new() { Name = "NoColor", ColorWriteChannels = ColorWriteChannels.None };
    private static readonly DepthStencilState DepthEqual = new()
    {
        Name = "DepthEqual",
        DepthBufferEnable = true,
        DepthBufferWriteEnable = false,
        DepthBufferFunction = CompareFunction.Equal,
    };

    private readonly GraphicsDevice _device;
    private readonly GpuResources _resources;
    private readonly BasicEffect _effect;
    private readonly BasicEffect _shadowEffect;
    private readonly AlphaTestEffect _alphaTest;
    private readonly Texture2D _white;
    private readonly DrawLists _lists = new();
    private readonly List<Camera> _cameras = new(8);
    private readonly Dictionary<RenderTexture, RenderTarget2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Material _defaultMaterial = new("Default") { Color = new EngineColor(0.8f, 0.8f, 0.8f) };
    private readonly ShadowBatch _shadows;
    private readonly EffectsRenderer _effects;
    private readonly SkyRenderer _sky;
    private readonly DirectionalLight[] _lightSlots;

    public SceneRenderer(GraphicsDevice device, GpuResources resources)
    {
        _device = device;
        _resources = resources;
        _effect = new BasicEffect(device) { PreferPerPixelLighting = true };
        _shadowEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _alphaTest = new AlphaTestEffect(device) { AlphaFunction = CompareFunction.GreaterEqual, FogEnabled = false };
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { Color.White });
        _shadows = new ShadowBatch(device);
        _effects = new EffectsRenderer(device, resources);
        _sky = new SkyRenderer(device);
        _lightSlots = new[] { _effect.DirectionalLight0, _effect.DirectionalLight1, _effect.DirectionalLight2 };
    }

    /// <summary>Draw calls made in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>When set, the next frames' screen-camera mesh draws are appended to it (benchmarks only).</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Where the ground is under a point (for blob shadows); null means no ground.</summary>
    public Func<NVector3, float?>? GroundHeight { get; set; }

    /// <summary>The GPU target a render texture is drawn into, made on first use; the UI shows it.</summary>
    public RenderTarget2D GetTarget(RenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out var target) || target.Width != texture.Width || target.Height != texture.Height)
        {
            target?.Dispose();
            target = new RenderTarget2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color,
                texture.HasDepth ? DepthFormat.Depth24Stencil8 : DepthFormat.None);
            _targets[texture] = target;
        }

        return target;
    }

    /// <summary>Draws every camera; the screen cameras into <paramref name="screen"/>, or the back buffer when it is null.</summary>
    public void Draw(RenderWorld world, RenderTarget2D? screen, int width, int height)
    {
        DrawCalls = 0;
        _cameras.Clear();
        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            _cameras.Add(cameras[i]);
        }

        // Cameras that feed textures draw first so the screen cameras (and the UI) can show what they drew this frame.
        for (var i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].TargetTexture is { } texture)
            {
                var target = GetTarget(texture);
                DrawCamera(world, _cameras[i], target, target.Width, target.Height);
            }
        }

        _device.SetRenderTarget(screen);
        var anyScreenCamera = false;
        for (var i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].TargetTexture == null)
            {
                DrawCamera(world, _cameras[i], screen, width, height);
                anyScreenCamera = true;
            }
        }

        if (!anyScreenCamera)
        {
            _device.Clear(XnaConvert.ToXna(world.Settings.SkyColor));
        }
    }

    public void Dispose()
    {
        _effect.Dispose();
        _shadowEffect.Dispose();
        _alphaTest.Dispose();
        _white.Dispose();
        _shadows.Dispose();
        _effects.Dispose();
        _sky.Dispose();
        foreach (var target in _targets.Values)
        {
            target.Dispose();
        }
    }

    private void DrawCamera(RenderWorld world, Camera camera, RenderTarget2D? target, int width, int height)
    {
        _device.SetRenderTarget(target);
        var rect = camera.GetPixelRect(width, height);
        var viewport = new Viewport((int)rect.X, (int)rect.Y, System.Math.Max(1, (int)rect.Z), System.Math.Max(1, (int)rect.W));
        _device.Viewport = viewport;
        var settings = world.Settings;
        switch (camera.ClearMode)
        {
            case CameraClearMode.Sky:
                _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, XnaConvert.ToXna(settings.SkyColor), 1f, 0);
                break;
            case CameraClearMode.SolidColor:
                _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, XnaConvert.ToXna(camera.ClearColor), 1f, 0);
                break;
            case CameraClearMode.DepthOnly:
                _device.Clear(ClearOptions.DepthBuffer | ClearOptions.Stencil, Color.Black, 1f, 0);
                break;
        }

        var aspect = camera.GetAspect(width, height);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(aspect);
        var frustum = camera.GetFrustum(width, height);
        var eye = camera.Transform.Position;
        _lists.Collect(world, camera, frustum, eye, _defaultMaterial);

        _effect.View = XnaConvert.ToXna(view);
        _effect.Projection = XnaConvert.ToXna(projection);
        _alphaTest.View = _effect.View;
        _alphaTest.Projection = _effect.Projection;
        ApplyLighting(world);
        if (Recording != null && camera.TargetTexture == null)
        {
            var clear = camera.ClearMode switch
            {
                CameraClearMode.Sky or CameraClearMode.SolidColor => ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil,
                CameraClearMode.DepthOnly => ClearOptions.DepthBuffer | ClearOptions.Stencil,
                _ => (ClearOptions)0,
            };
            var clearColor = XnaConvert.ToXna(camera.ClearMode == CameraClearMode.SolidColor ? camera.ClearColor : settings.SkyColor);
            Recording.Views.Add(new DrawRecording.View(viewport, clear, clearColor, _effect.View, _effect.Projection, _effect.AmbientLightColor,
                _effect.FogEnabled, _effect.FogColor, _effect.FogStart, _effect.FogEnd, Snapshot(_effect.DirectionalLight0),
                Snapshot(_effect.DirectionalLight1), Snapshot(_effect.DirectionalLight2), Recording.Draws.Count));
        }

        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        DrawItems(_lists.Opaque, transparent: false);
        DrawCutouts(_lists.Cutout);

        // The sky goes in after the opaque world, behind it by depth, so it shades only the pixels nothing covers.
        if (camera.ClearMode == CameraClearMode.Sky && settings.SkyDome && !camera.Orthographic)
        {
            _sky.Draw(settings, world.Lights, _effect.View, _effect.Projection, camera.NearClip, camera.FarClip);
            DrawCalls += _sky.DrawCalls;
        }

        _shadowEffect.View = _effect.View;
        _shadowEffect.Projection = _effect.Projection;
        DrawShadows(world, camera);

        DrawItems(_lists.Transparent, transparent: true);
        var effectItems = _lists.Effects;
        if (effectItems.Count > 0)
        {
            var cameraTransform = camera.Transform;
            _effects.Begin(_effect.View, _effect.Projection);
            for (var i = 0; i < effectItems.Count; i++)
            {
                _effects.Draw(effectItems[i], eye, cameraTransform.Right, cameraTransform.Up);
            }

            DrawCalls += _effects.DrawCalls;
        }

        _device.DepthStencilState = DepthStencilState.Default;
        _device.BlendState = BlendState.Opaque;
    }

    private void ApplyLighting(RenderWorld world)
    {
        var settings = world.Settings;
        _effect.AmbientLightColor = XnaConvert.ToVector3(settings.AmbientColor);
        _effect.FogEnabled = settings.FogEnabled;
        _effect.FogColor = XnaConvert.ToVector3(settings.FogColor);
        _effect.FogStart = settings.FogStart;
        _effect.FogEnd = settings.FogEnd;
        var lights = world.Lights;
        for (var i = 0; i < _lightSlots.Length; i++)
        {
            var slot = _lightSlots[i];
            if (i < lights.Count)
            {
                var light = lights[i];
                slot.Enabled = true;
                slot.Direction = Vector3.Normalize(XnaConvert.ToXna(light.Direction));
                slot.DiffuseColor = XnaConvert.ToVector3(light.FinalColor);
                slot.SpecularColor = light.Specular ? XnaConvert.ToVector3(light.FinalColor) * 0.35f : Vector3.Zero;
            }
            else
            {
                slot.Enabled = false;
            }
        }

        if (lights.Count == 0)
        {
            // A scene without a light still reads: a soft key light from above and in front.
            _effect.DirectionalLight0.Enabled = true;
            _effect.DirectionalLight0.Direction = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
            _effect.DirectionalLight0.DiffuseColor = new Vector3(0.8f);
            _effect.DirectionalLight0.SpecularColor = new Vector3(0.2f);
        }
    }

    // A material is applied again only when the next item's differs or has changed since; alphaTest draws through the alpha
    // test's effect instead of the lit one.
    private void DrawItems(List<DrawItem> items, bool transparent, bool alphaTest = false)
    {
        Material? current = null;
        var currentVersion = -1;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!ReferenceEquals(item.Material, current) || item.Material.Version != currentVersion)
            {
                current = item.Material;
                currentVersion = current.Version;
                if (alphaTest)
                {
                    ApplyAlphaTest(current);
                }
                else
                {
                    ApplyMaterial(current, transparent);
                }
            }

            DrawMesh(item, alphaTest);
        }
    }

    /// <summary>
    /// Cut-outs in two sweeps: first depth alone, through the alpha test, so a dropped texel leaves whatever is behind it in the
    /// depth buffer; then the lit colour only where the depth is exactly what the first sweep left, which is the nearest kept
    /// texel. Neither sweep blends, so the picture is the same whatever order the items come in.
    /// </summary>
    private void DrawCutouts(List<DrawItem> items)
    {
        if (items.Count == 0)
        {
            return;
        }

        DrawItems(items, transparent: false, alphaTest: true);
        DrawItems(items, transparent: false);
        _device.DepthStencilState = DepthStencilState.Default;
        _device.BlendState = BlendState.Opaque;
    }

    private void DrawMesh(in DrawItem item, bool alphaTest)
    {
        var gpu = _resources.Get(item.Mesh);
        if (gpu.Vertices == null || gpu.Indices == null)
        {
            return;
        }

        int start, count;
        if (item.Mesh.SubMeshCount > 0)
        {
            var sub = item.Mesh.GetSubMesh(item.SubMesh);
            start = sub.IndexStart;
            count = sub.IndexCount;
        }
        else
        {
            start = 0;
            count = item.Mesh.IndexCount;
        }

        if (count < 3)
        {
            return;
        }

        var world = XnaConvert.ToXna(item.Renderer.Transform.LocalToWorldMatrix);
        _device.SetVertexBuffer(gpu.Vertices);
        _device.Indices = gpu.Indices;
        if (alphaTest)
        {
            _alphaTest.World = world;
            _alphaTest.CurrentTechnique.Passes[0].Apply();
            Recording?.Draws.Add(new DrawRecording.Draw(gpu.Vertices, gpu.Indices, start, count / 3, world, _alphaTest.DiffuseColor,
                _alphaTest.Alpha, Vector3.Zero, Vector3.Zero, 1f, false, _alphaTest.VertexColorEnabled, _alphaTest.Texture,
                _device.SamplerStates[0], _device.RasterizerState, _device.BlendState, _device.DepthStencilState, _alphaTest.ReferenceAlpha));
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, start, count / 3);
            DrawCalls++;
            return;
        }

        _effect.World = world;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            Recording?.Draws.Add(new DrawRecording.Draw(gpu.Vertices, gpu.Indices, start, count / 3, _effect.World, _effect.DiffuseColor,
                _effect.Alpha, _effect.EmissiveColor, _effect.SpecularColor, _effect.SpecularPower, _effect.LightingEnabled,
                _effect.VertexColorEnabled, _effect.TextureEnabled ? _effect.Texture : null, _device.SamplerStates[0],
                _device.RasterizerState, _device.BlendState, _device.DepthStencilState, AlphaTestReference: -1));
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, start, count / 3);
            DrawCalls++;
        }
    }

    private void ApplyMaterial(Material material, bool transparent)
    {
        // BasicEffect marks a setting dirty on every set, equal or not, and a dirty one is worked out and uploaded again at the
        // next apply; a flag that changes also picks another shader program. Draws come grouped by variant, so most of these
        // are unchanged from the material before and are skipped.
        var color = material.Color;
        SetIfChanged(_effect.DiffuseColor, new Vector3(color.R, color.G, color.B), static (e, v) => e.DiffuseColor = v);
        var alpha = color.A;
        if (_effect.Alpha != alpha)
        {
            _effect.Alpha = alpha;
        }

        SetIfChanged(_effect.EmissiveColor, XnaConvert.ToVector3(material.EmissiveColor), static (e, v) => e.EmissiveColor = v);
        SetIfChanged(_effect.SpecularColor, XnaConvert.ToVector3(material.SpecularColor), static (e, v) => e.SpecularColor = v);
        var power = System.Math.Max(1f, material.SpecularPower);
        if (_effect.SpecularPower != power)
        {
            _effect.SpecularPower = power;
        }

        var lighting = !material.Unlit;
        if (_effect.LightingEnabled != lighting)
        {
            _effect.LightingEnabled = lighting;
        }

        var perPixel = !material.VertexLighting;
        if (_effect.PreferPerPixelLighting != perPixel)
        {
            _effect.PreferPerPixelLighting = perPixel;
        }

        if (_effect.VertexColorEnabled != material.VertexColors)
        {
            _effect.VertexColorEnabled = material.VertexColors;
        }

        var textured = material.MainTexture != null;
        if (_effect.TextureEnabled != textured)
        {
            _effect.TextureEnabled = textured;
        }

        var texture = textured ? _resources.Get(material.MainTexture!) : null;
        if (!ReferenceEquals(_effect.Texture, texture))
        {
            _effect.Texture = texture;
        }

        ApplySampler(material.MainTexture);
        _device.RasterizerState = material.DoubleSided ? RasterizerState.CullNone : CullBack;
        if (!transparent)
        {
            // A cut-out's colour lands only where its own alpha-tested depth pass left the nearest depth.
            _device.BlendState = BlendState.Opaque;
            _device.DepthStencilState = material.IsCutout ? DepthEqual : DepthStencilState.Default;
            return;
        }

        _device.BlendState = material.Transparency == Transparency.Additive ? BlendStates.Additive : BlendStates.Translucent;
        _device.DepthStencilState = DepthReadOnly;
    }

    private void ApplyAlphaTest(Material material)
    {
        // The tested alpha is what the colour pass would show: texture × colour × vertex colour.
        _alphaTest.DiffuseColor = Vector3.One;
        _alphaTest.Alpha = material.Color.A;
        _alphaTest.VertexColorEnabled = material.VertexColors;
        _alphaTest.Texture = material.MainTexture != null ? _resources.Get(material.MainTexture) : _white;
        _alphaTest.ReferenceAlpha = System.Math.Clamp((int)MathF.Ceiling(material.AlphaCutoff * 255f), 0, 255);
        ApplySampler(material.MainTexture);
        _device.RasterizerState = material.DoubleSided ? RasterizerState.CullNone : CullBack;
        _device.BlendState = NoColor;
        _device.DepthStencilState = DepthStencilState.Default;
    }

    private void ApplySampler(TextureData? texture)
    {
        if (texture == null)
        {
            return;
        }

        _device.SamplerStates[0] = texture.Filter == Fletch.Platform.Rendering.TextureFilter.Point
            ? (texture.Wrap == TextureWrap.Repeat ? SamplerState.PointWrap : SamplerState.PointClamp)
            : (texture.Wrap == TextureWrap.Repeat ? SamplerState.LinearWrap : SamplerState.LinearClamp);
    }

    private void DrawShadows(RenderWorld world, Camera camera)
    {
        _shadows.Begin();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.CastShadow || renderer.Kind != RendererKind.Mesh || !renderer.IsVisibleTo(camera))
            {
                continue;
            }

            var bounds = renderer.Bounds;
            if (bounds.IsEmpty)
            {
                continue;
            }

            var centre = bounds.Center;
            var ground = GroundHeight?.Invoke(new NVector3(centre.X, bounds.Min.Y + 0.05f, centre.Z)) ?? 0f;
            var height = bounds.Min.Y - ground;
            if (height < -0.25f || height > 6f)
            {
                continue;
            }

            // Higher objects throw fainter, wider shadows, shaped like what throws them (a wall's is long and thin).
            var spread = 1.3f + height * 0.1f;
            var radiusX = bounds.Extents.X * spread + 0.05f;
            var radiusZ = bounds.Extents.Z * spread + 0.05f;
            var strength = System.Math.Clamp(0.42f - height * 0.07f, 0.08f, 0.42f);
            var foot = new NVector3(centre.X, ground + 0.015f, centre.Z);
            _shadows.Add(foot, radiusX, radiusZ, strength);
            if (height < 0.12f && MathF.Max(bounds.Extents.X, bounds.Extents.Z) < 0.45f)
            {
                // Where a small thing touches the ground (a foot, a dropped knife) a tight dark patch seats it there.
                _shadows.Add(foot, bounds.Extents.X * 0.95f + 0.03f, bounds.Extents.Z * 0.95f + 0.03f, 0.5f);
            }
        }

        if (_shadows.Count == 0)
        {
            return;
        }

        _device.BlendState = BlendStates.Translucent;
        _device.DepthStencilState = DepthReadOnly;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _shadowEffect.World = Matrix.Identity;
        _shadowEffect.Texture = _shadows.Texture;
        _shadowEffect.CurrentTechnique.Passes[0].Apply();
        DrawCalls += _shadows.Flush();
        _device.DepthStencilState = DepthStencilState.Default;
    }

    private void SetIfChanged(Vector3 current, Vector3 wanted, Action<BasicEffect, Vector3> set)
    {
        if (current != wanted)
        {
            set(_effect, wanted);
        }
    }

    private static DrawRecording.Light Snapshot(DirectionalLight light) =>
        new(light.Enabled, light.Direction, light.DiffuseColor, light.SpecularColor);
}
