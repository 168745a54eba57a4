/*
 * Fills the surroundings of a level with scenery chosen by its set name, using random draws that
 * repeat for the same level number. Build first turns the level into a Clearance, a flat map of
 * lines and discs to keep open, then scatters pieces through a DressingKit, asking Clearance.Free
 * before placing each one. Scatter and Fences supply the candidate spots, and Horizon adds the
 * skyline without asking Clearance. One Random runs through all of it, so the order of the draws
 * is part of the result: adding, removing or moving one changes everything placed after it.
 */
using System.Numerics;
using Fletch.Platform.Scene;
using Color = Fletch.Platform.Math.Color;

namespace Content;

/// <summary>
/// Lays a level's set round its play area: grass, stones and bushes near the route, the set's own pieces further out
/// (fences and hay, layered rock, pines, houses, battlements, containers) and hills on the horizon. Nothing is placed on the
/// paths, between a stop and its enemies, or inside the level's boxes, so the dressing never hides a target or a route; it
/// has no colliders, so arrows and bodies pass through as if it were not there. The same level always gets the same dressing.
/// </summary>
internal static class SetDressing
{
    /// <summary>
    /// The kit receives the scene only in the last call, once every piece has been handed to it,
    /// and that call's result is returned unchanged.
    /// </summary>
    public static int Build(Scene scene, LevelData level, int number)
    {
        // The seed depends on the level number alone, for example 7919 * 3 + 17 = 23774 for level
        // 3. Editing the level still changes the outcome, because a refused spot uses up draws
        // that a placed piece would have used differently.
        var random = new Random(7919 * number + 17);
        var clear = new Clearance(level);
        var set = level.Environment.Set;
        var ground = level.Environment.Ground;
        // Grass takes its colour from the ground, darkened least in green so it still stands out:
        // ground (0.4, 0.6, 0.3) gives (0.34, 0.57, 0.24).
        var kit = new DressingKit
        {
            GrassTint = new Color(ground.R * 0.85f, ground.G * 0.95f, ground.B * 0.8f),
            Foliage = set == LevelSets.Canyon ? new Color(0.45f, 0.55f, 0.3f) : new Color(0.32f, 0.55f, 0.25f),
            StoneTint = set switch
            {
                LevelSets.Canyon => new Color(0.75f, 0.5f, 0.36f),
                LevelSets.Snowfield => new Color(0.62f, 0.64f, 0.7f),
                _ => new Color(0.6f, 0.6f, 0.57f),
            },
        };
        var half = level.Environment.GroundSize * 0.5f;
        var centre = clear.Centre;
        // Dressing stops 40 units beyond the play area or 2 units inside the ground's edge,
        // whichever is nearer. With a radius of 25, ground 200 wide gives min(98, 65) = 65, while
        // ground 100 wide gives min(48, 65) = 48.
        var reach = MathF.Min(half - 2f, clear.Radius + 40f);

        // Small things close in, where the player looks.
        var grassy = set is LevelSets.Farm or LevelSets.Village or LevelSets.Fortress;
        // Free tests only the piece's centre point, so each margin must also cover the piece's own
        // half width: 0.8 for a tuft here, up to 14 for a mesa. A larger piece needs a larger
        // margin.
        Scatter(random, centre, 2f, reach, grassy ? 300 : 70, p => clear.Free(p, 0.8f), p => kit.GrassClump(p, 0.28f + random.NextSingle() * 0.2f, random));
        Scatter(random, centre, 2f, reach, 90, p => clear.Free(p, 1.2f), p => kit.Stone(p, 0.2f + random.NextSingle() * 0.5f, random));
        if (set != LevelSets.Snowfield && set != LevelSets.Yard)
        {
            Scatter(random, centre, 4f, reach, set == LevelSets.Canyon ? 10 : 40, p => clear.Free(p, 3f), p => kit.Bush(p, 0.6f + random.NextSingle() * 0.5f, random));
        }

        // A set name that matches no case gets only the small pieces above and the default hills
        // of Horizon.
        switch (set)
        {
            case LevelSets.Farm:
                Scatter(random, centre, 10f, reach, 26, p => clear.Free(p, 7f), p => kit.Tree(p, 5f + random.NextSingle() * 3f, random));
                Scatter(random, centre, 6f, reach, 14, p => clear.Free(p, 3f), p => kit.HayBale(p, random));
                Fences(kit, random, clear, centre, reach, 10, new Color(0.6f, 0.45f, 0.3f));
                break;
            case LevelSets.Canyon:
                // Boulders on top of the small stones already laid: sizes 0.8 to 2.2 instead of
                // 0.2 to 0.7, hence the wider margin.
                Scatter(random, centre, 3f, reach, 30, p => clear.Free(p, 3f), p => kit.Stone(p, 0.8f + random.NextSingle() * 1.4f, random));
                Scatter(random, centre, 18f, reach + 20f, 22, p => clear.Free(p, 14f), p => kit.Mesa(p, 8f + random.NextSingle() * 10f, 8f + random.NextSingle() * 14f, kit.StoneTint, random));
                break;
            case LevelSets.Snowfield:
                Scatter(random, centre, 8f, reach, 60, p => clear.Free(p, 6f), p => kit.Pine(p, 5f + random.NextSingle() * 5f, random, snowy: true));
                // Reuses the stone shape with a near-white tint and the snow surface in place of
                // the kit's grey.
                Scatter(random, centre, 4f, reach, 30, p => clear.Free(p, 3f), p => kit.Stone(p, 1f + random.NextSingle() * 1.5f, random, new Color(0.95f, 0.97f, 1f), Surfaces.Snow));
                break;
            case LevelSets.Village:
                // Atan2 gives the heading from the house to the centre, measured from +Z towards
                // +X, and adding PI turns it to point away from the centre. A house straight out
                // along +Z gets PI + PI, a full turn, the same as yaw 0.
                Scatter(random, centre, 14f, reach, 16, p => clear.Free(p, 11f), p => kit.House(p, MathF.Atan2(centre.X - p.X, centre.Z - p.Z) + MathF.PI, new Vector3(6f + random.NextSingle() * 3f, 3f + random.NextSingle(), 5f + random.NextSingle() * 2f),
                    Pick(random, new Color(0.92f, 0.86f, 0.72f), new Color(0.85f, 0.75f, 0.62f), new Color(0.95f, 0.93f, 0.88f), new Color(0.75f, 0.55f, 0.45f)),
                    Pick(random, new Color(0.62f, 0.25f, 0.2f), new Color(0.35f, 0.3f, 0.32f), new Color(0.5f, 0.32f, 0.2f)), random));
                Scatter(random, centre, 10f, reach, 18, p => clear.Free(p, 7f), p => kit.Tree(p, 5f + random.NextSingle() * 2.5f, random));
                Fences(kit, random, clear, centre, reach, 6, new Color(0.85f, 0.82f, 0.75f));
                break;
            case LevelSets.Fortress:
                // Eight wall runs, one per 45 degrees, each shifted by up to 0.3 radians. A run is
                // the straight chord between two points 0.45 radians apart on the same circle, so
                // at distance 40 it is about 18 long.
                for (var i = 0; i < 8; i++)
                {
                    var angle = i / 8f * MathF.Tau + random.NextSingle() * 0.3f;
                    var distance = reach * (0.75f + random.NextSingle() * 0.25f);
                    var from = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distance;
                    var to = centre + new Vector3(MathF.Cos(angle + 0.45f), 0f, MathF.Sin(angle + 0.45f)) * distance;
                    // Both ends and the middle must be clear. A refused run is not tried
                    // elsewhere, which leaves a gap in the ring.
                    if (clear.Free(from, 10f) && clear.Free(to, 10f) && clear.Free((from + to) * 0.5f, 10f))
                    {
                        kit.Battlement(from, to, 6f + random.NextSingle() * 2f, new Color(0.66f, 0.63f, 0.58f));
                    }
                }

                Scatter(random, centre, 10f, reach, 12, p => clear.Free(p, 7f), p => kit.Tree(p, 5f + random.NextSingle() * 2f, random));
                break;
            case LevelSets.Yard:
                Scatter(random, centre, 12f, reach, 40, p => clear.Free(p, 9f), p =>
                {
                    // Rounding 0 to 4 gives whole quarter turns, so containers line up with the
                    // axes; 0 and 4 are the same facing. The stack argument that follows is 1, 2
                    // or 3.
                    var yaw = MathF.Round(random.NextSingle() * 4f) * MathF.PI / 2f;
                    kit.Containers(p, yaw, 1 + random.Next(3), random);
                });
                break;
        }

        Horizon(kit, random, set, centre, half, level.Environment.Fog);
        return kit.Build(scene);
    }

