using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fletch.Desktop;

/// <summary>
/// Where a frame goes: into an off-screen target the size of the frame, blitted to the window. Owns the target and the blit.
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
    public RenderTarget2D? Target => _target;

    public void Draw(FrameRenderer renderer, int width, int height)
    {
        if (_target == null || _target.Width != width || _target.Height != height)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
        }

        renderer.Draw(_target);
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
