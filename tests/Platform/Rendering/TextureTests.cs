/*
 * Checks pixel storage, the drawing helpers and the generated textures by sampling chosen pixels
 * or by measuring whole images. Textures are built in memory with no host, so a test holds its own
 * data and shares none. Where exact pixels would tie a test to one drawing, Coverage and
 * Difference reduce the alpha bytes to a share between 0 and 1, and the assertions use ranges.
 * Red, Coverage and Difference depend on four bytes per pixel, with red first and alpha last.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;

namespace Fletch.Tests.Platform.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void PixelsRoundTripAndEveryWriteBumpsTheVersion()
    {
        var texture = new TextureData(4, 2);
        // Versions are compared relative to this start, so the value a new texture begins with
        // doesn't matter.
        var start = texture.Version;

        texture.SetPixel(3, 1, new Color(1f, 0.5f, 0f, 0.25f));
        texture.GetWritablePixels()[0] = 255;
        texture.MarkChanged();
        texture.Wrap = TextureWrap.Repeat;

        // Four statements give three bumps: the raw write through GetWritablePixels and the
        // MarkChanged after it count together as one.
        Assert.Equal(start + 3, texture.Version);
        // Channels are rounded to bytes: 0.5 × 255 = 127.5 becomes 128 and 0.25 × 255 = 63.75
        // becomes 64.
        Assert.Equal(Color.FromBytes(255, 128, 0, 64), texture.GetPixel(3, 1));
        // Row 1 of a 4-wide texture starts at byte 16: rows run from the top.
        Assert.Equal(64, texture.Pixels[(1 * 4 + 3) * 4 + 3]);
        // Valid columns are 0 to 3, so 4 is the first one outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TextureData(0, 8));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void DiscsAreOpaqueAtTheCentreClearOutsideAndSoftOnlyWhenAsked(float softness)
    {
        var disc = TextureFactory.Disc(64, Color.White, softness);

        Assert.Equal(255, disc.GetAlpha(32, 32));
        Assert.Equal(0, disc.GetAlpha(0, 0));
        // This pixel is 28 across and 24 up from the centre, about 36.9 away and beyond the radius
        // of 32, though well inside the square.
        Assert.Equal(0, disc.GetAlpha(60, 8));
        // Halfway out: a hard disc is solid there, a fully soft one has faded part way.
        var halfway = disc.GetAlpha(48, 32);
        if (softness == 0f)
        {
            Assert.Equal(255, halfway);
        }
        else
        {
            // The wide range accepts different falloff curves while ruling out both a solid and an
            // empty pixel.
            Assert.InRange(halfway, 40, 215);
        }
    }

    [Fact]
    public void GradientsCheckersAndPanelsPutTheirColoursWhereDocumented()
    {
        var sky = TextureFactory.VerticalGradient(Color.Blue, Color.White, 2, 16);
        Assert.Equal(Color.Blue, sky.GetPixel(0, 0));
        Assert.Equal(Color.White, sky.GetPixel(1, 15));

        // Eight pixels in four cells makes cells two wide, so x = 2 starts the second cell, and a
        // step both right and down returns to the first colour.
        var checker = TextureFactory.Checker(Color.Black, Color.White, 8, 4);
        Assert.Equal(Color.Black, checker.GetPixel(0, 0));
        Assert.Equal(Color.White, checker.GetPixel(2, 0));
        Assert.Equal(Color.Black, checker.GetPixel(2, 2));
        Assert.Equal(TextureWrap.Repeat, checker.Wrap);

        var panel = TextureFactory.RoundedRect(40, 20, 8f, Color.White, borderWidth: 2f, border: Color.Red);
        // The 8 pixel radius cuts the corner away, while the middle of the top edge lies within
        // the 2 pixel border.
        Assert.Equal(0, panel.GetAlpha(0, 0));
        Assert.Equal(Color.White, panel.GetPixel(20, 10));
        Assert.Equal(Color.Red, panel.GetPixel(20, 0));
    }

    [Fact]
    public void NoiseRepeatsForASeedDiffersAcrossSeedsAndTiles()
    {
        var a = TextureFactory.Noise(32, seed: 7);
        var again = TextureFactory.Noise(32, seed: 7);
        var other = TextureFactory.Noise(32, seed: 8);

        Assert.True(a.Pixels.SequenceEqual(again.Pixels));
        Assert.False(a.Pixels.SequenceEqual(other.Pixels));
        // Tiling: stepping across the wrap is no bigger a jump than the largest step between neighbours inside.
        var inside = 0;
        // Columns 31 and 0 become neighbours when the texture repeats sideways, so their
        // difference on a row measures the seam.
        var across = 0;
        for (var y = 0; y < 32; y++)
        {
            for (var x = 1; x < 32; x++)
            {
                inside = Math.Max(inside, Math.Abs(Red(a, x, y) - Red(a, x - 1, y)));
            }

            across = Math.Max(across, Math.Abs(Red(a, 0, y) - Red(a, 31, y)));
        }

        Assert.True(across <= inside, $"the seam jumps {across}, neighbours at most {inside}");
    }

    [Theory]
    [InlineData(0f, 180f, 32f, 48f, true)]
    [InlineData(0f, 180f, 32f, 16f, false)]
    [InlineData(180f, 180f, 32f, 16f, true)]
    [InlineData(180f, 180f, 32f, 48f, false)]
    [InlineData(-45f, 90f, 48f, 32f, true)]
    [InlineData(-45f, 90f, 16f, 32f, false)]
    public void ArcAnglesRunClockwiseFromTheRight(float start, float sweep, float x, float y, bool inked)
    {
        // 0° is right and 90° is down: a smile is 0..180.
        var texture = new TextureData(64, 64);
        // The circle is centred on (32, 32) with radius 16, so the samples at 16 and 48 sit on its
        // stroke. Start -45 with sweep 90 ends at 45 and crosses 0, which inks (48, 32) on the
        // right and leaves (16, 32) clear.
        new TextureCanvas(texture).StrokeArc(new Vector2(32f), new Vector2(16f), start, sweep, 4f, Color.Black);

        Assert.Equal(inked, texture.GetAlpha((int)x, (int)y) > 200);
    }

    [Fact]
    public void IconsAndSparksHaveShapesOnClearBackgrounds()
    {
        foreach (var icon in new[] { TextureFactory.Gem(64), TextureFactory.Star(64, 4), TextureFactory.Star(32, 6, glow: 0f) })
        {
            var coverage = Coverage(icon);
            // The lower bound rejects an empty icon and the upper one a filled square.
            Assert.InRange(coverage, 0.05f, 0.7f);
            Assert.Equal(0, icon.GetAlpha(0, 0));
            Assert.Equal(255, icon.GetAlpha(icon.Width / 2, icon.Height / 2));
        }
    }

    [Fact]
    public void EveryEmotionDrawsItsOwnEyesAndMouth()
    {
        var emotions = Enum.GetValues<FaceEmotion>();
        var eyes = emotions.Select(e => FaceTextures.CreateEyes(e)).ToArray();
        var mouths = emotions.Select(e => FaceTextures.CreateMouth(e)).ToArray();

        for (var i = 0; i < emotions.Length; i++)
        {
            Assert.InRange(Coverage(eyes[i]), 0.02f, 0.6f);
            Assert.InRange(Coverage(mouths[i]), 0.01f, 0.6f);
            // Running j below i compares each pair once and keeps an image from being compared
            // with itself.
            for (var j = 0; j < i; j++)
            {
                Assert.True(Difference(eyes[i], eyes[j]) > 0.01f, $"{emotions[i]} and {emotions[j]} have the same eyes");
                Assert.True(Difference(mouths[i], mouths[j]) > 0.01f, $"{emotions[i]} and {emotions[j]} have the same mouth");
            }
        }
    }

    [Fact]
    public void FacesStretchToTheSizeAsked()
    {
        var large = FaceTextures.CreateEyes(FaceEmotion.Fear, 256, 128);
        var small = FaceTextures.CreateEyes(FaceEmotion.Fear, 64, 32);

        Assert.Equal((256, 128), (large.Width, large.Height));
        // Coverage is a share of the area, so a 256×128 and a 64×32 image can be compared
        // directly; the tolerance allows for edges that rasterise differently.
        Assert.Equal(Coverage(large), Coverage(small), 0.03f);
        Assert.Throws<ArgumentOutOfRangeException>(() => FaceTextures.CreateMouth((FaceEmotion)99));
    }

    /// <summary>
    /// Rows are stored one after another, four bytes per pixel: (3, 1) in a 4-wide texture is byte
    /// (4 + 3) × 4 = 28.
    /// </summary>
    private static int Red(TextureData t, int x, int y) => t.Pixels[(y * t.Width + x) * 4];

    /// <summary>Share of the texture covered, weighting each pixel by its opacity.</summary>
    private static float Coverage(TextureData t)
    {
        var sum = 0L;
        // Starting at 3 and stepping by 4 visits just the alpha bytes. If half the pixels are 255
        // and the rest 0, the result is 0.5.
        for (var i = 3; i < t.Pixels.Length; i += 4)
        {
            sum += t.Pixels[i];
        }

        return sum / 255f / (t.Width * t.Height);
    }

    /// <summary>Share of pixels whose opacity differs noticeably.</summary>
    private static float Difference(TextureData a, TextureData b)
    {
        // Both textures must have the same size, since the loop indexes b by the length of a. An
        // alpha gap of 64 or less is ignored, so soft edges don't count as a difference.
        var differing = 0;
        for (var i = 3; i < a.Pixels.Length; i += 4)
        {
            if (Math.Abs(a.Pixels[i] - b.Pixels[i]) > 64)
            {
                differing++;
            }
        }

        return (float)differing / (a.Width * a.Height);
    }
}
