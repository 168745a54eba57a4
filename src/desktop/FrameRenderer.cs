using Fletch.Platform;
using Fletch.Platform.Rendering;
using Fletch.Platform.UI;
using Microsoft.Xna.Framework.Graphics;

namespace Fletch.Desktop;

/// <summary>Draws one frame into a render target or the back buffer: every camera's 3D view, then the UI on top.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Engine _engine;
    private readonly GpuResources _resources;
    private readonly SceneRenderer _scene;
    private readonly RenderWorld _world;
    private readonly UISystem _ui;
    private readonly UIRenderer _uiRenderer;

    public FrameRenderer(GraphicsDevice device, Engine engine, DesktopOptions options)
    {
        _device = device;
        _engine = engine;
        _resources = new GpuResources(device);
        _scene = new SceneRenderer(device, _resources);
        _world = RenderWorld.For(engine);
        Text = new TextDrawer(device, FontLocator.Find(options.FontPath, engine.Log.Warning), engine.Log.Warning);
        engine.Log.Info($"Text font: {Text.FontName}");
        _ui = UISystem.For(engine);
        _ui.TextMeasurer = new FontTextMeasurer(Text);
        _uiRenderer = new UIRenderer(device, _resources, _scene, Text);
    }

    public TextDrawer Text { get; }

    public int DrawCalls => _scene.DrawCalls;

    /// <summary>The 3D part of the frame (benchmarks record its draws).</summary>
    public SceneRenderer Scene => _scene;

    public void SetScreenSize(int width, int height)
    {
        _world.ScreenWidth = width;
        _world.ScreenHeight = height;
        _ui.SetScreenSize(width, height);
    }

    /// <summary>Draws the frame into <paramref name="target"/>, or straight into the back buffer when it is null.</summary>
    public void Draw(RenderTarget2D? target, int width, int height)
    {
        _resources.BeginFrame();
        _scene.Draw(_world, target, width, height);
        _uiRenderer.Draw(_ui.BuildDrawList(), target, width, height);
        _resources.Collect();
    }

    public void Dispose()
    {
        _uiRenderer.Dispose();
        _scene.Dispose();
        _resources.Dispose();
        Text.Dispose();
    }
}
