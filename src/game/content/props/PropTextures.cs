/*
 * Paints square bitmaps in memory, 64 or 128 pixels a side. Wood and stripes are computed pixel by
 * pixel from sine waves, while the explosive mark and the cardboard lay flat shapes over a filled
 * base, where a later shape covers the earlier ones. The methods share no state, so a caller that
 * wants to reuse a texture must keep it.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;

namespace Content;

// The props' textures, drawn in code: wood with grain and plank joints, stripes, the explosive mark, cardboard.
internal static class PropTextures
{
    /// <summary>
    /// `planks` must be 1 to 128, or the divisions by it or by the plank height throw. The seeded
    /// generator first gives each plank its grain offset, then one draw per pixel, so changing the
    /// order of draws changes the picture for every seed.
    /// </summary>
    public static TextureData Wood(Color light, Color dark, int planks, int seed, string name)
    {
        const int size = 128;
        var texture = new TextureData(size, size, name);
        var random = new Random(seed);
        var plankHeight = size / planks;
        var offsets = new float[planks];
        for (var p = 0; p < planks; p++)
        {
            offsets[p] = (float)random.NextDouble() * 40f;
        }

        for (var y = 0; y < size; y++)
        {
            // Rows left over by the whole-number division join the last plank: 3 planks get 42
            // rows each, and rows 126 and 127 stay in plank 2.
            var plank = System.Math.Min(y / plankHeight, planks - 1);
            var inPlank = y - (plank * plankHeight);
            for (var x = 0; x < size; x++)
            {
                // Grain: rings stretched along the plank, bent a little by a slow wave.
                var wave = MathF.Sin((x * 0.045f) + offsets[plank]) * 4f;
                var ring = MathF.Sin(((inPlank + wave) * 0.32f) + offsets[plank]);
                var fine = MathF.Sin((x * 0.9f) + (y * 3.1f) + offsets[plank]) * 0.06f;
                // Squaring the ring while keeping its sign softens the middle tones; t stays
                // within about 0.17 to 0.91, so neither pure colour is reached.
                var t = System.Math.Clamp((0.55f + (0.3f * ring * ring * MathF.Sign(ring)) + fine) * (0.92f + (0.08f * (float)random.NextDouble())), 0f, 1f);
                var colour = Color.Lerp(dark, light, t);
                if (inPlank <= 1 || inPlank == plankHeight - 1)
                {
                    colour = Color.Lerp(colour, new Color(0.15f, 0.09f, 0.05f), 0.7f);
                }

                texture.SetPixel(x, y, colour);
            }
        }

        return texture;
    }

    public static TextureData Stripes(Color light, Color dark, int stripes, string name)
    {
        const int size = 64;
        var texture = new TextureData(size, size, name);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // `stripes` counts pairs of light and dark: 8 gives a pair every 8 pixels, swaying
                // sideways by up to 0.08 of a pair.
                var band = MathF.Sin(((x / (float)size * stripes) + (MathF.Sin(y * 0.2f) * 0.08f)) * MathF.PI * 2f);
                // Clamping cuts the wave off at half its height, so a third of each pair is solid
                // dark, a third solid light and the rest soft edge.
                texture.SetPixel(x, y, Color.Lerp(light, dark, System.Math.Clamp(0.5f + band, 0f, 1f)));
            }
        }

        return texture;
    }

    // Red with a yellow band and a black-rimmed warning diamond: reads as "explosive" from across a yard.
    public static TextureData Explosive(string name, bool band)
    {
        const int size = 128;
        var texture = new TextureData(size, size, name);
        var canvas = new TextureCanvas(texture);
        canvas.Clear(new Color(0.78f, 0.1f, 0.08f));
        if (band)
        {
            canvas.FillRect(new Vector2(0f, 10f), new Vector2(size, 22f), new Color(0.95f, 0.8f, 0.15f));
            canvas.FillRect(new Vector2(0f, size - 22f), new Vector2(size, size - 10f), new Color(0.95f, 0.8f, 0.15f));
        }

        var c = new Vector2(size / 2f, size / 2f);
        ReadOnlySpan<Vector2> outer = [c + new Vector2(0f, -36f), c + new Vector2(36f, 0f), c + new Vector2(0f, 36f), c + new Vector2(-36f, 0f)];
        ReadOnlySpan<Vector2> inner = [c + new Vector2(0f, -29f), c + new Vector2(29f, 0f), c + new Vector2(0f, 29f), c + new Vector2(-29f, 0f)];
        canvas.FillPolygon(outer, new Color(0.08f, 0.05f, 0.05f));
        // Corners 29 out instead of 36 leave a black rim about 5 pixels wide.
        canvas.FillPolygon(inner, new Color(1f, 0.82f, 0.1f));
        // A flame: a black drop with a round foot.
        ReadOnlySpan<Vector2> flame = [c + new Vector2(0f, -18f), c + new Vector2(8f, 2f), c + new Vector2(-8f, 2f)];
        canvas.FillPolygon(flame, new Color(0.08f, 0.05f, 0.05f));
        canvas.FillEllipse(c + new Vector2(0f, 6f), new Vector2(9f, 9f), new Color(0.08f, 0.05f, 0.05f));
        canvas.FillEllipse(c + new Vector2(0f, 7f), new Vector2(4f, 4f), new Color(1f, 0.82f, 0.1f));
        return texture;
    }

    public static TextureData Cardboard(string name)
    {
        const int size = 64;
        var texture = TextureFactory.Noise(size, seed: 41, cells: 6, dark: new Color(0.8f, 0.62f, 0.4f), light: new Color(0.9f, 0.74f, 0.52f), name: name);
        var canvas = new TextureCanvas(texture);
        canvas.FillRect(new Vector2(27f, 0f), new Vector2(37f, size), new Color(0.72f, 0.6f, 0.42f));
        // Drawn after the tape so that the edge lines cross its ends; centred one pixel in, the
        // 2-pixel strokes stay inside the texture.
        canvas.StrokeLine(new Vector2(0f, 1f), new Vector2(size, 1f), 2f, new Color(0.55f, 0.4f, 0.25f));
        canvas.StrokeLine(new Vector2(0f, size - 1f), new Vector2(size, size - 1f), 2f, new Color(0.55f, 0.4f, 0.25f));
        return texture;
    }
}