    // A ring of hills, dunes or peaks just inside the ground's edge, where the fog is thick: a skyline rather than a wall.
    private static void Horizon(DressingKit kit, Random random, string set, Vector3 centre, float half, Color fog)
    {
        const int count = 22;
        var tint = set switch
        {
            LevelSets.Canyon => new Color(0.72f, 0.46f, 0.34f),
            LevelSets.Snowfield => new Color(0.88f, 0.91f, 0.97f),
            LevelSets.Yard => new Color(0.5f, 0.52f, 0.55f),
            _ => new Color(0.32f, 0.48f, 0.3f),
        };
        // Moves the tint a quarter of the way to the fog colour, so the skyline blends with the
        // level's own haze.
        tint = Color.Lerp(tint, fog, 0.25f);
        var surface = set switch
        {
            LevelSets.Canyon => Surfaces.Rock,
            LevelSets.Snowfield => Surfaces.Snow,
            _ => Surfaces.Grass,
        };
        for (var i = 0; i < count; i++)
        {
            // Each piece keeps to its own slot of about 16 degrees and moves only within the first
            // 60 percent of it, so the ring stays evenly filled without looking regular.
            var angle = (i + random.NextSingle() * 0.6f) / count * MathF.Tau;
            // Between 78 and 92 percent of the way to the edge. This distance is all that holds
            // the skyline away from the play area.
            var distance = half * (0.78f + random.NextSingle() * 0.14f);
            var at = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distance;
            var width = 30f + random.NextSingle() * 30f;
            if (set == LevelSets.Yard)
            {
                kit.DistantBlock(at, angle, new Vector3(18f + random.NextSingle() * 14f, 8f + random.NextSingle() * 8f, 24f + random.NextSingle() * 14f), tint, Surfaces.Metal);
                continue;
            }

            // The set is tested first, so only a canyon spends a draw on this choice; about half
            // of its pieces become mesas and the rest fall through to hills.
            if (set == LevelSets.Canyon && random.Next(2) == 0)
            {
                kit.Mesa(at, width * 0.6f, 16f + random.NextSingle() * 18f, tint, random);
                continue;
            }

            var peak = set == LevelSets.Snowfield && random.Next(2) == 0;
            var height = peak ? 18f + random.NextSingle() * 20f : 10f + random.NextSingle() * 12f;
            // Rounded hills pass twice the drawn height, 20 to 44, while peaks pass theirs as
            // drawn, 18 to 38.
            kit.DistantHill(at, new Vector3(width, height * (peak ? 1f : 2f), width * 0.8f), tint, surface, peak);
        }
    }

