using Content;
using Fletch.Platform.Rendering;

namespace Fletch.Tests.Game.Level;

public sealed class SurfaceTextureTests
{
    // Walls and ground repeat a surface's texture every few metres, so its edges must meet: across the wrap the shade may
    // change no more than it does between any two neighbouring columns (or rows) inside; a seam shows as a line on every repeat.
    [Theory]
    [MemberData(nameof(Names))]
    public void EverySurfaceTilesWithoutASeam(string surface)
    {
        var texture = Surfaces.Texture(surface);
        var (insideU, acrossU) = Steps(texture, alongU: true);
        var (insideV, acrossV) = Steps(texture, alongU: false);

        Assert.True(acrossU <= insideU, $"{surface}: the seam at u = 1 jumps {acrossU:F2} on average, neighbours at most {insideU:F2}");
        Assert.True(acrossV <= insideV, $"{surface}: the seam at v = 1 jumps {acrossV:F2} on average, neighbours at most {insideV:F2}");
    }

    public static TheoryData<string> Names() => new(Surfaces.Names);

    // The largest mean step in red between two neighbouring columns (or rows) inside the texture, and the mean step from the
    // last to the first. Means over whole columns, so a mortar line or a joint counts as the pattern it is wherever it lies.
    private static (float Inside, float Across) Steps(TextureData texture, bool alongU)
    {
        var size = alongU ? texture.Width : texture.Height;
        var lines = alongU ? texture.Height : texture.Width;
        var inside = 0f;
        for (var i = 1; i < size; i++)
        {
            inside = MathF.Max(inside, MeanStep(texture, alongU, i - 1, i, lines));
        }

        return (inside, MeanStep(texture, alongU, size - 1, 0, lines));
    }

    private static float MeanStep(TextureData texture, bool alongU, int from, int to, int lines)
    {
        var sum = 0f;
        for (var line = 0; line < lines; line++)
        {
            sum += MathF.Abs(Red(texture, alongU, line, to) - Red(texture, alongU, line, from));
        }

        return sum / lines;
    }

    private static float Red(TextureData texture, bool alongU, int line, int i) =>
        (alongU ? texture.GetPixel(i, line) : texture.GetPixel(line, i)).R * 255f;
}
