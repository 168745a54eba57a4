namespace Fletch.Platform.Rendering;

/// <summary>
/// An off-screen picture a <see cref="Camera"/> draws into instead of the window (the shop's weapon preview), which UI images
/// can show. This is a description only: the window creates the GPU target of this size on first use and recreates it when
/// <see cref="Version"/> changes. Main thread only.
/// </summary>
public sealed class RenderTexture
{
    /// <summary>A target of the given size in pixels.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size below 1 or above 8192.</exception>
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        Check(width, height);
        Width = width;
        Height = height;
        Name = name;
    }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Whether the target has a depth buffer (true by default: 3D scenes need one).</summary>
    public bool HasDepth { get; init; } = true;

    /// <summary>How UI images sample it.</summary>
    public TextureFilter Filter { get; set; }

    /// <summary>Bumped when the size changes.</summary>
    public int Version { get; private set; }

    /// <summary>Width over height.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>Changes the size; the window recreates the target before the next draw into it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size below 1 or above 8192.</exception>
    public void Resize(int width, int height)
    {
        Check(width, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Width}×{Height})";

    private static void Check(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, 8192);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, 8192);
    }
}
