/*
 * Each piece method scales and places shared primitives with matrices and hands them to Add, which
 * gets the builder for that surface and tint from Batch; grass fills its batch directly, and
 * ground shadows collect in a builder of their own. Nothing reaches a scene until Build walks the
 * batches in the order they were first used and gives each filled one a mesh and a renderer, so
 * place everything first. Variation comes from the Random the caller passes in, so with a fixed
 * seed, adding or reordering a draw changes whatever is placed after it.
 */
using System.Numerics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Color = Fletch.Platform.Math.Color;

namespace Content;

/// <summary>
/// The shared pieces sets are dressed with (grass clumps, stones, bushes, trees, pines, fences, hay, houses, battlements,
/// containers, layered rock, distant hills), each added into batches of one surface and colour so that a whole level's
/// dressing draws in a handful of calls. <see cref="Build"/> turns the batches into renderers that cast no blob shadow (their
/// own soft shadows are part of the kit) and collide with nothing.
/// </summary>
internal sealed class DressingKit
{
    // Below the 16-bit index limit with room for the piece being added.
    private const int MaxBatchVertices = 60000;

    /// <summary>
    /// Created on first use and shared by all kits. Apart from the thin Blade, each primitive
    /// measures one unit along its axes, so a scale is also the finished size: Post has radius 0.5,
    /// and scaling it by 0.3 gives a trunk 0.3 thick.
    /// </summary>
    private static readonly Lazy<Mesh> Blade = new(() => Primitives.Cone(0.035f, 1f, 3, "Blade"));
    private static readonly Lazy<Mesh> Pebble = new(() => Primitives.Sphere(0.5f, 7, 4, "Pebble"));
    private static readonly Lazy<Mesh> Puff = new(() => Primitives.Sphere(0.5f, 10, 7, "Puff"));
    private static readonly Lazy<Mesh> Block = new(() => Primitives.Box(Vector3.One, "Block"));
    private static readonly Lazy<Mesh> Post = new(() => Primitives.Cylinder(0.5f, 1f, 8, name: "Post"));
    private static readonly Lazy<Mesh> Drum = new(() => Primitives.Cylinder(0.5f, 1f, 14, name: "Drum"));
    private static readonly Lazy<Mesh> Spike = new(() => Primitives.Cone(0.5f, 1f, 9, "Spike"));
    private static readonly Lazy<Mesh> Hill = new(() => Primitives.Sphere(0.5f, 16, 8, "Hill"));
    private static readonly Lazy<Mesh> Shade = new(() => Primitives.Quad(1f, 1f, "Shade"));
    /// <summary>
    /// The disc texture is white and brings only the soft edge; the black colour and its alpha of
    /// 0.42 set how dark a shadow gets.
    /// </summary>
    private static readonly Lazy<Material> ShadeMaterial = new(() => new Material("Dressing Shadow")
    {
        Color = new Color(0f, 0f, 0f, 0.42f),
        MainTexture = TextureFactory.Disc(64, Color.White, softness: 1f),
        Transparency = Transparency.AlphaBlend,
        Unlit = true,
        RenderQueueOffset = -10,
    });

    /// <summary>
    /// The key holds the exact colour, so two tints that differ slightly end up in separate batches
    /// with separate renderers. A key has several builders once its first one is full.
    /// </summary>
    private readonly Dictionary<(string Surface, Color Tint), List<MeshBuilder>> _batches = new();
    /// <summary>
    /// Keys in the order of first use, kept beside the dictionary because a dictionary does not
    /// promise an enumeration order. Batch adds to both together.
    /// </summary>
    private readonly List<(string Surface, Color Tint)> _order = new();
    private readonly MeshBuilder _shadows = new();

    /// <summary>
    /// Passed through Shaded before use, so this one colour leads to as many as three leaf batches.
    /// </summary>
    public Color Foliage { get; init; } = new(0.36f, 0.58f, 0.27f);

    public Color GrassTint { get; init; } = new(0.42f, 0.66f, 0.3f);

