using Fletch.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fletch.Desktop;

/// <summary>Draws one frame of the engine's scenes and UI into a render target.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Engine _engine;
    private readonly DesktopOptions _options;

    public FrameRenderer(GraphicsDevice device, Engine engine, DesktopOptions options)
    {
        _device = device;
        _engine = engine;
        _options = options;
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public void Draw(RenderTarget2D target)
    {
        _device.SetRenderTarget(target);
        _device.Clear(new Color(0.55f, 0.75f, 0.95f));
    }

    public void Dispose()
    {
    }
}
