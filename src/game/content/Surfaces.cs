using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Color = Fletch.Platform.Math.Color;

namespace Content;

/// <summary>
/// The world's surfaces, painted in code: planks, brick, plaster, stone blocks, layered rock, riveted metal, snow, sand, grass
/// and leaves. Each texture is near white so a level's colour tints it, and each repeats every so many metres
/// (<see cref="TileMetres"/>): meshes get their texture coordinates in metres (<see cref="MetreUvs"/>), so a long wall shows
/// more bricks instead of larger ones. Textures are made once and shared.
/// </summary>
public static class Surfaces
{
    public const string Plain = "Plain";
    public const string Wood = "Wood";
    public const string Brick = "Brick";
    public const string Plaster = "Plaster";
    public const string Stone = "Stone";
    public const string Rock = "Rock";
    public const string Metal = "Metal";
    public const string Snow = "Snow";
    public const string Sand = "Sand";
    public const string Grass = "Grass";
    public const string Leaves = "Leaves";
    public const string Bark = "Bark";

    /// <summary>Something that gives light (a lamp, a lit window): its colour glows whatever the light on it.</summary>
    public const string Glow = "Glow";

    /// <summary>Every surface name a level file may give.</summary>
    public static readonly string[] Names = [Plain, Wood, Brick, Plaster, Stone, Rock, Metal, Snow, Sand, Grass, Leaves, Bark, Glow];

    private static readonly Dictionary<string, TextureData> Textures = new();
    private static readonly object Gate = new();

    /// <summary>How many metres one repeat of the surface's texture covers.</summary>
    public static float TileMetres(string surface) => surface switch
    {
        Wood => 2f,
        Brick => 1.2f,
        Plaster => 3f,
        Stone => 2.4f,
        Rock => 5f,
        Metal => 2.4f,
        Snow => 5f,
        Sand => 4f,
        Grass => 3f,
        Leaves => 1.5f,
        Bark => 1f,
        _ => 4f,
    };

    /// <summary>The shared texture of a surface, painted on first use.</summary>
    public static TextureData Texture(string surface)
    {
        lock (Gate)
        {
            if (!Textures.TryGetValue(surface, out var texture))
            {
                texture = Paint(surface);
                Textures.Add(surface, texture);
            }

            return texture;
        }
    }

    /// <summary>A new material of a surface tinted <paramref name="tint"/>; share it between objects of one look.</summary>
    public static Material Create(string surface, Color tint, string? name = null) => new(name ?? surface)
    {
        Color = tint,
        EmissiveColor = surface == Glow ? new Color(tint.R * 0.85f, tint.G * 0.85f, tint.B * 0.85f) : Color.Black,
        MainTexture = Texture(surface),
        SpecularPower = surface is Metal or Snow ? 24f : 8f,
        // Matte surfaces on flat faces light the same per vertex, at a fraction of the fill cost.
        VertexLighting = surface != Metal,
        SpecularColor = surface == Metal ? new Color(0.5f, 0.5f, 0.5f) : surface == Snow ? new Color(0.25f, 0.25f, 0.3f) : new Color(0.08f, 0.08f, 0.08f),
    };

    /// <summary>
    /// Rewrites a mesh's texture coordinates from its positions, in metres over <paramref name="tileMetres"/>: each vertex is
    /// projected along the axis its normal leans on most (a box face, a wall, the ground), with v running down.
    /// </summary>
    public static Mesh MetreUvs(Mesh mesh, float tileMetres)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = new Vector2[mesh.VertexCount];
        var scale = 1f / MathF.Max(0.01f, tileMetres);
        for (var i = 0; i < uvs.Length; i++)
        {
            var p = positions[i];
            var n = Vector3.Abs(normals[i]);
            uvs[i] = n.Y >= n.X && n.Y >= n.Z
                ? new Vector2(p.X, p.Z) * scale
                : n.X >= n.Z ? new Vector2(p.Z, -p.Y) * scale : new Vector2(p.X, -p.Y) * scale;
        }

