/*
 * Plays a list of UI commands in order through one sprite batch, over whatever the target already
 * holds. Draw binds the target, opens the batch and walks the commands; a clip push or pop closes
 * the batch and reopens it with another scissor rectangle. The clip stack holds rectangles already
 * cut to their parents, so its top is the clip in force. Quads take their texture from the scene
 * renderer or the resource store, and text goes through TextDrawer into the same batch. Dispose
 * releases only the batch; the objects passed in stay with the caller.
 */
using Fletch.Platform.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fletch.Desktop;

/// <summary>Draws the UI draw list with one sprite batch: quads, text lines and clip rectangles (as scissor rectangles).</summary>
internal sealed class UIRenderer : IDisposable
{
    /// <summary>
    /// Without the scissor test enabled the device would ignore ScissorRectangle and clips would
    /// have no effect.
    /// </summary>
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly GraphicsDevice _device;
    private readonly GpuResources _resources;
    private readonly SceneRenderer _scene;
    private readonly TextDrawer _text;
    private readonly SpriteBatch _batch;
    private readonly Stack<Rectangle> _clips = new();

    public UIRenderer(GraphicsDevice device, GpuResources resources, SceneRenderer scene, TextDrawer text)
    {
        _device = device;
        _resources = resources;
        _scene = scene;
        _text = text;
        _batch = new SpriteBatch(device);
    }

    /// <summary>Draws the list over the frame in <paramref name="target"/>, or the back buffer when it is null.</summary>
    public void Draw(UIDrawList list, RenderTarget2D? target, int width, int height)
    {
        // An empty list returns before the device is touched, so the current target and states
        // stay as they were.
        if (list.Count == 0)
        {
            return;
        }

        _device.SetRenderTarget(target);
        // Set after the target, because binding a render target resets the viewport.
        _device.Viewport = new Viewport(0, 0, width, height);
        // Drops clips left from an earlier list that pushed more often than it popped.
        _clips.Clear();
        var full = new Rectangle(0, 0, width, height);
        Begin(full);
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            switch (command.Kind)
            {
                case UIDrawKind.Quad:
                    DrawQuad(command);
                    break;
                case UIDrawKind.Text:
                    DrawText(command);
                    break;
                case UIDrawKind.PushClip:
                    // A deferred batch reaches the device only at End, so what is queued must go
                    // out under the old scissor before it changes.
                    _batch.End();
                    // Cutting to the parent keeps a child from drawing outside it: 80,80 sized 50
                    // by 50 inside a 100 by 100 clip becomes 20 by 20.
                    var clip = Rectangle.Intersect(ToRectangle(command.Rect), _clips.Count > 0 ? _clips.Peek() : full);
                    _clips.Push(clip);
                    Begin(clip);
                    break;
                case UIDrawKind.PopClip:
                    _batch.End();
                    // A pop without a matching push is tolerated and leaves the full target as the
                    // clip.
                    if (_clips.Count > 0)
                    {
                        _clips.Pop();
                    }

                    Begin(_clips.Count > 0 ? _clips.Peek() : full);
                    break;
            }
        }

        _batch.End();
        // The sprite batch leaves its states behind; the next 3D frame must not inherit them.
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
        _device.SamplerStates[0] = SamplerState.LinearWrap;
    }

    public void Dispose() => _batch.Dispose();

    private void Begin(Rectangle scissor)
    {
        _device.ScissorRectangle = scissor;
        // Deferred mode keeps the order of the commands and depth is off, so later commands paint
        // over earlier ones.
        _batch.Begin(SpriteSortMode.Deferred, BlendStates.Translucent, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
    }

    private void DrawQuad(in UIDrawCommand command)
    {
        var rect = command.Rect;
        if (rect.IsEmpty)
        {
            return;
        }

        Texture2D texture;
        var uv = command.Uv;
        if (command.Sprite?.RenderTexture is { } renderTexture)
        {
            texture = _scene.GetTarget(renderTexture);
        }
        else
        {
            texture = _resources.Get(command.Sprite?.Texture);
            // A command without a sprite has its uv ignored and stretches the whole texture over
            // the rectangle.
            if (command.Sprite == null)
            {
                uv = new System.Numerics.Vector4(0f, 0f, 1f, 1f);
            }
        }

        // The uv holds left, top, right and bottom as fractions: 0.25, 0, 0.5, 1 on a 128 by 64
        // texture gives a source at 32,0 of 32 by 64. The minimum of one pixel keeps the scale
        // below from dividing by zero.
        var source = new Rectangle(
            (int)MathF.Round(uv.X * texture.Width),
            (int)MathF.Round(uv.Y * texture.Height),
            System.Math.Max(1, (int)MathF.Round((uv.Z - uv.X) * texture.Width)),
            System.Math.Max(1, (int)MathF.Round((uv.W - uv.Y) * texture.Height)));
        // Scaling the source, rather than passing a whole-pixel destination rectangle, keeps
        // fractional positions and sizes.
        var scale = new Vector2(rect.Width / source.Width, rect.Height / source.Height);
        _batch.Draw(texture, new Vector2(rect.X, rect.Y), source, XnaConvert.ToXna(command.Color), 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
    }

    private void DrawText(in UIDrawCommand command)
    {
        if (string.IsNullOrEmpty(command.Text))
        {
            return;
        }

        var rect = command.Rect;
        var size = _text.Measure(command.Text, command.FontSize);
        // Centres the line vertically: 20 pixels of text in a 40 pixel box start 10 down, and text
        // taller than the box overhangs evenly. The start is then rounded to whole pixels so the
        // glyphs stay sharp.
        var top = rect.Y + (rect.Height - size.Y) * 0.5f;
        _text.Draw(_batch, command.Text, new Vector2(MathF.Round(rect.X), MathF.Round(top)), command.FontSize, XnaConvert.ToXna(command.Color));
    }

    /// <summary>
    /// Position rounds down and size rounds up, each on its own: X 10.6 with width 20.2 becomes 10
    /// and 21.
    /// </summary>
    private static Rectangle ToRectangle(UIRect rect) =>
        new((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
}
