using System.Numerics;
using Fletch.Platform.Math;

namespace Fletch.Platform.UI;

/// <summary>
/// A coloured rectangle, optionally with a <see cref="UISprite"/>: panels, backgrounds, icons, buttons, the shop's preview.
/// Without a sprite it draws its colour; with one, the sprite tinted by its colour, stretched, sliced or partly filled
/// (<see cref="Type"/>). A raycast target by default, so it catches presses.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws the plain colour.</summary>
    public UISprite? Sprite { get; set; }

    /// <summary>How the sprite fits the rectangle.</summary>
    public ImageType Type { get; set; }

    /// <summary>With <see cref="ImageType.Filled"/>: the direction the fill grows.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>With <see cref="ImageType.Filled"/>: the drawn fraction, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>With <see cref="ImageType.Filled"/>: grow from the right or bottom edge instead of the left or top.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>With <see cref="ImageType.Sliced"/>: whether the middle part is drawn (false gives a frame).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Sizes the rectangle to the sprite's size in canvas units (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            RectTransform.SizeDelta = Sprite.Size;
        }
    }

    internal override void Emit(UIDrawList list, float groupAlpha)
    {
        var rect = RectTransform.ScreenRect;
        var color = DrawColor(groupAlpha);
        if (rect.IsEmpty || color.A <= 0f)
        {
            return;
        }

        var sprite = Sprite;
        var uv = sprite?.Uv ?? new Vector4(0f, 0f, 1f, 1f);
        switch (Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != default:
                EmitSliced(list, rect, color, sprite);
                break;
            case ImageType.Filled:
                EmitFilled(list, rect, color, sprite, uv);
                break;
            default:
                list.AddQuad(rect, color, sprite, uv, this);
                break;
        }
    }

    private void EmitFilled(UIDrawList list, UIRect rect, Color color, UISprite? sprite, Vector4 uv)
    {
        var amount = _fillAmount;
        if (amount <= 0f)
        {
            return;
        }

        if (FillMethod == FillMethod.Horizontal)
        {
            var width = rect.Width * amount;
            var du = (uv.Z - uv.X) * amount;
            if (FillFromEnd)
            {
                list.AddQuad(new UIRect(rect.XMax - width, rect.Y, width, rect.Height), color, sprite, uv with { X = uv.Z - du }, this);
            }
            else
            {
                list.AddQuad(rect with { Width = width }, color, sprite, uv with { Z = uv.X + du }, this);
            }

            return;
        }

        var height = rect.Height * amount;
        var dv = (uv.W - uv.Y) * amount;
        if (FillFromEnd)
        {
            list.AddQuad(new UIRect(rect.X, rect.YMax - height, rect.Width, height), color, sprite, uv with { Y = uv.W - dv }, this);
        }
        else
        {
            list.AddQuad(rect with { Height = height }, color, sprite, uv with { W = uv.Y + dv }, this);
        }
    }

    private void EmitSliced(UIDrawList list, UIRect rect, Color color, UISprite sprite)
    {
        // Borders keep their size in canvas units; when they do not fit the rectangle they shrink together.
        var scale = RectTransform.ScreenScale() / sprite.PixelsPerUnit;
        var border = sprite.Border;
        var left = border.Left * scale.X;
        var right = border.Right * scale.X;
        var top = border.Top * scale.Y;
        var bottom = border.Bottom * scale.Y;
        if (left + right > rect.Width && left + right > 0f)
        {
            var shrink = rect.Width / (left + right);
            left *= shrink;
            right *= shrink;
        }

        if (top + bottom > rect.Height && top + bottom > 0f)
        {
            var shrink = rect.Height / (top + bottom);
            top *= shrink;
            bottom *= shrink;
        }

        var region = sprite.Region;
        var uv = sprite.Uv;
        var du = (uv.Z - uv.X) / region.Width;
        var dv = (uv.W - uv.Y) / region.Height;
        Span<float> xs = stackalloc float[] { rect.X, rect.X + left, rect.XMax - right, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + top, rect.YMax - bottom, rect.YMax };
        Span<float> us = stackalloc float[] { uv.X, uv.X + border.Left * du, uv.Z - border.Right * du, uv.Z };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y + border.Top * dv, uv.W - border.Bottom * dv, uv.W };
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !FillCenter)
                {
                    continue;
                }

                var w = xs[column + 1] - xs[column];
                var h = ys[row + 1] - ys[row];
                if (w <= 0f || h <= 0f)
                {
                    continue;
                }

                list.AddQuad(new UIRect(xs[column], ys[row], w, h), color, sprite, new Vector4(us[column], vs[row], us[column + 1], vs[row + 1]), this);
            }
        }
    }
}
