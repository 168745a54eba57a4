namespace Fletch.Platform.Math;

/// <summary>
/// Value noise on a lattice that wraps, for painting textures that repeat without a seam. Pure and thread-safe: the same
/// arguments give the same value on every machine and run, so a painted texture is the same every time it is made.
/// </summary>
public static class TiledNoise
{
    /// <summary>How far apart the seeds of successive octaves of <see cref="Fractal(float, float, int, int, int, int)"/> lie.</summary>
    public const int OctaveSeedStep = 7919;

    /// <summary>
    /// A value in 0..1 for the lattice point (<paramref name="x"/>, <paramref name="y"/>), as good as random and the same for
    /// the same arguments. The point wraps: x is taken modulo <paramref name="period"/> (negative points too), y likewise, so
    /// (x + period, y) gives the same value. Use it for one shade per board, brick or cell. A period below 1 counts as 1.
    /// </summary>
    public static float Lattice(int x, int y, int period, int seed) => Lattice(x, y, period, period, seed);

    /// <summary>
    /// <see cref="Lattice(int, int, int, int)"/> with its own period along each axis: x wraps every <paramref name="periodX"/>,
    /// y every <paramref name="periodY"/>.
    /// </summary>
    public static float Lattice(int x, int y, int periodX, int periodY, int seed)
    {
        periodX = System.Math.Max(periodX, 1);
        periodY = System.Math.Max(periodY, 1);
        x = ((x % periodX) + periodX) % periodX;
        y = ((y % periodY) + periodY) % periodY;
        var h = unchecked((uint)(x * 374761393 + y * 668265263 + seed * 1442695041));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>
    /// Smooth value noise in 0..1 at (<paramref name="x"/>, <paramref name="y"/>), measured in lattice cells: the
    /// <see cref="Lattice(int, int, int, int)"/> values at the cell's corners blended with a smoothstep fade, so the noise is
    /// continuous everywhere, across the wrap too. It repeats every <paramref name="period"/> cells along each axis: paint a
    /// texture of one repeat from x, y in 0..period and its edges meet.
    /// </summary>
    public static float Value(float x, float y, int period, int seed) => Value(x, y, period, period, seed);

    /// <summary><see cref="Value(float, float, int, int)"/> repeating every <paramref name="periodX"/> cells along x and every <paramref name="periodY"/> along y.</summary>
    public static float Value(float x, float y, int periodX, int periodY, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var v00 = Lattice(x0, y0, periodX, periodY, seed);
        var v10 = Lattice(x0 + 1, y0, periodX, periodY, seed);
        var v01 = Lattice(x0, y0 + 1, periodX, periodY, seed);
        var v11 = Lattice(x0 + 1, y0 + 1, periodX, periodY, seed);
        return MathUtil.LerpUnclamped(MathUtil.LerpUnclamped(v00, v10, fx), MathUtil.LerpUnclamped(v01, v11, fx), fy);
    }

    /// <summary>
    /// Fractal value noise in 0..1 over a unit tile: <paramref name="u"/> and <paramref name="v"/> are in tiles and the noise
    /// repeats every 1 along each, so a texture painted from u, v in 0..1 tiles without a seam. The first octave has
    /// <paramref name="cells"/> lattice cells across the tile; each further octave has twice as many at half the weight, and
    /// the sum is divided by the total weight (the result keeps 0..1 and centres near 0.5 whatever the octave count). Octave o
    /// uses seed <paramref name="seed"/> + o × <see cref="OctaveSeedStep"/>. Cells below 1 count as 1; octaves are 1 to 8.
    /// </summary>
    public static float Fractal(float u, float v, int cells, int octaves, int seed) => Fractal(u, v, cells, cells, octaves, seed);

    /// <summary>
    /// <see cref="Fractal(float, float, int, int, int)"/> with its own cell count along each axis, for grain drawn out one
    /// way (more cells along <paramref name="v"/> than along <paramref name="u"/> stretches the noise along u); it still
    /// repeats every 1 in u and in v.
    /// </summary>
    public static float Fractal(float u, float v, int cellsX, int cellsY, int octaves, int seed)
    {
        cellsX = System.Math.Max(cellsX, 1);
        cellsY = System.Math.Max(cellsY, 1);
        octaves = System.Math.Clamp(octaves, 1, 8);
        var sum = 0f;
        var weight = 1f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += weight * Value(u * cellsX, v * cellsY, cellsX, cellsY, seed + o * OctaveSeedStep);
            total += weight;
            weight *= 0.5f;
            cellsX *= 2;
            cellsY *= 2;
        }

        return sum / total;
    }
}
