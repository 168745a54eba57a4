/*
 * Paints the surfaces of the moving props pixel by pixel and builds two of their mesh shapes.
 * Reading a material property forces its Lazy, which runs a texture painter or just sets plain
 * colours, and later reads get the same Material. The painters mix a shade for each pixel from
 * tiled noise and from distances to edges, joints, knots or seams; the two ball painters first
 * turn the pixel into a direction with SphereDirection. Frustum and CloudMesh keep nothing and
 * build a new mesh at each call. MovingPropTemplates combines these materials and meshes into
 * props.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;

namespace Content;

/// <summary>
/// Textures, materials and meshes of the moving props, painted in code once per process and shared by every copy: wood with its
/// grain, dressed stone, iron, sail canvas on a lattice, roof shingles, clouds, and the panels of a football and a leather ball.
/// </summary>
internal static class MovingPropArt
{
    /// <summary>
    /// The factory runs on the first read and the one Material is then shared, so changing it at
    /// run time changes each prop that wears it. The fixed seed repeats the same grain on each run;
    /// the dark wood's seed 17 gives it a different pattern.
    /// </summary>
    private static readonly Lazy<Material> WoodMaterial = new(() => Lit("Moving Wood", WoodGrain(64, 256, 3, new Color(0.42f, 0.26f, 0.13f), new Color(0.8f, 0.58f, 0.34f)), 14f));
    private static readonly Lazy<Material> DarkWoodMaterial = new(() => Lit("Weathered Wood", WoodGrain(64, 256, 17, new Color(0.2f, 0.16f, 0.14f), new Color(0.5f, 0.44f, 0.38f)), 8f));
    private static readonly Lazy<Material> StoneMaterial = new(() => Lit("Dressed Stone", StoneTexture(64, 5, new Color(0.45f, 0.44f, 0.42f), new Color(0.75f, 0.73f, 0.68f)), 6f));
    private static readonly Lazy<Material> WhiteStoneMaterial = new(() => Lit("Whitewashed Stone", StoneTexture(64, 23, new Color(0.72f, 0.7f, 0.64f), new Color(0.97f, 0.95f, 0.9f)), 5f));
    private static readonly Lazy<Material> IronMaterial = new(() => new Material("Iron") { Color = new Color(0.24f, 0.24f, 0.27f), SpecularPower = 40f, SpecularColor = new Color(0.6f, 0.6f, 0.65f) });
    private static readonly Lazy<Material> SailMaterial = new(() => new Material("Sail") { Color = Color.White, MainTexture = Sail(64, 160), SpecularPower = 4f, DoubleSided = true });
    private static readonly Lazy<Material> RoofMaterial = new(() => Lit("Shingles", Shingles(128, 64), 6f));
    /// <summary>
    /// Emissive colour is added whatever the light, so the shaded side of a cloud stays pale grey,
    /// and the black specular colour leaves no highlight.
    /// </summary>
    private static readonly Lazy<Material> CloudMaterial = new(() => new Material("Cloud") { Color = new Color(0.96f, 0.97f, 1f), EmissiveColor = new Color(0.32f, 0.34f, 0.38f), SpecularPower = 2f, SpecularColor = Color.Black });
    private static readonly Lazy<Material> FootballMaterial = new(() => new Material("Football") { Color = Color.White, MainTexture = FootballTexture(256, 128), SpecularPower = 30f, SpecularColor = new Color(0.5f, 0.5f, 0.5f) });
    private static readonly Lazy<Material> LeatherMaterial = new(() => new Material("Leather Ball") { Color = Color.White, MainTexture = LeatherBall(256, 128), SpecularPower = 18f, SpecularColor = new Color(0.35f, 0.3f, 0.25f) });
    private static readonly Lazy<Material> GlassSlotMaterial = new(() => new Material("Window Sill") { Color = new Color(0.3f, 0.2f, 0.12f), SpecularPower = 10f });

    public static Material Wood => WoodMaterial.Value;

    public static Material DarkWood => DarkWoodMaterial.Value;

    public static Material Stone => StoneMaterial.Value;

    public static Material WhiteStone => WhiteStoneMaterial.Value;

    public static Material Iron => IronMaterial.Value;

    public static Material SailCloth => SailMaterial.Value;

    public static Material Roof => RoofMaterial.Value;

    public static Material Cloud => CloudMaterial.Value;

    public static Material Football => FootballMaterial.Value;

    public static Material Leather => LeatherMaterial.Value;

    public static Material Sill => GlassSlotMaterial.Value;

    /// <summary>
    /// White as the base colour lets the texture's own colours through unchanged. Materials that
    /// need another highlight colour are built without this helper.
    /// </summary>
    private static Material Lit(string name, TextureData texture, float specularPower) =>
        new(name) { Color = Color.White, MainTexture = texture, SpecularPower = specularPower, SpecularColor = new Color(0.25f, 0.25f, 0.25f) };

    /// <summary>A frustum along Y (a tapered tower): <paramref name="bottom"/> radius at −height/2, <paramref name="top"/> at +height/2, capped.</summary>
    public static Mesh Frustum(float bottom, float top, float height, int segments, string name)
    {
        var builder = new MeshBuilder();
        var half = height * 0.5f;
        // The angle by which the side leans in, and so how far its normals tilt up. For the mill
        // tower (1.35 to 0.95 over a height of 5) it is atan(0.4 / 5), about 4.6 degrees, the same
        // lean the mill's door and windows are given.
        var slope = MathF.Atan2(bottom - top, height);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            // All four corners of a side take the normal at its middle angle, so each side is lit
            // as a flat facet. That is why neighbouring sides add their own vertices instead of
            // sharing them; it also lets u end at 1 on the last side and start at 0 on the first.
            var mid = (a0 + a1) * 0.5f;
            var normal = Vector3.Normalize(new Vector3(MathF.Sin(mid) * MathF.Cos(slope), MathF.Sin(slope), MathF.Cos(mid) * MathF.Cos(slope)));
            var u0 = (float)i / segments;
            var u1 = (float)(i + 1) / segments;
            var b0 = builder.AddVertex(new Vector3(MathF.Sin(a0) * bottom, -half, MathF.Cos(a0) * bottom), normal, new Vector2(u0, 1f));
            var b1 = builder.AddVertex(new Vector3(MathF.Sin(a1) * bottom, -half, MathF.Cos(a1) * bottom), normal, new Vector2(u1, 1f));
            var t1 = builder.AddVertex(new Vector3(MathF.Sin(a1) * top, half, MathF.Cos(a1) * top), normal, new Vector2(u1, 0f));
            var t0 = builder.AddVertex(new Vector3(MathF.Sin(a0) * top, half, MathF.Cos(a0) * top), normal, new Vector2(u0, 0f));
            // The corners run counter-clockwise seen from outside, as do the cap's triangles seen
            // from above; another order would turn the faces inwards.
            builder.AddQuad(b0, b1, t1, t0);
        }

        // Only the +Y end is closed. The platform's keel is turned upside down, so its open end
        // faces the slab above it. The cap's vertices share one texture coordinate, which gives
        // the cap a single even colour.
        var centre = builder.AddVertex(new Vector3(0f, half, 0f), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var p0 = builder.AddVertex(new Vector3(MathF.Sin(a0) * top, half, MathF.Cos(a0) * top), Vector3.UnitY, new Vector2(0.5f, 0.5f));
            var p1 = builder.AddVertex(new Vector3(MathF.Sin(a1) * top, half, MathF.Cos(a1) * top), Vector3.UnitY, new Vector2(0.5f, 0.5f));
            builder.AddTriangle(centre, p0, p1);
        }

        return builder.ToMesh(name);
    }

    /// <summary>One puffy cloud of flattened spheres, about <paramref name="size"/> metres across.</summary>
    public static Mesh CloudMesh(float size, Random random, string name)
    {
        // The sphere has a diameter of 1, so the scales below are full widths, not radii.
        var sphere = Primitives.Sphere(0.5f, 16, 10);
        var builder = new MeshBuilder();
        // Next(4) gives 0 to 3, so a cloud has 6 to 9 puffs. Each puff then takes five draws in a
        // fixed order; one draw more or less would change the later clouds too, because
        // MovingPropTemplates.Clouds passes the same Random to each.
        var puffs = 6 + random.Next(4);
        for (var i = 0; i < puffs; i++)
        {
            var along = (float)(random.NextDouble() - 0.5) * size;
            // Puffs shrink towards the ends: the factor falls from 1 in the middle to 0.3 at half
            // the size out. The Max below stops it at 0.45, which it reaches about 0.39 of the
            // size from the middle.
            var edge = 1f - MathF.Abs(along) / size * 1.4f;
            var radius = size * (0.28f + 0.18f * (float)random.NextDouble()) * MathF.Max(edge, 0.45f);
            // The lift of a quarter radius puts more of the puff above the base line than below.
            // With a half height of 0.65 radius it spans from −0.4 to +0.9 radius before the
            // random extra lift.
            var position = new Vector3(along, radius * 0.25f + (float)random.NextDouble() * size * 0.08f, (float)(random.NextDouble() - 0.5) * size * 0.3f);
            // Flat underneath, round on top, as fair-weather clouds are.
            var scale = Matrix4x4.CreateScale(radius * 2f, radius * 1.3f, radius * 1.6f);
            builder.AddMesh(sphere, scale * Matrix4x4.CreateTranslation(position), tint: new Color(1f, 1f, 1f) * Shade(0.92f + 0.08f * (float)random.NextDouble()));
        }

        // A thin, wide disc through the base line joins the puffs, and its darker tint shades the
        // underside.
        var flat = Matrix4x4.CreateScale(size * 0.95f, size * 0.12f, size * 0.35f);
        builder.AddMesh(sphere, flat, tint: Shade(0.88f));
        return builder.ToMesh(name);
    }

    /// <summary>
    /// A grey that, multiplied with a colour, dims red, green and blue alike and so keeps the hue.
    /// </summary>
    private static Color Shade(float value) => new(value, value, value);

    // ---- Textures

    /// <summary>One plank's worth of wood, grain running along the height, with a knot or two.</summary>
    public static TextureData WoodGrain(int width, int height, int seed, Color dark, Color light)
    {
        var texture = new TextureData(width, height, "Wood Grain") { Wrap = TextureWrap.Repeat };
        var random = new Random(seed);
        var knots = new (Vector2 Centre, float Radius)[2];
        for (var k = 0; k < knots.Length; k++)
        {
            // Centres stay away from the borders so that a knot is not cut where the texture
            // repeats along the grain. At 64 by 256 a radius is at most 7.7 pixels and a knot
            // reaches 2.2 × 1.8 × 7.7, about 30 pixels, up or down, while its centre is at least
            // 38 from either end.
            knots[k] = (new Vector2(width * (0.25f + 0.5f * (float)random.NextDouble()), height * (0.15f + 0.7f * (float)random.NextDouble())), width * (0.06f + 0.06f * (float)random.NextDouble()));
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Warp counts in whole ring periods, since it is added before the multiplication
                // by Tau: a warp of 1 shifts the grain by one full ring. Few cells along the
                // height keep the lines long.
                var warp = 1.6f * Noise(x, y, width, height, 0.05f, 0.012f, seed) + 0.4f * Noise(x, y, width, height, 0.2f, 0.05f, seed + 1);
                // Mapped to 0 to 1, so the power below never gets a negative base, which would
                // give NaN.
                var rings = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (x / (float)width * 4.5f + warp));
                // The exponent below 1 lifts the middle tones (0.5 becomes about 0.66), leaving
                // broad light bands between narrow dark lines. The three weights add up to 1.
                var shade = 0.35f + 0.45f * MathF.Pow(rings, 0.6f) + 0.2f * Noise(x, y, width, height, 0.5f, 0.03f, seed + 2);
                for (var k = 0; k < knots.Length; k++)
                {
                    // Distance in knot radii, with y divided by 1.8 more so that the knot is an
                    // ellipse drawn out along the grain. Below 0.7 is the dark core; from there to
                    // 2.2 faint rings surround it.
                    var d = new Vector2((x - knots[k].Centre.X) / knots[k].Radius, (y - knots[k].Centre.Y) / (knots[k].Radius * 1.8f)).Length();
                    if (d < 2.2f)
                    {
                        shade *= d < 0.7f ? 0.45f : 0.75f + 0.25f * MathF.Abs(MathF.Sin(d * 5f));
                    }
                }

                // The plank's edges sit a little in shadow.
                var edge = MathF.Min(x, width - 1 - x) / (width * 0.08f);
                if (edge < 1f)
                {
                    shade *= 0.6f + 0.4f * edge;
                }

                texture.SetPixel(x, y, Color.Lerp(dark, light, shade));
            }
        }

        return texture;
    }

    /// <summary>A dressed stone face: speckled, with softly darkened edges so that each block reads on its own.</summary>
    public static TextureData StoneTexture(int size, int seed, Color dark, Color light)
    {
        var texture = new TextureData(size, size, "Stone") { Wrap = TextureWrap.Repeat };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Broad blotches, finer mottling and a speckle for each single pixel, with weights
                // that add up to 1. At size 64 the first two layers have 5 and 19 cells across.
                var shade = 0.55f * Noise(x, y, size, size, 0.08f, 0.08f, seed) + 0.3f * Noise(x, y, size, size, 0.3f, 0.3f, seed + 1) + 0.15f * TiledNoise.Lattice(x, y, size, seed + 2);
                // Distance to the nearest of the four borders, in units of a tenth of the size. At
                // 64 pixels the shadow is 6.4 pixels deep and rises from 0.55 at the border to
                // full brightness.
                var edge = MathF.Min(MathF.Min(x, size - 1 - x), MathF.Min(y, size - 1 - y)) / (size * 0.1f);
                if (edge < 1f)
                {
                    shade *= 0.55f + 0.45f * edge;
                }

                texture.SetPixel(x, y, Color.Lerp(dark, light, shade));
            }
        }

        return texture;
    }

    /// <summary>Cream canvas stretched over a dark wooden lattice, as on a windmill's sails.</summary>
    public static TextureData Sail(int width, int height)
    {
        var texture = new TextureData(width, height, "Sail") { Wrap = TextureWrap.Clamp };
        var cloth = new Color(0.93f, 0.88f, 0.76f);
        var lattice = new Color(0.33f, 0.22f, 0.13f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var weave = 0.94f + 0.06f * ((x + y) % 2) - 0.08f * Noise(x, y, width, height, 0.1f, 0.1f, 31);
                var colour = cloth * Shade(weave);
                var border = x < 4 || x >= width - 4 || y < 4 || y >= height - 4;
                // Whole-number division sets the spacing: at 64 by 160 the bars repeat every 21
                // and 26 pixels, and the left-over bars at x = 63 and y = 156 vanish in the
                // border. Width must be at least 3 and height at least 6, or the remainder divides
                // by zero.
                var bars = x % (width / 3) < 2 || y % (height / 6) < 2;
                texture.SetPixel(x, y, border || bars ? lattice : colour);
            }
        }

        return texture;
    }

    /// <summary>Rows of rounded red-brown shingles, each row half a shingle along from the last.</summary>
    public static TextureData Shingles(int width, int height)
    {
        var texture = new TextureData(width, height, "Shingles") { Wrap = TextureWrap.Repeat };
        const int Rows = 8;
        const int Columns = 12;
        // Kept as fractions because the counts need not divide the size: 128 pixels over 12
        // columns is 10.67 a shingle.
        var rowHeight = height / (float)Rows;
        var columnWidth = width / (float)Columns;
        for (var y = 0; y < height; y++)
        {
            var row = (int)(y / rowHeight);
            var inRow = y / rowHeight - row;
            for (var x = 0; x < width; x++)
            {
                // Odd rows move by half a shingle, so their last pixels reach column 12, the other
                // half of column 0 when the texture repeats. At x = 127 this is 11.91 + 0.5 =
                // 12.41.
                var shifted = x / columnWidth + (row % 2) * 0.5f;
                var column = (int)MathF.Floor(shifted);
                var across = shifted - column - 0.5f;
                var tint = 0.8f + 0.2f * TiledNoise.Lattice(column, row, Columns, Rows, 41);
                // The lower edge of each shingle is rounded and in shadow.
                var rim = inRow + across * across * 0.8f;
                var shade = rim > 0.92f ? 0.45f : 0.7f + 0.3f * (1f - inRow) * tint;
                // Across runs from −0.5 to 0.5 over a shingle, so this darkens the outer 4% on
                // each side as the upright joint.
                if (MathF.Abs(across) > 0.46f)
                {
                    shade *= 0.6f;
                }

                texture.SetPixel(x, y, new Color(0.62f, 0.26f, 0.16f) * Shade(shade));
            }
        }

        return texture;
    }

    /// <summary>
    /// A football's panels for a sphere's texture (longitude across, latitude down): twelve black pentagons on white hexagons, with
    /// the seams between all the panels.
    /// </summary>
    public static TextureData FootballTexture(int width, int height)
    {
        var texture = new TextureData(width, height, "Football") { Wrap = TextureWrap.Clamp };
        // Found once before the loops, since each pixel is compared with all 32 panel centres.
        var pentagons = IcosahedronVertices();
        var hexagons = IcosahedronFaceCentres(pentagons);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var direction = SphereDirection(x, y, width, height);
                // The nearest panel centre and how much nearer it is than the runner-up: small differences are seams.
                var best = -2f;
                // Both start below the lowest possible score (−1 × 1.0265), so the first two
                // panels ranked always replace them.
                var second = -2f;
                var bestIsPentagon = false;
                for (var i = 0; i < pentagons.Length; i++)
                {
                    Rank(Vector3.Dot(direction, pentagons[i]), true, ref best, ref second, ref bestIsPentagon);
                }

                for (var i = 0; i < hexagons.Length; i++)
                {
                    // A point lies on the panel whose plane it meets first going out from the centre; the hexagons' planes lie
                    // nearer the centre (2.267 against 2.327 for an edge of 1), so they reach a little further round.
                    Rank(Vector3.Dot(direction, hexagons[i]) * 1.0265f, false, ref best, ref second, ref bestIsPentagon);
                }

                // In the middle of a pentagon the best score is 1 and the nearest hexagon's about
                // 0.795 × 1.0265 = 0.816, far from a seam; the gap closes to 0 on the line where
                // two panels meet.
                var seam = best - second < 0.012f;
                var colour = bestIsPentagon ? new Color(0.08f, 0.08f, 0.1f) : new Color(0.97f, 0.97f, 0.95f);
                if (seam)
                {
                    colour = new Color(0.35f, 0.35f, 0.37f);
                }

                texture.SetPixel(x, y, colour * Shade(0.96f + 0.04f * TiledNoise.Lattice(x, y, width, height, 7)));
            }
        }

        return texture;
    }

    /// <summary>An old leather ball: brown panels, three strips on each of a cube's six faces, with stitched seams.</summary>
    public static TextureData LeatherBall(int width, int height)
    {
        var texture = new TextureData(width, height, "Leather Ball") { Wrap = TextureWrap.Clamp };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = SphereDirection(x, y, width, height);
                var a = Vector3.Abs(d);
                // On each cube face the strips run along a different axis, as on a real panel ball.
                float major, across, along;
                // The largest component picks the cube face, with ties going to X, then Y. It is
                // at least 0.577 for a unit direction, so the divisions are never by zero, and
                // across and along stay within −1 to 1.
                if (a.X >= a.Y && a.X >= a.Z)
                {
                    major = a.X;
                    across = d.Y / a.X;
                    along = d.Z / a.X;
                }
                else if (a.Y >= a.Z)
                {
                    major = a.Y;
                    across = d.Z / a.Y;
                    along = d.X / a.Y;
                }
                else
                {
                    major = a.Z;
                    across = d.X / a.Z;
                    along = d.Y / a.Z;
                }

                // Runs from 0 to 3 over the face, so whole numbers are strip borders: 1 and 2 lie
                // at across = −1/3 and 1/3.
                var strip = (across + 1f) * 1.5f;
                var toStripSeam = MathF.Abs(strip - MathF.Round(strip));
                var toFaceEdge = 1f - MathF.Max(MathF.Abs(across), MathF.Abs(along));
                // Strip borders 0 and 3 are the face's own edges; the 0.99 limit leaves those to
                // the face edge test.
                var seam = (toStripSeam < 0.035f && MathF.Abs(across) < 0.99f) || toFaceEdge < 0.02f;
                var shade = 0.75f + 0.25f * Noise(x, y, width, height, 0.15f, 0.15f, 53) - 0.12f * (1f - major);
                var colour = new Color(0.55f, 0.31f, 0.15f) * Shade(shade);
                if (seam)
                {
                    // Cuts along into 48 steps over the face, alternately light thread and dark
                    // gap.
                    var stitch = (int)((along + 1f) * 24f) % 2 == 0;
                    colour = stitch ? new Color(0.85f, 0.78f, 0.6f) : new Color(0.22f, 0.12f, 0.06f);
                }

                texture.SetPixel(x, y, colour);
            }
        }

        return texture;
    }

    /// <summary>
    /// Keeps the two highest scores of one pixel. A new best pushes the old one down to second; a
    /// score equal to the best goes to second, making the difference 0 and the pixel a seam.
    /// </summary>
    private static void Rank(float score, bool pentagon, ref float best, ref float second, ref bool bestIsPentagon)
    {
        if (score > best)
        {
            second = best;
            best = score;
            bestIsPentagon = pentagon;
        }
        else if (score > second)
        {
            second = score;
        }
    }

    // The sphere primitive's texture runs around Y with its seam at −Z and from the top pole down.
    private static Vector3 SphereDirection(int x, int y, int width, int height)
    {
        // The half pixel samples pixel centres, so no column falls exactly on the seam and no row
        // on a pole. At 256 wide, column 0 is at −179.3 degrees, next to −Z, and the middle
        // columns look along +Z.
        var longitude = ((x + 0.5f) / width - 0.5f) * MathF.Tau;
        var latitude = (y + 0.5f) / height * MathF.PI;
        return new Vector3(MathF.Sin(latitude) * MathF.Sin(longitude), MathF.Cos(latitude), MathF.Sin(latitude) * MathF.Cos(longitude));
    }

    /// <summary>
    /// The corners are (0, ±1, ±phi) and its two cyclic shifts, phi being the golden ratio. Bit 0
    /// of i picks the sign of the 1 and bit 1 that of phi, giving 4 × 3 = 12 unit vectors.
    /// </summary>
    private static Vector3[] IcosahedronVertices()
    {
        var phi = (1f + MathF.Sqrt(5f)) * 0.5f;
        var points = new List<Vector3>(12);
        for (var i = 0; i < 4; i++)
        {
            var a = (i & 1) == 0 ? 1f : -1f;
            var b = (i & 2) == 0 ? phi : -phi;
            points.Add(Vector3.Normalize(new Vector3(0f, a, b)));
            points.Add(Vector3.Normalize(new Vector3(a, b, 0f)));
            points.Add(Vector3.Normalize(new Vector3(b, 0f, a)));
        }

        return points.ToArray();
    }

    /// <summary>
    /// Needs unit vertices. Neighbours then have a dot product of 1/√5, about 0.447, and other
    /// pairs a negative one, so the limit of 0.44 separates them with a little room for rounding.
    /// </summary>
    private static Vector3[] IcosahedronFaceCentres(Vector3[] vertices)
    {
        // Faces are the triples of mutually neighbouring vertices (neighbours are the closest pairs).
        var neighbour = Vector3.Dot(vertices[0], vertices[0]) * 0.44f;
        var centres = new List<Vector3>(20);
        for (var i = 0; i < vertices.Length; i++)
        {
            for (var j = i + 1; j < vertices.Length; j++)
            {
                for (var k = j + 1; k < vertices.Length; k++)
                {
                    // With i < j < k each triple is tested once, so 220 tests yield each of the 20
                    // faces a single time.
                    if (Vector3.Dot(vertices[i], vertices[j]) > neighbour && Vector3.Dot(vertices[j], vertices[k]) > neighbour && Vector3.Dot(vertices[i], vertices[k]) > neighbour)
                    {
                        centres.Add(Vector3.Normalize(vertices[i] + vertices[j] + vertices[k]));
                    }
                }
            }
        }

        return centres.ToArray();
    }

    // Smooth noise at about perPixel lattice cells a pixel along each axis, rounded to whole cells across the texture so that
    // it repeats with the texture (and meets itself round a ball's longitude).
    private static float Noise(int x, int y, int width, int height, float perPixelX, float perPixelY, int seed)
    {
        // At least one cell, since a small texture or rate could round to none. A width of 64 at
        // 0.05 gives 3.2, rounded to 3 cells, and pixel 32 then samples at 32 × 3 / 64 = 1.5.
        var cellsX = Math.Max(1, (int)MathF.Round(width * perPixelX));
        var cellsY = Math.Max(1, (int)MathF.Round(height * perPixelY));
        return TiledNoise.Value(x * cellsX / (float)width, y * cellsY / (float)height, cellsX, cellsY, seed);
    }
}