    public Color BarkTint { get; init; } = new(0.42f, 0.3f, 0.2f);

    public Color StoneTint { get; init; } = new(0.6f, 0.6f, 0.58f);

    public void GrassClump(Vector3 at, float size, Random random)
    {
        // Fetched once for the whole clump, so the default allowance of 200 vertices in Batch has
        // to cover all three to five blades.
        var builder = Batch(Surfaces.Plain, GrassTint);
        var blades = 3 + random.Next(3);
        for (var i = 0; i < blades; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var lean = 0.15f + random.NextSingle() * 0.35f;
            var height = size * (0.6f + random.NextSingle() * 0.6f);
            var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * size * 0.18f;
            // Matrices apply from left to right. The blade is lifted by half its height before it
            // leans, so it pivots on its root; leaning first would swing it about its middle and
            // push the root off the ground.
            var transform = Matrix4x4.CreateScale(1f + size, height, 1f + size) * Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f)
                * Matrix4x4.CreateRotationX(lean * MathF.Cos(angle)) * Matrix4x4.CreateRotationZ(-lean * MathF.Sin(angle))
                * Matrix4x4.CreateTranslation(at + offset);
            builder.AddMesh(Blade.Value, transform);
        }
    }

    public void Stone(Vector3 at, float size, Random random, Color? tint = null, string surface = Surfaces.Rock)
    {
        var scale = new Vector3(size * (0.8f + random.NextSingle() * 0.6f), size * (0.45f + random.NextSingle() * 0.3f), size * (0.8f + random.NextSingle() * 0.5f));
        // The centre is raised by only 0.3 of the height, while half would rest the stone on the
        // ground, so a fifth of it is buried: a stone 0.6 tall has its centre at 0.18 and reaches
        // 0.12 below.
        Add(surface, tint ?? StoneTint, Pebble.Value, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(random.NextSingle() * MathF.Tau) * Matrix4x4.CreateTranslation(at + new Vector3(0f, scale.Y * 0.3f, 0f)));
    }

    public void Bush(Vector3 at, float size, Random random)
    {
        var puffs = 3 + random.Next(2);
        for (var i = 0; i < puffs; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var r = size * (0.55f + random.NextSingle() * 0.35f);
            var offset = new Vector3(MathF.Cos(angle) * size * 0.35f, r * 0.8f, MathF.Sin(angle) * size * 0.35f);
            // The puff is 1.7 r tall and centred 0.8 r up, so its underside dips 0.05 r into the
            // ground and leaves no gap. Each puff draws its own shade, so one bush can spread over
            // several batches.
            Add(Surfaces.Leaves, Shaded(Foliage, random), Puff.Value, Matrix4x4.CreateScale(r * 2f, r * 1.7f, r * 2f) * Matrix4x4.CreateTranslation(at + offset));
        }

        ShadowUnder(at, size * 1.6f);
    }

    public void Tree(Vector3 at, float height, Random random)
    {
        var trunk = height * 0.45f;
        Add(Surfaces.Bark, BarkTint, Post.Value, Matrix4x4.CreateScale(height * 0.07f, trunk, height * 0.07f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, trunk * 0.5f, 0f)));
        var crowns = 3 + random.Next(2);
        for (var i = 0; i < crowns; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var r = height * (0.22f + random.NextSingle() * 0.1f);
            // Each crown sits higher than the last by 0.35 of its own radius, and the first starts
            // 0.6 r above the trunk's top, so it still swallows the trunk's end. The height is
            // therefore nominal: depending on the draws, a tree tops out at roughly 0.96 to 1.3
            // times it.
            var offset = new Vector3(MathF.Cos(angle) * height * 0.12f, trunk + r * (0.6f + i * 0.35f), MathF.Sin(angle) * height * 0.12f);
            Add(Surfaces.Leaves, Shaded(Foliage, random), Puff.Value, Matrix4x4.CreateScale(r * 2f) * Matrix4x4.CreateTranslation(at + offset));
        }

        ShadowUnder(at, height * 0.55f);
    }

    public void Pine(Vector3 at, float height, Random random, bool snowy)
    {
        var needles = new Color(0.2f, 0.4f, 0.28f);
        Add(Surfaces.Bark, BarkTint, Post.Value, Matrix4x4.CreateScale(height * 0.06f, height * 0.3f, height * 0.06f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, height * 0.15f, 0f)));
        const int tiers = 4;
        for (var i = 0; i < tiers; i++)
        {
            // The values run 0, 0.25, 0.5, 0.75. For a pine 10 high the radii shrink from 3.2 to
            // 1.7 and the tiers start at 2, 3.4, 4.75 and 6.1; each is 3.6 tall, so they overlap
            // and the tip ends near 9.7.
            var t = i / (float)tiers;
            var radius = height * (0.32f - t * 0.2f);
            var tier = height * 0.36f;
            var y = height * (0.2f + t * 0.55f) + tier * 0.5f;
            var turn = Matrix4x4.CreateRotationY(random.NextSingle() * MathF.Tau);
            Add(Surfaces.Leaves, Shaded(needles, random), Spike.Value, Matrix4x4.CreateScale(radius * 2f, tier, radius * 2f) * turn * Matrix4x4.CreateTranslation(at + new Vector3(0f, y, 0f)));
            if (snowy)
            {
                // A cap of snow on each tier's upper half.
                Add(Surfaces.Snow, new Color(0.95f, 0.97f, 1f), Spike.Value, Matrix4x4.CreateScale(radius * 1.15f, tier * 0.52f, radius * 1.15f) * turn * Matrix4x4.CreateTranslation(at + new Vector3(0f, y + tier * 0.25f, 0f)));
            }
        }

        ShadowUnder(at, height * 0.4f);
    }

    /// <summary>A post-and-rail fence from <paramref name="from"/> to <paramref name="to"/> on the ground.</summary>
    public void Fence(Vector3 from, Vector3 to, Color tint)
    {
        var span = to - from;
        var length = span.Length();
        // Too short for a fence, so nothing is added. Past this point the length is positive,
        // which gives at least two posts and a divisor of at least one below.
        if (length < 0.5f)
        {
            return;
        }

        // Atan2 takes X before Z because a yaw of zero looks along +Z, the axis the rails are
        // stretched on. The turn is about the vertical only, so both ends are expected at the same
        // height.
        var yaw = MathF.Atan2(span.X, span.Z);
        // Rounding up keeps the gap at 2.2 or less, and one more post closes the far end: a length
        // of 5 gives 3 gaps and 4 posts, about 1.67 apart.
        var posts = System.Math.Max(2, (int)MathF.Ceiling(length / 2.2f) + 1);
        for (var i = 0; i < posts; i++)
        {
            var at = Vector3.Lerp(from, to, i / (float)(posts - 1));
            Add(Surfaces.Wood, tint, Block.Value, Matrix4x4.CreateScale(0.12f, 1.15f, 0.12f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.575f, 0f)));
        }

        var middle = (from + to) * 0.5f;
        foreach (var height in new[] { 0.45f, 0.9f })
        {
            Add(Surfaces.Wood, tint, Block.Value, Matrix4x4.CreateScale(0.05f, 0.12f, length) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(middle + new Vector3(0f, height, 0f)));
        }
    }

    public void HayBale(Vector3 at, Random random)
    {
        var straw = new Color(0.88f, 0.74f, 0.4f);
        if (random.Next(2) == 0)
        {
            // A round bale on its side.
            var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateRotationY(random.NextSingle() * MathF.Tau);
            // The drum stands upright by default, so it is tipped about Z before the random yaw.
            // Its diameter is 1.5, hence the centre at 0.75 to rest on the ground.
            Add(Surfaces.Plain, straw, Drum.Value, Matrix4x4.CreateScale(1.5f, 1.3f, 1.5f) * turn * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.75f, 0f)));
        }
        else
        {
            var turn = Matrix4x4.CreateRotationY(random.NextSingle() * MathF.Tau);
            Add(Surfaces.Plain, straw, Block.Value, Matrix4x4.CreateScale(1.2f, 0.55f, 0.6f) * turn * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.275f, 0f)));
            // The offset comes before the turn, so the three bales rotate as one pile. They are
            // 0.6 deep and set 0.62 apart, and the third lies one bale higher at 0.31, across the
            // joint.
            Add(Surfaces.Plain, straw, Block.Value, Matrix4x4.CreateScale(1.2f, 0.55f, 0.6f) * Matrix4x4.CreateTranslation(0f, 0f, 0.62f) * turn * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.275f, 0f)));
            Add(Surfaces.Plain, straw, Block.Value, Matrix4x4.CreateScale(1.2f, 0.55f, 0.6f) * Matrix4x4.CreateTranslation(0f, 0.55f, 0.31f) * turn * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.275f, 0f)));
        }

        ShadowUnder(at, 1.4f);
    }

    /// <summary>A house: walls, a pitched roof, windows, a door and a chimney, facing along <paramref name="yaw"/> (radians).</summary>
    public void House(Vector3 at, float yaw, Vector3 size, Color walls, Color roof, Random random)
    {
        var turn = Matrix4x4.CreateRotationY(yaw);
        // Offsets are in the house's own frame, with the origin at the middle of the floor, X
        // along the long side and the front at -Z. Scaling comes first so that it does not stretch
        // the offset.
        Matrix4x4 Place(Vector3 scale, Vector3 offset) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset) * turn * Matrix4x4.CreateTranslation(at);
        Add(random.Next(3) == 0 ? Surfaces.Brick : Surfaces.Plaster, walls, Block.Value, Place(size, new Vector3(0f, size.Y * 0.5f, 0f)));
        // The roof: two slabs leaning together over the long side, and a gable triangle at each end.
        var rise = size.Z * 0.42f;
        // The rise is a fixed share of the depth, so the pitch is about 40 degrees at any size. A
        // depth of 6 gives a rise of 2.52 and a sloping length of 3.92, to which the slab adds
        // 0.45 for the eaves.
        var slope = MathF.Atan2(rise, size.Z * 0.5f);
        var slab = new Vector3(size.X + 0.6f, 0.16f, MathF.Sqrt(rise * rise + size.Z * size.Z * 0.25f) + 0.45f);
        for (var side = -1; side <= 1; side += 2)
        {
            // The slab's middle goes halfway up the rise and a quarter of the depth out.
            // Multiplying the angle by the side tips each outer edge down; with one sign for both,
            // the slabs would lie parallel instead of meeting at the ridge.
            var transform = Matrix4x4.CreateScale(slab) * Matrix4x4.CreateRotationX(side * slope)
                * Matrix4x4.CreateTranslation(0f, size.Y + rise * 0.5f, side * size.Z * 0.25f) * turn * Matrix4x4.CreateTranslation(at);
            Add(Surfaces.Wood, roof, Block.Value, transform);
        }

        for (var end = -1; end <= 1; end += 2)
        {
            // A gable: a box turned 45° about X and squashed into the triangle under the roof.
            var gable = Matrix4x4.CreateScale(0.2f, 0.7071f, 0.7071f) * Matrix4x4.CreateRotationX(MathF.PI / 4f)
                * Matrix4x4.CreateScale(1f, rise, size.Z * 0.5f) * Matrix4x4.CreateTranslation(end * (size.X * 0.5f - 0.12f), size.Y, 0f) * turn * Matrix4x4.CreateTranslation(at);
            Add(Surfaces.Plaster, walls, Block.Value, gable);
        }

        Add(Surfaces.Brick, new Color(0.6f, 0.35f, 0.28f), Block.Value, Place(new Vector3(0.6f, 1.6f, 0.6f), new Vector3(size.X * 0.28f, size.Y + rise * 0.9f, size.Z * 0.18f)));
        var glass = new Color(0.22f, 0.3f, 0.42f);
        var frame = new Color(0.92f, 0.9f, 0.84f);
        // One slot per 2.6 of width, and at least one. A house 8 wide gets three, centred at
        // -2.67, 0 and 2.67.
        var windows = System.Math.Max(1, (int)(size.X / 2.6f));
        for (var i = 0; i < windows; i++)
        {
            var x = (i + 0.5f) / windows * size.X - size.X * 0.5f;
            // The middle slot becomes the door on the front, and skipping the rest leaves the back
            // wall blank there too. A house with a single slot keeps its window and gets no door.
            if (windows > 1 && i == windows / 2)
            {
                Add(Surfaces.Wood, new Color(0.45f, 0.28f, 0.16f), Block.Value, Place(new Vector3(1f, 2f, 0.12f), new Vector3(x, 1f, -size.Z * 0.5f)));
                continue;
            }

            for (var face = -1; face <= 1; face += 2)
            {
                Add(Surfaces.Plain, frame, Block.Value, Place(new Vector3(1.1f, 1.1f, 0.1f), new Vector3(x, size.Y * 0.55f, face * size.Z * 0.5f)));
                // The glass is smaller than the frame but thicker, 0.14 against 0.1, so it stands
                // out in front of it; at equal thickness the two faces would coincide and flicker.
                Add(Surfaces.Plain, glass, Block.Value, Place(new Vector3(0.9f, 0.9f, 0.14f), new Vector3(x, size.Y * 0.55f, face * size.Z * 0.5f)));
            }
        }
    }

    /// <summary>A stretch of castle wall with battlements, from <paramref name="from"/> to <paramref name="to"/>, towers at both ends.</summary>
    public void Battlement(Vector3 from, Vector3 to, float height, Color tint)
    {
        var span = to - from;
        var length = span.Length();
        var yaw = MathF.Atan2(span.X, span.Z);
        var turn = Matrix4x4.CreateRotationY(yaw);
        var middle = (from + to) * 0.5f;
        Add(Surfaces.Stone, tint, Block.Value, Matrix4x4.CreateScale(1.6f, height, length) * turn * Matrix4x4.CreateTranslation(middle + new Vector3(0f, height * 0.5f, 0f)));
        // A stretch shorter than 1.6 gets no merlons, and the loop that divides by this count is
        // then not entered. A length of 10 gives 6, spaced 1.67 apart with gaps of about 0.87.
        var merlons = (int)(length / 1.6f);
        for (var i = 0; i < merlons; i++)
        {
            var along = (i + 0.5f) / merlons * length - length * 0.5f;
            Add(Surfaces.Stone, tint, Block.Value, Matrix4x4.CreateScale(1.7f, 0.9f, 0.8f) * Matrix4x4.CreateTranslation(0f, height + 0.45f, along) * turn * Matrix4x4.CreateTranslation(middle));
        }

        foreach (var end in new[] { from, to })
        {
            Add(Surfaces.Stone, tint, Drum.Value, Matrix4x4.CreateScale(3.4f, height + 2.5f, 3.4f) * Matrix4x4.CreateTranslation(end + new Vector3(0f, (height + 2.5f) * 0.5f, 0f)));
            for (var k = 0; k < 8; k++)
            {
                var angle = k / 8f * MathF.Tau;
                // Eight blocks, 45 degrees apart, each turned to face outwards. Their bases meet
                // the drum's top at height + 2.5, and the cone added next starts at height + 3, so
                // it covers their upper 0.3.
                Add(Surfaces.Stone, tint, Block.Value, Matrix4x4.CreateScale(0.8f, 0.8f, 0.6f) * Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(end + new Vector3(MathF.Sin(angle) * 1.5f, height + 2.9f, MathF.Cos(angle) * 1.5f)));
            }

            Add(Surfaces.Plain, new Color(0.55f, 0.2f, 0.2f), Spike.Value, Matrix4x4.CreateScale(3.8f, 2.4f, 3.8f) * Matrix4x4.CreateTranslation(end + new Vector3(0f, height + 4.2f, 0f)));
        }
    }

    /// <summary>Shipping containers, a stack of <paramref name="high"/> at one spot, each its own colour.</summary>
    public void Containers(Vector3 at, float yaw, int high, Random random)
    {
        Color[] colours = [new(0.72f, 0.22f, 0.16f), new(0.18f, 0.38f, 0.62f), new(0.25f, 0.5f, 0.3f), new(0.85f, 0.6f, 0.18f), new(0.55f, 0.56f, 0.58f)];
        for (var level = 0; level < high; level++)
        {
            var tint = colours[random.Next(colours.Length)];
            // Each container is turned by up to 0.04 radians either way, so a stack does not look
            // machine-aligned. The centres stay in one column, 2.6 apart, which matches the box
            // height and leaves no gaps.
            var turn = Matrix4x4.CreateRotationY(yaw + (random.NextSingle() - 0.5f) * 0.08f);
            var centre = at + new Vector3(0f, 1.3f + level * 2.6f, 0f);
            Add(Surfaces.Metal, tint, Block.Value, Matrix4x4.CreateScale(2.44f, 2.6f, 6.06f) * turn * Matrix4x4.CreateTranslation(centre));
            // Corner posts and end doors, a shade darker.
            var dark = new Color(tint.R * 0.6f, tint.G * 0.6f, tint.B * 0.6f);
            for (var end = -1; end <= 1; end += 2)
            {
                // One slab at each end, centred on the end face and slightly larger than the box's
                // section, so its edges show as a rim and do not share a plane with the sides.
                Add(Surfaces.Plain, dark, Block.Value, Matrix4x4.CreateScale(2.5f, 2.62f, 0.12f) * Matrix4x4.CreateTranslation(0f, 0f, end * 3.03f) * turn * Matrix4x4.CreateTranslation(centre));
            }
        }

        ShadowUnder(at, 4.5f);
    }

    /// <summary>A mesa of rock in layers, each narrower and turned a little from the one below.</summary>
    public void Mesa(Vector3 at, float width, float height, Color tint, Random random)
    {
        var layers = 3 + random.Next(3);
        var y = 0f;
        var yaw = random.NextSingle() * MathF.Tau;
        for (var i = 0; i < layers; i++)
        {
            // Each layer takes its even share times 0.7 to 1.3, so the total only approximates the
            // height: 9 in three layers can come to anything from 6.3 to 11.7. Summing the real
            // thicknesses in y keeps the layers touching.
            var layer = height / layers * (0.7f + random.NextSingle() * 0.6f);
            // The width drops by 12% of the base per layer, before a jitter of up to 10% either
            // way.
            var w = width * (1f - i * 0.12f) * (0.9f + random.NextSingle() * 0.2f);
            Add(Surfaces.Rock, Shaded(tint, random), Block.Value,
                Matrix4x4.CreateScale(w, layer, w * (0.6f + random.NextSingle() * 0.3f)) * Matrix4x4.CreateRotationY(yaw + (random.NextSingle() - 0.5f) * 0.5f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, y + layer * 0.5f, 0f)));
            y += layer;
        }
    }

    /// <summary>A low, wide mound far off: a hill, a snowy mountain or a dune line on the horizon.</summary>
    public void DistantHill(Vector3 at, Vector3 size, Color tint, string surface, bool peak)
    {
        // The cone is lifted to stand on its base, while the sphere stays centred on the point
        // with its lower half buried. A size of 20 in Y therefore shows a peak 20 high but a mound
        // only 10 high.
        Add(surface, tint, peak ? Spike.Value : Hill.Value, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at + new Vector3(0f, peak ? size.Y * 0.5f : 0f, 0f)));
    }

    /// <summary>A big plain building far off (sheds and warehouses round a yard), with a shallow roof.</summary>
    public void DistantBlock(Vector3 at, float yaw, Vector3 size, Color tint, string surface)
    {
        var turn = Matrix4x4.CreateRotationY(yaw);
        Add(surface, tint, Block.Value, Matrix4x4.CreateScale(size) * turn * Matrix4x4.CreateTranslation(at + new Vector3(0f, size.Y * 0.5f, 0f)));
        var dark = new Color(tint.R * 0.7f, tint.G * 0.7f, tint.B * 0.72f);
        // The roof overhangs by 0.4 on each side, and its centre is half its thickness above the
        // walls, so it rests on them.
        Add(Surfaces.Plain, dark, Block.Value, Matrix4x4.CreateScale(size.X + 0.8f, 0.6f, size.Z + 0.8f) * turn * Matrix4x4.CreateTranslation(at + new Vector3(0f, size.Y + 0.3f, 0f)));
    }

    /// <summary>Makes one renderer per batch under <paramref name="scene"/>; returns how many.</summary>
    public int Build(Scene scene)
    {
        // Call this once, after the last piece: nothing here empties the batches. The returned
        // count includes the shadow renderer.
        var root = scene.CreateObject("Dressing");
        var count = 0;
        foreach (var key in _order)
        {
            // Made once per key, so the overflow meshes of a full batch share their material.
            var material = Surfaces.Create(key.Surface, key.Tint, "Dressing " + key.Surface);
            foreach (var builder in _batches[key])
            {
                // The first builder of a key stays empty when its very first piece is larger than
                // the limit, because Batch then opens a second one.
                if (builder.VertexCount == 0)
                {
                    continue;
                }

                var mesh = Surfaces.MetreUvs(builder.ToMesh("Dressing " + key.Surface), Surfaces.TileMetres(key.Surface));
                var part = root.AddChild("Dressing " + key.Surface);
                part.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material, CastShadow = false });
                count++;
            }
        }

        if (_shadows.VertexCount > 0)
        {
            var shadows = root.AddChild("Dressing Shadows");
            shadows.AddComponent(new MeshRenderer { Mesh = _shadows.ToMesh("Dressing Shadows"), SharedMaterial = ShadeMaterial.Value, CastShadow = false });
            count++;
        }

        return count;
    }

    // A soft dark disc on the ground, all of them in one transparent batch.
    private void ShadowUnder(Vector3 at, float radius)
    {
        // The disc is scaled while upright, then tipped flat. The height of the point is ignored:
        // shadows lie at 0.02, just above ground at zero, so that the two surfaces do not flicker.
        _shadows.AddMesh(Shade.Value, Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(new Vector3(at.X, 0.02f, at.Z)));
    }

    private static Color Shaded(Color tint, Random random)
    {
        // Three shades per colour keep the batches few while crowns still differ.
        var shade = 0.85f + random.Next(3) * 0.12f;
        return new Color(tint.R * shade, tint.G * shade, tint.B * shade);
    }

    /// <summary>
    /// Passes the real vertex count, so a piece moves whole to the next builder rather than being
    /// split.
    /// </summary>
    private void Add(string surface, Color tint, Mesh mesh, Matrix4x4 transform) => Batch(surface, tint, mesh.VertexCount).AddMesh(mesh, transform);

    /// <summary>
    /// Callers must add no more vertices to the returned builder than they announced, since the
    /// limit is checked only here.
    /// </summary>
    private MeshBuilder Batch(string surface, Color tint, int adding = 200)
    {
        var key = (surface, tint);
        if (!_batches.TryGetValue(key, out var list))
        {
            list = new List<MeshBuilder> { new() };
            _batches.Add(key, list);
            _order.Add(key);
        }

        var last = list[^1];
        // With 59,900 vertices in the last builder, a piece of 80 still fits while one of 150
        // opens a new builder. Earlier builders are not revisited, and a piece over the limit on
        // its own still goes whole into a fresh one.
        if (last.VertexCount + adding > MaxBatchVertices)
        {
            last = new MeshBuilder();
            list.Add(last);
        }

        return last;
    }
}
