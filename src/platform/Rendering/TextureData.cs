using Fletch.Platform.Math;

namespace Fletch.Platform.Rendering;

/// <summary>
/// A texture made in code: <see cref="Width"/> × <see cref="Height"/> RGBA pixels of one byte per channel, row by row from the
/// top (row 0 is UV v = 0), straight (not premultiplied) alpha. Every change bumps <see cref="Version"/>; the window
/// re-uploads when the version it holds differs. After writing through <see cref="GetWritablePixels"/>, call
/// <see cref="MarkChanged"/>. Main thread only.
/// </summary>
public sealed class TextureData
{
    private readonly byte[] _pixels;
    private TextureFilter _filter;
    private TextureWrap _wrap = TextureWrap.Clamp;
    private bool _mipmaps;

    /// <summary>A transparent black texture of the given size.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size below 1 or above 8192.</exception>
    public TextureData(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, 8192);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, 8192);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Bumped by every change of pixels or sampling flags.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels: 4 bytes (R, G, B, A) each, rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>How the texture is sampled between texels (bilinear by default).</summary>
    public TextureFilter Filter
    {
        get => _filter;
        set
        {
            if (_filter != value)
            {
                _filter = value;
                Version++;
            }
        }
    }

    /// <summary>What coordinates outside 0..1 read (clamp by default; tiling textures want repeat).</summary>
    public TextureWrap Wrap
    {
        get => _wrap;
        set
        {
            if (_wrap != value)
            {
                _wrap = value;
                Version++;
            }
        }
    }

    /// <summary>Whether the window builds mip levels (for textures seen small or at grazing angles). Off by default.</summary>
    public bool Mipmaps
    {
        get => _mipmaps;
        set
        {
            if (_mipmaps != value)
            {
                _mipmaps = value;
                Version++;
            }
        }
    }

    /// <summary>The pixels for writing in bulk; call <see cref="MarkChanged"/> when done.</summary>
    public Span<byte> GetWritablePixels() => _pixels;

    /// <summary>Tells the window the pixels changed (after <see cref="GetWritablePixels"/>).</summary>
    public void MarkChanged() => Version++;

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside the texture.</exception>
    public Color GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>The alpha byte of a pixel (0..255).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside the texture.</exception>
    public byte GetAlpha(int x, int y) => _pixels[Offset(x, y) + 3];

    /// <summary>Sets one pixel; channels are clamped to 0..1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside the texture.</exception>
    public void SetPixel(int x, int y, Color color)
    {
        Write(Offset(x, y), color);
        Version++;
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Color color)
    {
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            Write(i, color);
        }

        Version++;
    }

    /// <summary>An independent copy with the same pixels and flags.</summary>
    public TextureData Clone(string? name = null)
    {
        var copy = new TextureData(Width, Height, name ?? Name) { _filter = _filter, _wrap = _wrap, _mipmaps = _mipmaps };
        _pixels.CopyTo(copy._pixels, 0);
        return copy;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Width}×{Height})";

    internal void WriteNoVersion(int x, int y, Color color) => Write((y * Width + x) * 4, color);

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}×{Height}.");
        }

        return (y * Width + x) * 4;
    }

    private void Write(int i, Color color)
    {
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = ToByte(color.A);
    }

    private static byte ToByte(float value) => (byte)MathF.Round(System.Math.Clamp(value, 0f, 1f) * 255f);
}