    private static void Fences(DressingKit kit, Random random, Clearance clear, Vector3 centre, float reach, int runs, Color tint)
    {
        // The attempt limit ends the loop even when no free line exists, so runs is a ceiling and
        // a crowded level gets fewer fences.
        for (var attempt = 0; attempt < runs * 6 && runs > 0; attempt++)
        {
            var from = RandomPoint(random, centre, 8f, reach);
            var angle = random.NextSingle() * MathF.Tau;
            var length = 8f + random.NextSingle() * 10f;
            var to = from + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * length;
            var ok = true;
            // Seven samples along the fence stand in for its whole length. At the longest, 18,
            // they are 3 apart, so no part of the fence is more than 1.5 from a sample and at
            // least 1 unit of the 2.5 margin remains everywhere.
            for (var s = 0; s <= 6 && ok; s++)
            {
                ok = clear.Free(Vector3.Lerp(from, to, s / 6f), 2.5f);
            }

            if (ok)
            {
                kit.Fence(from, to, tint);
                runs--;
            }
        }
    }

    /// <summary>
    /// Tries random spots in the ring and calls place only where free agrees. As with fences, count
    /// is a ceiling, and the attempt limit guarantees an end. The free callbacks make no draws;
    /// place usually does, after the position has been drawn.
    /// </summary>
    private static void Scatter(Random random, Vector3 centre, float inner, float outer, int count, Func<Vector3, bool> free, Action<Vector3> place)
    {
        for (var attempt = 0; attempt < count * 4 && count > 0; attempt++)
        {
            var p = RandomPoint(random, centre, inner, outer);
            if (free(p))
            {
                place(p);
                count--;
            }
        }
    }

    // Uniform over the ring's area, so the far reaches are not starved.
    private static Vector3 RandomPoint(Random random, Vector3 centre, float inner, float outer)
    {
        var angle = random.NextSingle() * MathF.Tau;
        // Area grows with the square of the radius, so the draw is made between the squares and
        // the root taken. For a ring from 2 to 42, a draw of 0.5 gives sqrt(884), about 29.7, not
        // the halfway 22. The value under the root lies between the two squares, so it cannot be
        // negative even if outer is less than inner.
        var r = MathF.Sqrt(inner * inner + random.NextSingle() * (outer * outer - inner * inner));
        return new Vector3(centre.X + MathF.Cos(angle) * r, 0f, centre.Z + MathF.Sin(angle) * r);
    }

    /// <summary>
    /// Needs at least one colour, and costs one draw.
    /// </summary>
    private static Color Pick(Random random, params Color[] colours) => colours[random.Next(colours.Length)];

    // What must stay open: every path leg, every line from a stop to its enemies (and their patrols and jumps), the boxes and the props.
    private sealed class Clearance
    {
        /// <summary>
        /// Lines have no width of their own; only the caller's margin keeps pieces off them.
        /// </summary>
        private readonly List<(Vector2 A, Vector2 B)> _segments = new();
        /// <summary>
        /// Discs carry their own radius, to which the caller's margin is added.
        /// </summary>
        private readonly List<(Vector2 Centre, float Radius)> _discs = new();

