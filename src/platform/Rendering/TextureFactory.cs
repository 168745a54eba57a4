using System.Numerics;
using Fletch.Platform.Math;

namespace Fletch.Platform.Rendering;

/// <summary>
/// Procedural textures: every call builds a new <see cref="TextureData"/> that belongs to the caller (share one through the
/// resource registry rather than generating it per object). White shapes on transparent backgrounds are meant to be tinted
/// by a material's colour or a particle's colour.
/// </summary>
public static class TextureFactory
{
    /// <summary>A texture of one colour.</summary>
    public static TextureData Solid(Color color, int size = 4, string name = "Solid")
    {
        var texture = new TextureData(size, size, name);
        texture.Fill(color);
        return texture;
    }

    /// <summary>A gradient from <paramref name="top"/> (row 0) to <paramref name="bottom"/> (last row): skies, panel shading.</summary>
    public static TextureData VerticalGradient(Color top, Color bottom, int width = 4, int height = 64, string name = "Gradient")
    {
        var texture = new TextureData(width, height, name);
        for (var y = 0; y < height; y++)
        {
            var color = Color.Lerp(top, bottom, height == 1 ? 0f : (float)y / (height - 1));
            for (var x = 0; x < width; x++)
            {
                texture.WriteNoVersion(x, y, color);
            }
        }

        texture.MarkChanged();
        return texture;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares, top-left in <paramref name="a"/>; tiles, point-sampled.</summary>
    public static TextureData Checker(Color a, Color b, int size = 64, int cells = 8, string name = "Checker")
    {
        cells = System.Math.Clamp(cells, 1, size);
        var texture = new TextureData(size, size, name) { Wrap = TextureWrap.Repeat, Filter = TextureFilter.Point };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var odd = (x * cells / size + y * cells / size) % 2 == 1;
                texture.WriteNoVersion(x, y, odd ? b : a);
            }
        }

        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Smooth value noise between <paramref name="dark"/> and <paramref name="light"/> that tiles seamlessly: <paramref name="cells"/>
    /// lattice cells across for the first octave, each further octave twice as fine at half the weight. Same seed, same texture.
    /// </summary>
    public static TextureData Noise(int size = 64, int seed = 0, int cells = 8, int octaves = 3, Color? dark = null, Color? light = null, string name = "Noise")
    {
        var low = dark ?? Color.Black;
        var high = light ?? Color.White;
        cells = System.Math.Max(cells, 1);
        octaves = System.Math.Clamp(octaves, 1, 8);
        var texture = new TextureData(size, size, name) { Wrap = TextureWrap.Repeat };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                texture.WriteNoVersion(x, y, Color.Lerp(low, high, TiledNoise.Fractal((x + 0.5f) / size, (y + 0.5f) / size, cells, octaves, seed)));
            }
        }

        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// A disc filling the square: <paramref name="softness"/> 0 gives a crisp edge, 1 fades alpha from the centre to the rim (a
    /// soft particle or a blob shadow). Transparent outside.
    /// </summary>
    public static TextureData Disc(int size = 64, Color? color = null, float softness = 0f, string name = "Disc")
    {
        var tint = color ?? Color.White;
        var texture = new TextureData(size, size, name);
        var radius = size * 0.5f;
        var fade = MathF.Max(1f, System.Math.Clamp(softness, 0f, 1f) * radius);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(radius));
                var alpha = System.Math.Clamp((radius - distance) / fade, 0f, 1f);
                // Smoothstep keeps soft discs from showing a cone-shaped ridge in the middle.
                alpha = alpha * alpha * (3f - 2f * alpha);
                texture.WriteNoVersion(x, y, tint.WithAlpha(tint.A * alpha));
            }
        }

        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// A rounded rectangle filling the texture (UI panels and buttons), with an optional border of <paramref name="borderWidth"/>
    /// pixels inside the edge. Transparent outside the corners.
    /// </summary>
    public static TextureData RoundedRect(int width, int height, float radius, Color fill, float borderWidth = 0f, Color? border = null, string name = "RoundedRect")
    {
        var texture = new TextureData(width, height, name);
        var canvas = new TextureCanvas(texture);
        var max = new Vector2(width, height);
        if (borderWidth > 0f)
        {
            canvas.FillRoundedRect(Vector2.Zero, max, radius, border ?? Color.Black);
            canvas.FillRoundedRect(new Vector2(borderWidth), max - new Vector2(borderWidth), MathF.Max(0f, radius - borderWidth), fill);
        }
        else
        {
            canvas.FillRoundedRect(Vector2.Zero, max, radius, fill);
        }

        return texture;
    }

    /// <summary>
    /// A cut gem seen from the side — a crown with a flat table over a pointed pavilion — in facets shaded from
    /// <paramref name="color"/>, with a dark outline and a glint. The gem counter's icon.
    /// </summary>
    public static TextureData Gem(int size = 64, Color? color = null, string name = "Gem")
    {
        var baseColor = color ?? new Color(0.2f, 0.85f, 0.45f);
        var texture = new TextureData(size, size, name);
        var canvas = new TextureCanvas(texture);
        Vector2 P(float x, float y) => new(x * size, y * size);
        var a = P(0.30f, 0.18f);
        var b = P(0.70f, 0.18f);
        var c = P(0.94f, 0.40f);
        var d = P(0.50f, 0.92f);
        var e = P(0.06f, 0.40f);
        var f = P(0.38f, 0.40f);
        var g = P(0.62f, 0.40f);
        canvas.FillPolygon([a, b, c, d, e], Shade(baseColor, 0.8f));
        canvas.FillPolygon([a, b, g, f], Lighten(baseColor, 0.45f));
        canvas.FillPolygon([a, f, e], Lighten(baseColor, 0.2f));
        canvas.FillPolygon([b, c, g], baseColor);
        canvas.FillPolygon([e, f, d], Shade(baseColor, 0.9f));
        canvas.FillPolygon([f, g, d], Shade(baseColor, 0.72f));
        canvas.FillPolygon([g, c, d], Shade(baseColor, 0.55f));
        var outline = Shade(baseColor, 0.35f);
        var line = MathF.Max(1f, size / 40f);
        ReadOnlySpan<Vector2> rim = [a, b, c, d, e];
        for (var i = 0; i < rim.Length; i++)
        {
            canvas.StrokeLine(rim[i], rim[(i + 1) % rim.Length], line * 1.5f, outline);
        }

        canvas.StrokeLine(e, c, line, outline);
        canvas.StrokeLine(a, f, line, outline);
        canvas.StrokeLine(b, g, line, outline);
        canvas.StrokeLine(f, d, line, outline);
        canvas.StrokeLine(g, d, line, outline);
        AddStar(canvas, P(0.40f, 0.27f), size * 0.09f, 4, 0.3f, Color.White.WithAlpha(0.9f));
        return texture;
    }

    /// <summary>
    /// A white star with <paramref name="points"/> rays (at least 2) over a soft glow of strength <paramref name="glow"/> (0..1):
    /// the spark sprite of hit and explosion effects. <paramref name="innerRatio"/> is the waist radius relative to the tips.
    /// </summary>
    public static TextureData Star(int size = 64, int points = 4, float innerRatio = 0.25f, float glow = 0.5f, Color? color = null, string name = "Star")
    {
        var tint = color ?? Color.White;
        var texture = new TextureData(size, size, name);
        var canvas = new TextureCanvas(texture);
        var center = new Vector2(size * 0.5f);
        glow = System.Math.Clamp(glow, 0f, 1f);
        if (glow > 0f)
        {
            canvas.FillEllipse(center, new Vector2(size * 0.22f), tint.WithAlpha(tint.A * glow * 0.6f), feather: size * 0.3f);
        }

        AddStar(canvas, center, size * 0.48f, System.Math.Max(points, 2), System.Math.Clamp(innerRatio, 0.02f, 1f), tint);
        return texture;
    }

    private static void AddStar(TextureCanvas canvas, Vector2 center, float radius, int points, float innerRatio, Color color)
    {
        Span<Vector2> corners = stackalloc Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            // Start straight up so a four-ray spark is a plus, not a cross.
            var angle = -MathF.PI * 0.5f + MathF.PI * i / points;
            var r = i % 2 == 0 ? radius : radius * innerRatio;
            corners[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }

        canvas.FillPolygon(corners, color);
    }

    private static Color Lighten(Color c, float amount) => Color.Lerp(c, Color.White, amount).WithAlpha(c.A);

    private static Color Shade(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);
}