        mesh.SetVertices(positions.ToArray(), normals.ToArray(), uvs, mesh.HasColors ? mesh.Colors : default);
        return mesh;
    }

    private static TextureData Paint(string surface)
    {
        const int size = 128;
        var texture = new TextureData(size, size, surface) { Wrap = TextureWrap.Repeat, Mipmaps = true };
        var seed = Array.IndexOf(Names, surface) * 97 + 5;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                texture.SetPixel(x, y, Shade(surface, u, v, seed));
            }
        }

        return texture;
    }

    private static Color Shade(string surface, float u, float v, int seed)
    {
        var fine = TiledNoise.Fractal(u, v, 16, 3, seed);
        switch (surface)
        {
            case Wood:
            {
                // Eight boards to the repeat, each its own shade, grain drawn out along the board, dark joints.
                const int boards = 8;
                var row = (int)(v * boards);
                var within = v * boards - row;
                var shift = TiledNoise.Lattice(row, 3, 64, seed);
                var grain = TiledNoise.Fractal(u + shift, within + row * 1.48f, 2, 3, seed + 1);
                var rings = 0.5f + 0.5f * MathF.Sin((u * 3f + grain * 4f + shift * 6f) * MathF.PI * 2f);
                var tone = 0.72f + 0.18f * TiledNoise.Lattice(row, 7, 64, seed) + 0.1f * rings * grain;
                var joint = Edge(within, 0.06f);
                var end = MathF.Abs(Frac(u + shift) - 0.5f) < 0.006f ? 0.55f : 1f;
                var nail = Dot(Frac(u + shift) - 0.46f, (within - 0.5f) / boards, 0.01f);
                var value = tone * (1f - 0.5f * joint) * end * (1f - 0.45f * nail);
                return Warm(value, 0.04f);
            }

            case Brick:
            {
                const int rows = 8;
                const int columns = 4;
                var row = (int)(v * rows);
                var across = u * columns + (row % 2) * 0.5f;
                var column = (int)MathF.Floor(across);
                var inU = across - column;
                var inV = v * rows - row;
                var mortar = MathF.Max(Edge(inU, 0.05f), Edge(inV, 0.1f));
                var brick = 0.7f + 0.22f * TiledNoise.Lattice(column % columns, row, 64, seed) + 0.1f * fine;
                var value = brick * (1f - mortar) + (0.96f + 0.04f * fine) * mortar;
                return mortar > 0.5f ? new Color(value, value, value * 0.96f) : Warm(value, 0.05f);
            }

            case Plaster:
            {
                var broad = TiledNoise.Fractal(u, v, 4, 3, seed);
                var crack = MathF.Abs(TiledNoise.Fractal(u, v, 3, 2, seed + 9) - 0.5f) < 0.004f ? 0.9f : 1f;
                var value = (0.86f + 0.12f * broad + 0.04f * fine) * crack;
                return Warm(value, 0.02f);
            }

            case Stone:
            {
                // Courses of blocks of uneven length, their edges bevelled dark.
                const int rows = 4;
                var row = (int)(v * rows);
                var inV = v * rows - row;
                var columns = 2 + (int)(TiledNoise.Lattice(row, 1, 64, seed) * 2f);
                var across = u * columns + TiledNoise.Lattice(row, 2, 64, seed);
                var column = (int)MathF.Floor(across);
                var inU = across - column;
                var joint = MathF.Max(Edge(inU, 0.035f), Edge(inV, 0.05f));
                var bevel = MathF.Max(Edge(inU, 0.09f), Edge(inV, 0.12f));
                var block = 0.72f + 0.2f * TiledNoise.Lattice(column % columns, row, 64, seed + 4) + 0.12f * (fine - 0.5f);
                var value = block * (1f - 0.18f * bevel) * (1f - 0.55f * joint);
                return new Color(value, value * 0.99f, value * 0.96f);
            }

            case Rock:
            {
                // Strata that wander up and down, each band its own shade, a dark ledge under each, and speckle.
                var wobble = (TiledNoise.Fractal(u, v, 2, 2, seed) - 0.5f) * 0.18f + (TiledNoise.Fractal(u, v, 8, 2, seed + 5) - 0.5f) * 0.03f;
                var band = (v + wobble) * 6f;
                var layer = (int)MathF.Floor(band);
                var inBand = band - layer;
                var tone = 0.7f + 0.26f * TiledNoise.Lattice(((layer % 6) + 6) % 6, 5, 64, seed);
                var ledge = System.Math.Clamp((inBand - 0.82f) / 0.18f, 0f, 1f);
                var speckle = TiledNoise.Lattice((int)(u * 128f), (int)(v * 128f), 128, seed) - 0.5f;
                var value = (tone + 0.12f * (fine - 0.5f) + 0.05f * speckle) * (1f - 0.35f * ledge * ledge);
                return Warm(value, 0.05f);
            }

            case Metal:
            {
                // Corrugated sheet: ridges across, a seam top and bottom with rivets along it.
                var ridge = 0.5f + 0.5f * MathF.Cos(u * 24f * MathF.PI * 2f);
                var seam = Edge(Frac(v), 0.04f);
                var rivet = MathF.Max(Dot(Frac(u * 12f) - 0.5f, (Frac(v + 0.5f) - 0.5f - 0.455f) * 12f, 0.18f), Dot(Frac(u * 12f) - 0.5f, (Frac(v + 0.5f) - 0.5f + 0.455f) * 12f, 0.18f));
                var wear = TiledNoise.Fractal(u, v, 8, 3, seed);
                var value = (0.72f + 0.2f * ridge + 0.08f * (wear - 0.5f)) * (1f - 0.35f * seam) + 0.15f * rivet;
                return new Color(value, value, value);
            }

            case Snow:
            {
                var drift = TiledNoise.Fractal(u, v, 4, 3, seed);
                var sparkle = TiledNoise.Lattice((int)(u * 128f), (int)(v * 128f), 128, seed) > 0.985f ? 0.08f : 0f;
                var value = 0.9f + 0.08f * drift + sparkle;
                return new Color(value * 0.96f, value * 0.98f, System.Math.Min(1f, value * 1.03f));
            }

            case Sand:
            {
                var ripple = 0.5f + 0.5f * MathF.Sin((v * 9f + TiledNoise.Fractal(u, v, 4, 2, seed) * 1.5f) * MathF.PI * 2f);
                var grain = TiledNoise.Lattice((int)(u * 128f), (int)(v * 128f), 128, seed);
                var value = 0.84f + 0.08f * ripple + 0.08f * (grain - 0.5f) + 0.05f * fine;
                return Warm(value, 0.03f);
            }

            case Grass:
            {
                // Patches of lighter and darker green, with tufts: short strokes of bright blade tips over dark roots.
                var patches = TiledNoise.Fractal(u, v, 4, 3, seed);
                var value = 0.74f + 0.2f * patches + 0.08f * (fine - 0.5f);
                var cellU = u * 24f;
                var cellV = v * 24f;
                var cu = (int)MathF.Floor(cellU);
                var cv = (int)MathF.Floor(cellV);
                if (TiledNoise.Lattice(cu, cv, 24, seed + 2) > 0.55f)
                {
                    var lean = (TiledNoise.Lattice(cu, cv, 24, seed + 3) - 0.5f) * 0.6f;
                    var fu = cellU - cu - 0.5f - lean * (cellV - cv - 0.5f);
                    var fv = cellV - cv;
                    if (MathF.Abs(fu) < 0.08f * (1.1f - fv))
                    {
                        value *= fv < 0.4f ? 1.18f : 0.82f;
                    }
                }

                return new Color(value * 0.97f, value, value * 0.9f);
            }

            case Leaves:
            {
                // Overlapping leaf shapes: light tips on darker shade between them.
                var cellU = u * 10f;
                var cellV = v * 10f;
                var best = 1f;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var cx = (int)MathF.Floor(cellU) + dx;
                        var cy = (int)MathF.Floor(cellV) + dy;
                        var px = cx + TiledNoise.Lattice(cx, cy, 10, seed);
                        var py = cy + TiledNoise.Lattice(cx, cy, 10, seed + 1);
                        var d = MathF.Sqrt((cellU - px) * (cellU - px) + (cellV - py) * (cellV - py) * 1.8f);
                        best = MathF.Min(best, d);
                    }
                }

                var value = 0.62f + 0.38f * (1f - System.Math.Clamp(best, 0f, 1f)) + 0.06f * (fine - 0.5f);
                return new Color(value * 0.95f, value, value * 0.88f);
            }

            case Bark:
            {
                var furrow = TiledNoise.Fractal(u, v, 32, 4, 3, seed);
                var value = 0.62f + 0.35f * furrow;
                return Warm(value, 0.05f);
            }

            default:
            {
                var value = 0.84f + 0.12f * TiledNoise.Fractal(u, v, 4, 3, seed) + 0.04f * (fine - 0.5f);
                return new Color(value, value, value);
            }
        }
    }

    private static Color Warm(float value, float warmth) => new(
        System.Math.Clamp(value * (1f + warmth), 0f, 1f), System.Math.Clamp(value, 0f, 1f), System.Math.Clamp(value * (1f - warmth), 0f, 1f));

    private static float Frac(float x) => x - MathF.Floor(x);

    // 1 at a cell's edge (0 or 1), falling to 0 at width in.
    private static float Edge(float t, float width)
    {
        var d = MathF.Min(t, 1f - t);
        return System.Math.Clamp(1f - d / width, 0f, 1f);
    }

    private static float Dot(float dx, float dy, float radius)
    {
        var d = MathF.Sqrt(dx * dx + dy * dy);
        return System.Math.Clamp((radius - d) / (radius * 0.4f), 0f, 1f);
    }
}
