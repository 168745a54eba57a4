/*
 * Builds the meshes, materials, break-up pieces and physical figures of the props, and hands them
 * out by name or kind. The accessors take one lock, build on the first request and return the same
 * objects afterwards; GlassShards is the exception, as it touches no shared state and builds new
 * shards on each call. Round bodies are spun from a profile by Lathe, which uses Outward to set
 * the facing of its triangles, while the crates and the chest are put together from boxes. Pieces
 * come from Planks for the wooden boxes and from Fragments.Cut for the round props, where a small
 * function gives each point its piece number. The result is gathered in a PropModel, whose
 * material order must match the submesh order of its meshes.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;

namespace Content;

// The breakable props, their explosives, boxes and gems, built once per process and shared by every copy: meshes, textures and
// pieces are the expensive part and never change.
internal static class PropModels
{
    public const string Crate = "Crate";
    public const string Chest = "Chest";
    public const string Bottle = "Bottle";
    public const string Vase = "Vase";
    public const string Apple = "Apple";
    public const string Melon = "Melon";
    public const string Plate = "Plate";
    public const string Barrel = "Barrel";

    public static readonly string[] Breakables = [Crate, Chest, Bottle, Vase, Apple, Melon, Plate];
    /// <summary>
    /// Crate stands in both lists but means two things: Breakable gives the 0.8 wooden crate and
    /// Explosive gives the 0.7 explosive one.
    /// </summary>
    public static readonly string[] Explosives = [Barrel, Crate];

    /// <summary>
    /// Guards Built and the nullable fields below. The builders run while it is held, so two
    /// threads asking for the same prop at once cannot build it twice; the second waits and finds
    /// the first one's result.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Keys are compared by exact characters, so a name in another case counts as a different prop
    /// and misses the entry.
    /// </summary>
    private static readonly Dictionary<string, PropModel> Built = new(StringComparer.Ordinal);
    private static Mesh? _barrel;
    private static Mesh? _tntCrate;
    private static Mesh? _box;
    private static Mesh? _gem;
    private static Material? _barrelMaterial;
    private static Material? _tntMaterial;
    private static Material? _boxMaterial;
    private static Material? _gemMaterial;
    private static Material? _glass;
    private static Material? _glassShards;
    private static Material? _frame;

    public static PropModel Breakable(string name)
    {
        lock (Gate)
        {
            if (!Built.TryGetValue(name, out var model))
            {
                // A name without its own case, Barrel included, gets a newly built crate. It is
                // stored under the name that was asked for, while the Name inside the model is
                // still "Crate".
                model = name switch
                {
                    Chest => BuildChest(),
                    Bottle => BuildBottle(),
                    Vase => BuildVase(),
                    Apple => BuildApple(),
                    Melon => BuildMelon(),
                    Plate => BuildPlate(),
                    _ => BuildCrate(),
                };
                // Stored only after the builder has returned, so a builder that throws leaves no
                // entry and the next request tries again.
                Built.Add(name, model);
            }

            return model;
        }
    }

    /// <summary>
    /// Any name other than Barrel yields the explosive crate. The barrel's size is twice the 0.32
    /// radius of its upper and lower rings and twice its 0.475 half height; its belly, at radius
    /// 0.34, bulges 0.02 beyond that.
    /// </summary>
    public static (Mesh Mesh, Material Material, Vector3 Size) Explosive(string name)
    {
        lock (Gate)
        {
            if (name == Barrel)
            {
                _barrel ??= BarrelMesh();
                _barrelMaterial ??= new Material("Explosive Barrel") { MainTexture = PropTextures.Explosive("Explosive Barrel", band: true), SpecularPower = 24f, SpecularColor = new Color(0.5f, 0.45f, 0.4f) };
                return (_barrel, _barrelMaterial, new Vector3(0.64f, 0.95f, 0.64f));
            }

            _tntCrate ??= Primitives.Box(new Vector3(0.7f), "Explosive Crate");
            _tntMaterial ??= new Material("Explosive Crate") { MainTexture = PropTextures.Explosive("Explosive Crate", band: false), SpecularPower = 12f };
            return (_tntCrate, _tntMaterial, new Vector3(0.7f));
        }
    }

    /// <summary>
    /// The returned size repeats the number given to Primitives.Box, so the two must be changed
    /// together or the size no longer fits the mesh.
    /// </summary>
    public static (Mesh Mesh, Material Material, Vector3 Size) Box()
    {
        lock (Gate)
        {
            _box ??= Primitives.Box(new Vector3(0.6f), "Cardboard Box");
            _boxMaterial ??= new Material("Cardboard") { MainTexture = PropTextures.Cardboard("Cardboard"), SpecularPower = 4f };
            return (_box, _boxMaterial, new Vector3(0.6f));
        }
    }

    public static (Mesh Mesh, Material Material) Gem()
    {
        lock (Gate)
        {
            _gem ??= GemMesh();
            // The green of the counter's gem, so the one that pops out reads as what it pays.
            _gemMaterial ??= new Material("Gem")
            {
                Color = new Color(0.2f, 0.85f, 0.45f),
                EmissiveColor = new Color(0.04f, 0.28f, 0.12f),
                SpecularColor = Color.White,
                SpecularPower = 96f,
            };
            return (_gem, _gemMaterial);
        }
    }

    // See-through glass: the pane and its shards share the look, the shards are seen from both sides.
    public static (Material Pane, Material Shards) Glass()
    {
        lock (Gate)
        {
            _glass ??= new Material("Glass")
            {
                Color = new Color(0.7f, 0.88f, 0.95f, 0.32f),
                Transparency = Transparency.AlphaBlend,
                SpecularColor = Color.White,
                SpecularPower = 80f,
            };
            // The shards get a material of their own because they differ from the pane in
            // sidedness and colour. Only the clone is made once; the two settings below are
            // assigned again, with the same values, on each call.
            _glassShards ??= _glass.Clone("Glass Shards");
            _glassShards.DoubleSided = true;
            // Shards catch the light at their edges: a little whiter than the pane, so the burst reads.
            _glassShards.Color = new Color(0.85f, 0.95f, 1f, 0.5f);
            return (_glass, _glassShards);
        }
    }

    // The wooden frame round a glass pane.
    public static Material Frame()
    {
        lock (Gate)
        {
            return _frame ??= new Material("Glass Frame") { MainTexture = PropTextures.Wood(new Color(0.55f, 0.36f, 0.2f), new Color(0.35f, 0.2f, 0.1f), 2, 21, "Glass Frame"), SpecularPower = 12f };
        }
    }

    // A pane cut into triangles on a jittered grid; each shard is a thin prism.
    public static PieceShape[] GlassShards(Vector3 size, int seed)
    {
        // Four by three cells with two triangles each make 24 shards. The seed fixes the sequence
        // of random numbers, so the same size and seed give the same cracks; reordering or
        // skipping a draw changes the whole pattern.
        const int columns = 4;
        const int rows = 3;
        var random = new Random(seed);
        var grid = new Vector2[columns + 1, rows + 1];
        for (var c = 0; c <= columns; c++)
        {
            for (var r = 0; r <= rows; r++)
            {
                var x = ((c / (float)columns) - 0.5f) * size.X;
                var y = ((r / (float)rows) - 0.5f) * size.Y;
                // Points on the left and right edges keep their x, and those on the top and bottom
                // edges keep their y, so the shards together still fill the pane's exact outline.
                // Inner points move by at most 0.3 of a cell each way, so neighbours cannot swap
                // places: with a width of 2 a cell is 0.5 wide and the shift stays within 0.15.
                if (c > 0 && c < columns)
                {
                    x += ((float)random.NextDouble() - 0.5f) * size.X / columns * 0.6f;
                }

                if (r > 0 && r < rows)
                {
                    y += ((float)random.NextDouble() - 0.5f) * size.Y / rows * 0.6f;
                }

                grid[c, r] = new Vector2(x, y);
            }
        }

        var shards = new List<PieceShape>();
        for (var c = 0; c < columns; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                // The corners run round the cell: a is low left, b low right, d high right and e
                // high left.
                var a = grid[c, r];
                var b = grid[c + 1, r];
                var d = grid[c + 1, r + 1];
                var e = grid[c, r + 1];
                // Cells with an even sum are cut from a to d and the others from b to e. Cell (0,
                // 0) gives the triangles abd and ade; cell (1, 0) gives abe and bde. Either pair
                // covers the cell exactly once.
                var flip = ((c + r) & 1) == 0;
                // Alternate the diagonal so the cracks do not all run one way.
                shards.Add(flip ? Prism(a, b, d, size.Z) : Prism(a, b, e, size.Z));
                shards.Add(flip ? Prism(a, d, e, size.Z) : Prism(b, d, e, size.Z));
            }
        }

        return shards.ToArray();
    }

    /// <summary>
    /// The corners are taken relative to the triangle's centroid, which is returned as the piece's
    /// centre. That also puts the origin inside the prism, which is why it can serve as the
    /// reference point for AddOutward. The hull is the same six corners, so it matches the mesh.
    /// </summary>
    private static PieceShape Prism(Vector2 a, Vector2 b, Vector2 c, float thickness)
    {
        var middle = (a + b + c) / 3f;
        var half = thickness * 0.5f;
        var pa = new Vector3(a - middle, 0f);
        var pb = new Vector3(b - middle, 0f);
        var pc = new Vector3(c - middle, 0f);
        var front = new Vector3(0f, 0f, half);
        var builder = new MeshBuilder();
        Fragments.AddOutward(builder, pa + front, pb + front, pc + front, Vector3.Zero);
        Fragments.AddOutward(builder, pc - front, pb - front, pa - front, Vector3.Zero);
        Side(builder, pa, pb, front);
        Side(builder, pb, pc, front);
        Side(builder, pc, pa, front);
        Vector3[] hull = [pa + front, pb + front, pc + front, pa - front, pb - front, pc - front];
        return new PieceShape(builder.ToMesh("Shard"), new Vector3(middle, 0f), hull);
    }

    /// <summary>
    /// One rectangular edge of the prism, split into two triangles that share the diagonal from the
    /// back of one corner to the front of the other.
    /// </summary>
    private static void Side(MeshBuilder builder, Vector3 from, Vector3 to, Vector3 front)
    {
        Fragments.AddOutward(builder, from - front, to - front, to + front, Vector3.Zero);
        Fragments.AddOutward(builder, from - front, to + front, from + front, Vector3.Zero);
    }

    private static PropModel BuildCrate()
    {
        var size = new Vector3(0.8f);
        var wood = new Material("Crate Wood") { MainTexture = PropTextures.Wood(new Color(0.86f, 0.66f, 0.42f), new Color(0.6f, 0.4f, 0.22f), 3, 7, "Crate Wood"), SpecularPower = 10f };
        var builder = new MeshBuilder();
        Primitives.AddBox(builder, size, Matrix4x4.Identity);
        // Corner posts stand a little proud of the sides, as on a real crate.
        var post = new Vector3(0.09f, size.Y + 0.01f, 0.09f);
        // Bit 0 of i picks the x side and bit 1 the z side, so 0 to 3 visit the four corners. A
        // post's centre is at 0.4 - 0.035 = 0.365 and its half width is 0.045, so it reaches 0.41,
        // which is 0.01 past the side.
        for (var i = 0; i < 4; i++)
        {
            var x = ((i & 1) == 0 ? -1f : 1f) * (size.X * 0.5f - 0.035f);
            var z = ((i & 2) == 0 ? -1f : 1f) * (size.Z * 0.5f - 0.035f);
            Primitives.AddBox(builder, post, Matrix4x4.CreateTranslation(x, 0f, z));
        }

        // The shape is the plain box without the posts. Planks makes twelve pieces here, and the
        // 1.4 is the weight of each one.
        return new PropModel(Crate, builder.ToMesh("Crate"), [wood], Planks(size, 0.06f, sides: 6), [wood], PropShape.Box, size, Vector3.Zero, 12f, 1.4f, Vector3.Zero);
    }

    private static PropModel BuildChest()
    {
        var size = new Vector3(0.9f, 0.62f, 0.56f);
        var wood = new Material("Chest Wood") { MainTexture = PropTextures.Wood(new Color(0.62f, 0.36f, 0.2f), new Color(0.36f, 0.18f, 0.09f), 3, 12, "Chest Wood"), SpecularPower = 14f };
        var iron = new Material("Chest Iron") { Color = new Color(0.82f, 0.66f, 0.25f), SpecularColor = new Color(1f, 0.9f, 0.6f), SpecularPower = 48f };
        var builder = new MeshBuilder();
        Primitives.AddBox(builder, size, Matrix4x4.Identity);
        // What follows goes to the second material, iron. The switch has to come after the wooden
        // box and before the bands, because the materials are listed as wood, then iron.
        builder.SubMesh = 1;
        // Two bands round the chest, a rim under the lid and a lock plate in front.
        for (var side = -1; side <= 1; side += 2)
        {
            builder.AddMesh(Primitives.Box(new Vector3(0.06f, size.Y + 0.02f, size.Z + 0.02f)), Matrix4x4.CreateTranslation(side * size.X * 0.3f, 0f, 0f), subMesh: 0);
        }

        builder.AddMesh(Primitives.Box(new Vector3(size.X + 0.02f, 0.04f, size.Z + 0.02f)), Matrix4x4.CreateTranslation(0f, size.Y * 0.22f, 0f), subMesh: 0);
        // The plate overlaps the rim in height, so it must stand further out: its front is at 0.28
        // + 0.01 + 0.015 = 0.305, against 0.29 for the rim. At equal depth the two faces would
        // flicker.
        builder.AddMesh(Primitives.Box(new Vector3(0.12f, 0.14f, 0.03f)), Matrix4x4.CreateTranslation(0f, size.Y * 0.12f, size.Z * 0.5f + 0.01f), subMesh: 0);
        // The pieces are bare wooden planks with one material; the iron parts exist only on the
        // whole chest.
        return new PropModel(Chest, builder.ToMesh("Chest"), [wood, iron], Planks(size, 0.06f, sides: 6), [wood], PropShape.Box, size, Vector3.Zero, 20f, 1.6f, Vector3.Zero, Sound.GameSound.CrateBreak, 0.85f);
    }

    // Two planks on each side of a box.
    private static PieceShape[] Planks(Vector3 size, float thickness, int sides)
    {
        var half = size * 0.5f;
        var planks = new List<PieceShape>();
        // The count is checked once per axis, and an axis adds four planks, two on each of its
        // opposite sides. With sides at 6 the limit is 12 and all three axes run; with 4 it is 8
        // and the z sides are left out.
        for (var axis = 0; axis < 3 && planks.Count < sides * 2; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                for (var p = 0; p < 2; p++)
                {
                    Vector3 centre;
                    Vector3 plank;
                    // The two planks of a side are centred a quarter of the size either way and
                    // are 0.48 of it wide, which leaves a gap of 0.02 between them. On the 0.8
                    // crate that is 0.384 per plank and a gap of 0.016.
                    var offset = p == 0 ? -0.25f : 0.25f;
                    switch (axis)
                    {
                        case 0:
                            // Moved in by half the thickness so that the outer face lies flush
                            // with the box: on the crate the centre is at 0.37 and the face at
                            // 0.4.
                            centre = new Vector3(sign * (half.X - thickness * 0.5f), offset * size.Y, 0f);
                            plank = new Vector3(thickness, size.Y * 0.48f, size.Z);
                            break;
                        case 1:
                            centre = new Vector3(offset * size.X, sign * (half.Y - thickness * 0.5f), 0f);
                            plank = new Vector3(size.X * 0.48f, thickness, size.Z);
                            break;
                        default:
                            centre = new Vector3(offset * size.X, 0f, sign * (half.Z - thickness * 0.5f));
                            plank = new Vector3(size.X * 0.48f, size.Y, thickness);
                            break;
                    }

                    planks.Add(Fragments.Plank(centre, plank, Quaternion.Identity));
                }
            }
        }

        return planks.ToArray();
    }

    private static PropModel BuildBottle()
    {
        ReadOnlySpan<Vector2> profile = [new(0f, 0f), new(0.05f, 0f), new(0.056f, 0.015f), new(0.056f, 0.2f), new(0.048f, 0.245f), new(0.02f, 0.29f), new(0.017f, 0.35f), new(0.021f, 0.36f), new(0.02f, 0.37f)];
        // Centred on its middle, so that the shards fly out from there rather than up from the foot.
        var mesh = Lathe(profile, 14, "Bottle", -0.185f);
        var glass = new Material("Bottle Glass")
        {
            Color = new Color(0.2f, 0.55f, 0.25f, 0.78f),
            Transparency = Transparency.AlphaBlend,
            SpecularColor = Color.White,
            SpecularPower = 90f,
            DoubleSided = true,
        };
        // Nine pieces: three sectors in each of three height bands, numbered sector + 3 * band. A
        // point at angle 0 and height 0 is in sector 1 and band 1, so it goes to piece 4. The band
        // limits are measured after the lift, so -0.065 is 0.12 above the foot. The bottle is
        // hollow, hence a shell thickness and no interior point.
        var pieces = Fragments.Cut(mesh, 9, p => Sector(p, 3) + (3 * Band(p.Y, -0.065f, 0.055f)), interior: null, shellThickness: 0.008f);
        // The size of a cylinder is given as full extents: 0.112 is twice the widest profile
        // radius of 0.056, and 0.37 is the height.
        return new PropModel(Bottle, mesh, [glass], pieces, [glass], PropShape.Cylinder, new Vector3(0.112f, 0.37f, 0.112f), Vector3.Zero, 0.8f, 0.7f, new Vector3(0f, -0.085f, 0f), Sound.GameSound.BottleBreak);
    }

    private static PropModel BuildVase()
    {
        ReadOnlySpan<Vector2> profile = [new(0f, 0f), new(0.1f, 0f), new(0.12f, 0.04f), new(0.18f, 0.18f), new(0.17f, 0.3f), new(0.09f, 0.41f), new(0.075f, 0.46f), new(0.1f, 0.5f)];
        var mesh = Lathe(profile, 18, "Vase", -0.25f);
        var clay = new Material("Vase Clay")
        {
            MainTexture = PropTextures.Stripes(new Color(0.82f, 0.45f, 0.26f), new Color(0.55f, 0.26f, 0.14f), 6, "Vase Clay"),
            SpecularPower = 20f,
            DoubleSided = true,
        };
        // Twelve pieces, four sectors in each of three bands. The factor 4 must equal the sector
        // count, or piece numbers would collide or leave gaps; the count passed to Cut must be
        // their product with the three bands.
        var pieces = Fragments.Cut(mesh, 12, p => Sector(p, 4) + (4 * Band(p.Y, -0.09f, 0.07f)), interior: null, shellThickness: 0.012f);
        return new PropModel(Vase, mesh, [clay], pieces, [clay], PropShape.Cylinder, new Vector3(0.36f, 0.5f, 0.36f), Vector3.Zero, 2.5f, 0.9f, new Vector3(0f, -0.1f, 0f), Sound.GameSound.BottleBreak, 0.8f);
    }

    private static PropModel BuildApple()
    {
        var profile = new Vector2[11];
        for (var i = 0; i < profile.Length; i++)
        {
            var t = i / (float)(profile.Length - 1);
            var angle = t * MathF.PI;
            // The second factor widens the lower half and narrows the upper one. At i = 2 the
            // radius is about 0.051 and at i = 8, the same distance from the other end, about
            // 0.043.
            var r = 0.08f * MathF.Sin(angle) * (1f + (0.08f * MathF.Sin(angle * 2f)));
            var y = -0.075f * MathF.Cos(angle);
            // The top dips in where the stem grows.
            if (i == profile.Length - 1)
            {
                // The last point drops to 0.063, below its neighbour at about 0.071, which makes
                // the hollow.
                y -= 0.012f;
            }

            profile[i] = new Vector2(r, y);
        }

        var body = Lathe(profile, 16, "Apple Body");
        var skin = new Material("Apple Skin") { MainTexture = TextureFactory.Noise(64, seed: 3, cells: 5, dark: new Color(0.7f, 0.08f, 0.06f), light: new Color(0.95f, 0.35f, 0.15f)), SpecularPower = 40f, SpecularColor = new Color(0.6f, 0.5f, 0.5f) };
        var flesh = new Material("Apple Flesh") { Color = new Color(0.98f, 0.93f, 0.7f), SpecularPower = 8f };
        var stem = new Material("Apple Stem") { Color = new Color(0.35f, 0.22f, 0.1f) };
        // The stem goes into a separate builder, so body stays free of it and the pieces are cut
        // from the fruit alone.
        var whole = new MeshBuilder();
        whole.AddMesh(body, Matrix4x4.Identity);
        whole.SubMesh = 1;
        whole.AddMesh(Primitives.Cylinder(0.006f, 0.04f, 6), Matrix4x4.CreateRotationZ(0.2f) * Matrix4x4.CreateTranslation(0.003f, 0.075f, 0f), subMesh: 0);
        // The half with negative z is one piece; the other half is split at mid height into an
        // upper piece 1 and a lower piece 2. The origin lies inside the apple and serves as the
        // interior point.
        var pieces = Fragments.Cut(body, 3, p => MathF.Atan2(p.Z, p.X) < 0f ? 0 : (p.Y > 0f ? 1 : 2), interior: Vector3.Zero);
        return new PropModel(Apple, whole.ToMesh("Apple"), [skin, stem], pieces, [skin, flesh], PropShape.Sphere, new Vector3(0.16f), Vector3.Zero, 0.3f, 0.7f, Vector3.Zero, Sound.GameSound.HitFlesh, 1.4f);
    }

    private static PropModel BuildMelon()
    {
        var profile = new Vector2[13];
        for (var i = 0; i < profile.Length; i++)
        {
            var angle = i / (float)(profile.Length - 1) * MathF.PI;
            profile[i] = new Vector2(0.17f * MathF.Sin(angle), -0.15f * MathF.Cos(angle));
        }

        var body = Lathe(profile, 20, "Melon");
        var rind = new Material("Melon Rind") { MainTexture = PropTextures.Stripes(new Color(0.35f, 0.62f, 0.22f), new Color(0.1f, 0.32f, 0.1f), 8, "Melon Rind"), SpecularPower = 30f };
        var flesh = new Material("Melon Flesh") { Color = new Color(0.95f, 0.25f, 0.3f), SpecularPower = 12f };
        var pieces = Fragments.Cut(body, 4, p =>
        {
            var angle = MathF.Atan2(p.Z, p.X);
            // The half with negative z is piece 0 and the rest falls into three wedges of 60
            // degrees. An angle of 100 degrees gives 1 + 1 = 2. At exactly 180 degrees the
            // division can give 3, and Min keeps that in the last wedge.
            return angle < 0f ? 0 : 1 + System.Math.Min(2, (int)(angle / (MathF.PI / 3f)));
        }, interior: Vector3.Zero);
        // The body is 0.34 wide and 0.3 high; the sphere's 0.32 lies between the two.
        return new PropModel(Melon, body, [rind], pieces, [rind, flesh], PropShape.Sphere, new Vector3(0.32f), Vector3.Zero, 3f, 1f, Vector3.Zero, Sound.GameSound.HitFlesh, 0.9f);
    }

    private static PropModel BuildPlate()
    {
        // The profile runs out along the underside, round the rim and back to the axis on top, so
        // the surface is closed and the plate has a thickness. The way back has falling radii,
        // which makes Outward turn those faces up.
        ReadOnlySpan<Vector2> profile = [new(0f, 0f), new(0.11f, 0f), new(0.158f, 0.024f), new(0.15f, 0.026f), new(0.1f, 0.008f), new(0f, 0.008f)];
        var mesh = Lathe(profile, 24, "Plate", -0.013f);
        var china = new Material("China")
        {
            MainTexture = PlateTexture(),
            SpecularColor = Color.White,
            SpecularPower = 60f,
        };
        var inside = new Material("China Inside") { Color = new Color(0.92f, 0.9f, 0.86f) };
        // Five equal wedges, numbered as Sector does. The interior point must lie within the
        // china: at the axis that runs from -0.013 to -0.005 after the lift.
        var pieces = Fragments.Cut(mesh, 5, p => (int)(((MathF.Atan2(p.Z, p.X) + MathF.PI) / (2f * MathF.PI) * 5f) % 5f), interior: new Vector3(0f, -0.007f, 0f));
        return new PropModel(Plate, mesh, [china], pieces, [china, inside], PropShape.Cylinder, new Vector3(0.316f, 0.026f, 0.316f), Vector3.Zero, 0.4f, 0.7f, Vector3.Zero, Sound.GameSound.BottleBreak, 1.25f);
    }

    // The rows of a plate's texture follow its profile from the foot round the rim to the middle: a blue band on the rim.
    private static TextureData PlateTexture()
    {
        var texture = new TextureData(16, 64, "China");
        for (var y = 0; y < 64; y++)
        {
            // Rows 23 to 35 are blue, about 0.36 to 0.56 of the height. Lathe spaces rows by
            // profile index and not by length, so the outermost rim point, number 2 of 0 to 5,
            // sits at 0.4. Adding or removing a profile point would shift the band.
            var colour = y is > 22 and < 36 ? new Color(0.2f, 0.35f, 0.75f) : new Color(0.97f, 0.96f, 0.93f);
            for (var x = 0; x < 16; x++)
            {
                texture.SetPixel(x, y, colour);
            }
        }

        return texture;
    }

    /// <summary>
    /// Maps the angle about Y from -pi..pi to 0..sectors. With four sectors, angle 0 gives 2. An
    /// angle of exactly pi gives 4, which the remainder turns into 0 so that the number stays in
    /// range.
    /// </summary>
    private static int Sector(Vector3 p, int sectors) => (int)(((MathF.Atan2(p.Z, p.X) + MathF.PI) / (2f * MathF.PI) * sectors) % sectors);

    /// <summary>
    /// A height equal to a limit belongs to the band above it; first must not exceed second, or the
    /// middle band is empty.
    /// </summary>
    private static int Band(float y, float first, float second) => y < first ? 0 : y < second ? 1 : 2;

    // A surface of revolution about Y through the profile's (radius, height) points, in order; faces point away from the axis
    // (or up and down where the profile runs flat), rows of the texture follow the profile.
    private static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments, string name, float lift = 0f)
    {
        // Needs at least two profile points and one segment, since both counts are divided by.
        // Vertices are laid out ring by ring, the triangles are then worked out from the
        // positions, and the normals come last.
        var builder = new MeshBuilder();
        var rings = profile.Length;
        for (var i = 0; i < rings; i++)
        {
            // Runs one step past the last segment: the extra column lies on the first one but has
            // u = 1, so the texture closes round the body instead of running backwards across the
            // last segment. This is why the stride is segments + 1.
            for (var s = 0; s <= segments; s++)
            {
                var angle = s / (float)segments * MathF.PI * 2f;
                var position = new Vector3(profile[i].X * MathF.Cos(angle), profile[i].Y + lift, profile[i].X * MathF.Sin(angle));
                builder.AddVertex(position, Vector3.UnitY, new Vector2(s / (float)segments, i / (float)(rings - 1)));
            }
        }

        var mesh = builder.ToMesh(name);
        var positions = mesh.Positions.ToArray();
        var indices = new List<int>();
        var stride = segments + 1;
        for (var i = 0; i < rings - 1; i++)
        {
            for (var s = 0; s < segments; s++)
            {
                // a and b are neighbours on ring i, and d and c are the points above them on the
                // next ring. With 14 segments the stride is 15, so i = 1 and s = 2 give a = 17, b
                // = 18, c = 33 and d = 32.
                var a = (i * stride) + s;
                var b = a + 1;
                var c = a + stride + 1;
                var d = a + stride;
                Outward(positions, indices, a, b, c, profile[i], profile[i + 1]);
                Outward(positions, indices, a, c, d, profile[i], profile[i + 1]);
            }
        }

        var normals = new Vector3[positions.Length];
        var uvs = mesh.Uvs.ToArray();
        mesh.SetVertices(positions, normals, uvs);
        mesh.SetIndices(indices.ToArray());
        // Has to follow SetIndices, because the normals are derived from the triangles; the ones
        // passed in above are just zeros.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    // Keeps triangles facing outward: away from the axis on a wall, up or down on a flat ring.
    private static void Outward(Vector3[] positions, List<int> indices, int a, int b, int c, Vector2 from, Vector2 to)
    {
        var pa = positions[a];
        var pb = positions[b];
        var pc = positions[c];
        var normal = Vector3.Cross(pb - pa, pc - pa);
        // Where a profile touches the axis, a whole ring falls on one point and one of the two
        // triangles of each cell has no area. It is dropped here, as it has no direction to test.
        if (normal.LengthSquared() < 1e-14f)
        {
            return;
        }

        var middle = (pa + pb + pc) / 3f;
        // The outside of a profile segment is to its right when the profile is walked from the first point to the last with
        // the radius as x and the height as y, for profiles that go bottom-up; the sign of the walk tells which way that is.
        var along = to - from;
        // A wall going up by 0.2 gives (0.2, 0), away from the axis; a base running out by 0.05
        // gives (0, -0.05), down; a lid running back in gives a positive y, up.
        var side = new Vector2(along.Y, -along.X);
        var radial = new Vector3(middle.X, 0f, middle.Z);
        var radialLength = radial.Length();
        // On the axis there is no radial direction and dividing by its length would fail, so just
        // the vertical part is used there.
        var outward = (radialLength > 1e-6f ? radial / radialLength * side.X : Vector3.Zero) + new Vector3(0f, side.Y, 0f);
        // Swapping two corners reverses the winding and with it the normal, so the order in which
        // Lathe passes the corners does not matter.
        if (Vector3.Dot(normal, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    private static Mesh BarrelMesh()
    {
        // The profile is already centred on height 0, so no lift is passed. It starts and ends at
        // radius 0, which closes both ends.
        ReadOnlySpan<Vector2> profile = [new(0f, -0.475f), new(0.3f, -0.475f), new(0.32f, -0.44f), new(0.34f, 0f), new(0.32f, 0.44f), new(0.3f, 0.475f), new(0f, 0.475f)];
        return Lathe(profile, 20, "Explosive Barrel");
    }

    private static Mesh GemMesh()
    {
        const int sides = 8;
        var builder = new MeshBuilder();
        var top = new Vector3(0f, 0.07f, 0f);
        var table = 0.06f;
        var girdle = 0.11f;
        var bottom = new Vector3(0f, -0.13f, 0f);
        for (var s = 0; s < sides; s++)
        {
            var a0 = s / (float)sides * MathF.PI * 2f;
            var a1 = (s + 1) / (float)sides * MathF.PI * 2f;
            var g0 = new Vector3(girdle * MathF.Cos(a0), 0f, girdle * MathF.Sin(a0));
            var g1 = new Vector3(girdle * MathF.Cos(a1), 0f, girdle * MathF.Sin(a1));
            var t0 = new Vector3(table * MathF.Cos(a0), top.Y, table * MathF.Sin(a0));
            var t1 = new Vector3(table * MathF.Cos(a1), top.Y, table * MathF.Sin(a1));
            // Each of the eight sides adds four triangles: a slice of the flat top, two for the
            // sloping face down to the widest ring, and one from there to the bottom tip. The
            // widest ring is at height 0, so the origin lies inside the gem and can be the
            // reference point.
            Fragments.AddOutward(builder, top, t1, t0, Vector3.Zero);
            Fragments.AddOutward(builder, t0, t1, g1, Vector3.Zero);
            Fragments.AddOutward(builder, t0, g1, g0, Vector3.Zero);
            Fragments.AddOutward(builder, g0, g1, bottom, Vector3.Zero);
        }

        return builder.ToMesh("Gem");
    }
}