        public Clearance(LevelData level)
        {
            // Start reversed so that the first included point sets both corners. The player
            // position is always included, so the box is finite even for a level with no paths or
            // situations; the radius can then be 0.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            // Only points passed here shape Centre and Radius. Jump points, fire points, boxes and
            // decoration are kept clear but do not widen the dressed area.
            void Include(Vector3 p)
            {
                min = Vector2.Min(min, Flat(p));
                max = Vector2.Max(max, Flat(p));
            }

            foreach (var path in level.Paths)
            {
                for (var i = 0; i + 1 < path.Length; i++)
                {
                    _segments.Add((Flat(path[i]), Flat(path[i + 1])));
                    Include(path[i]);
                    Include(path[i + 1]);
                }
            }

            Include(level.PlayerPosition);
            foreach (var situation in level.Situations)
            {
                var stop = Flat(situation.PlayerPosition);
                Include(situation.PlayerPosition);
                _discs.Add((stop, 4.5f));
                foreach (var character in situation.Characters)
                {
                    // The line keeps the view from the stop open, and the disc below keeps pieces
                    // from crowding the character.
                    _segments.Add((stop, Flat(character.Position)));
                    _discs.Add((Flat(character.Position), 2.5f));
                    Include(character.Position);
                    foreach (var jump in character.JumpPoints ?? [])
                    {
                        _segments.Add((stop, Flat(jump)));
                        _discs.Add((Flat(jump), 2f));
                    }
                }

                if (situation.Fire is { } fire)
                {
                    _segments.Add((stop, Flat(fire.SpawnPoint)));
                    foreach (var point in fire.Patrol)
                    {
                        _segments.Add((stop, Flat(point)));
                        _discs.Add((Flat(point), 2f));
                    }
                }
            }

            foreach (var box in level.Geometry)
            {
                // Half the diagonal of the footprint covers the box however it is turned. A 6 by 8
                // box gives 5 + 0.5 = 5.5; height plays no part.
                _discs.Add((Flat(box.Position), 0.5f * MathF.Sqrt(box.Size.X * box.Size.X + box.Size.Z * box.Size.Z) + 0.5f));
            }

            foreach (var shape in level.Decoration)
            {
                _discs.Add((Flat(shape.Position), 0.5f * MathF.Sqrt(shape.Size.X * shape.Size.X + shape.Size.Z * shape.Size.Z) + 0.3f));
            }

            // Props are kept clear along the whole way a moving one travels, with room for its size and its blast.
            foreach (var prop in level.Props)
            {
                // Props smaller than scale 1 still get the full room of 3; scale 2 gets 5.
                var room = 2f * MathF.Max(1f, prop.Scale) + 1f;
                _discs.Add((Flat(prop.Position), room));
                Include(prop.Position);
                var points = prop.Points ?? [];
                for (var i = 0; i < points.Length; i++)
                {
                    _discs.Add((Flat(points[i]), room));
                    if (i > 0)
                    {
                        _segments.Add((Flat(points[i - 1]), Flat(points[i])));
                    }
                }
            }

            var middle = (min + max) * 0.5f;
            // The flat Y is world Z, so it goes back into the third component.
            Centre = new Vector3(middle.X, 0f, middle.Y);
            // Half the diagonal, so the circle holds the whole box: corners (0, 0) and (30, 40)
            // give radius 25.
            Radius = Vector2.Distance(min, max) * 0.5f;
        }

        public Vector3 Centre { get; }

        public float Radius { get; }

        /// <summary>
        /// True when the point, seen from above, is at least margin from each line and from the rim
        /// of each disc. A tree with margin 7 therefore stays 11.5 from a stop, whose disc is 4.5.
        /// </summary>
        public bool Free(Vector3 point, float margin)
        {
            var p = Flat(point);
            foreach (var (a, b) in _segments)
            {
                if (DistanceToSegment(p, a, b) < margin)
                {
                    return false;
                }
            }

            foreach (var (centre, radius) in _discs)
            {
                if (Vector2.Distance(p, centre) < radius + margin)
                {
                    return false;
                }
            }

            return true;
        }

        private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

        private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var lengthSquared = ab.LengthSquared();
            // Clamping holds the nearest point between the ends: for a (0, 0), b (10, 0) and p
            // (14, 3), t falls from 1.4 to 1 and the distance is 5. A segment of almost no length,
            // such as a character standing on the stop, is treated as the point a, which avoids
            // dividing by zero.
            var t = lengthSquared < 1e-6f ? 0f : System.Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
