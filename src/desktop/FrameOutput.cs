using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fletch.Desktop;

/// <summary>
/// Where a frame goes. Normally straight into the back buffer: an off-screen target and its blit cost about a quarter of the
/// frame. A run that saves a screenshot draws into a target the size of the frame instead and blits it to the window, since the
/// offscreen driver's surface keeps its own small size and only a target gives the full-size image.
/// </summary>
internal sealed class FrameOutput : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _blit;
    private RenderTarget2D? _target;

    public FrameOutput(GraphicsDevice device)
    {
        _device = device;
        _blit = new SpriteBatch(device);
    }

    /// <summary>The off-screen target the last frame was drawn into; null when it went straight to the back buffer.</summary>
    public RenderTarget2D? Target { get; private set; }

    public void Draw(FrameRenderer renderer, int width, int height, bool offscreenTarget)
    {
        if (!offscreenTarget)
        {
            Target = null;
            renderer.Draw(null, width, height);
            return;
        }

        if (_target == null || _target.Width != width || _target.Height != height)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
        }

        Target = _target;
        renderer.Draw(_target, width, height);
        _device.SetRenderTarget(null);
        _device.Clear(Color.Black);
        _blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
        _blit.Draw(_target, new Rectangle(0, 0, _device.PresentationParameters.BackBufferWidth, _device.PresentationParameters.BackBufferHeight), Color.White);
        _blit.End();
    }

    public void Dispose()
    {
        _target?.Dispose();
        _blit.Dispose();
    }
}
