using System.Numerics;
using Fletch.Platform.Math;

namespace Fletch.Platform.UI;

/// <summary>
/// One step of drawing the UI, in screen pixels (origin top-left, y down). Colours are final: widget tint and canvas-group alpha
/// are already applied. Sliced and filled images arrive as plain quads with their texture coordinates.
/// </summary>
public readonly struct UIDrawCommand
{
    internal UIDrawCommand(UIDrawKind kind, UIRect rect, Color color, UISprite? sprite, Vector4 uv, string? text, float fontSize, TextAnchor alignment, Graphic? source)
    {
        Kind = kind;
        Rect = rect;
        Color = color;
        Sprite = sprite;
        Uv = uv;
        Text = text;
        FontSize = fontSize;
        Alignment = alignment;
        Source = source;
    }

    /// <summary>What to do.</summary>
    public UIDrawKind Kind { get; }

    /// <summary>The quad, the text line's box, or the clip rectangle.</summary>
    public UIRect Rect { get; }

    /// <summary>Fill or text colour, straight alpha.</summary>
    public Color Color { get; }

    /// <summary>For a quad: the sprite whose texture to sample, or null for a plain colour.</summary>
    public UISprite? Sprite { get; }

    /// <summary>For a textured quad: texture coordinates (u0, v0, u1, v1) of the rectangle's top-left and bottom-right corners.</summary>
    public Vector4 Uv { get; }

    /// <summary>For text: the line to draw (no line breaks).</summary>
    public string? Text { get; }

    /// <summary>For text: line height in screen pixels.</summary>
    public float FontSize { get; }

    /// <summary>For text: the label's alignment (the line is already positioned by it).</summary>
    public TextAnchor Alignment { get; }

    /// <summary>The graphic that produced the command (null for clips).</summary>
    public Graphic? Source { get; }
}
