using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// Many box queries at once, straight over the physics library's broad-phase tree. Every moving arrow and animated bone asks the tree
/// for what lies along its way each step; one walk for up to 64 boxes visits each node once instead of once per box, and keeps its
/// stack on the call stack where the library's own query uses a thread-static collection and an interface call per leaf.
/// </summary>
internal static class TreeQuery
{
    /// <summary>Boxes handled by one walk: one bit each in a mask.</summary>
    public const int BatchSize = 64;

    // Deep enough for any tree a level builds (a balanced tree of a million leaves is 20 deep); deeper ones take the slow path.
    private const int StackDepth = 64;

    /// <summary>
    /// Adds to <paramref name="hits"/> a <see cref="BoxHit"/> for every query box and collider shape whose world box overlaps it,
    /// except shapes of the query's own body and shapes its mover cannot meet (<see cref="BoxQuery.CanMeet"/>). Hits of one query come in the order a walk of the tree meets them.
    /// </summary>
    public static void Overlapping(DynamicTree tree, ReadOnlySpan<BoxQuery> queries, List<BoxHit> hits, Scratch scratch)
    {
        for (var start = 0; start < queries.Length; start += BatchSize)
        {
            var batch = queries.Slice(start, System.Math.Min(BatchSize, queries.Length - start));
            var first = hits.Count;
            if (!Walk(tree, batch, start, hits, scratch))
            {
                hits.RemoveRange(first, hits.Count - first);
                Fallback(tree, batch, start, hits);
            }
        }
    }

    private static bool Walk(DynamicTree tree, ReadOnlySpan<BoxQuery> batch, int offset, List<BoxHit> hits, Scratch scratch)
    {
        var root = tree.Root;
        if (root < 0)
        {
            return true;
        }

        // The batch's boxes side by side, one run of 64 floats per bound (min x, y, z, max x, y, z), so that a node is tested against
        // eight boxes at a time. Lanes past the batch are masked off.
        // Lanes past the batch may hold an earlier walk's boxes; their bits are never in a mask.
        var bounds = scratch.Bounds;
        ref var boxes = ref MemoryMarshal.GetArrayDataReference(bounds);
        // Which queries' movers are triggers, and which are moved statics, for the leaf test below.
        var triggers = 0UL;
        var statics = 0UL;
        for (var i = 0; i < batch.Length; i++)
        {
            ref readonly var query = ref batch[i];
            var box = query.Box;
            bounds[0 * BatchSize + i] = box.Min.X;
            bounds[1 * BatchSize + i] = box.Min.Y;
            bounds[2 * BatchSize + i] = box.Min.Z;
            bounds[3 * BatchSize + i] = box.Max.X;
            bounds[4 * BatchSize + i] = box.Max.Y;
            bounds[5 * BatchSize + i] = box.Max.Z;
            triggers |= query.Trigger ? 1UL << i : 0UL;
            statics |= query.Static ? 1UL << i : 0UL;
        }

        var nodes = tree.Nodes;
        var rootMask = Overlapping(nodes[root].ExpandedBox, ref boxes, batch.Length == BatchSize ? ulong.MaxValue : (1UL << batch.Length) - 1);
        if (rootMask == 0)
        {
            return true;
        }

        var stack = scratch.Stack;
        var masks = scratch.Masks;
        var count = 0;
        stack[0] = root;
        masks[0] = rootMask;
        count++;
        while (count > 0)
        {
            count--;
            ref readonly var node = ref nodes[stack[count]];
            var mask = masks[count];
            var proxy = node.Proxy;
            if (proxy != null)
            {
                if (proxy is ColliderShape shape)
                {
                    // Most leaves are solid bodies that no solver moves (level geometry, the ground, animated bones): only trigger
                    // movers meet those, and a moved static meets no other static. When solid movers reach the leaf that rule goes
                    // first and usually leaves nothing to test; for trigger movers only, the boxes go first, since every mover's walk
                    // ends at its own leaf, which it skips without reading the collider.
                    var reached = mask;
                    var ruled = (mask & ~triggers) != 0;
                    if (ruled)
                    {
                        reached = CanMeet(shape, reached, triggers, statics);
                        if (reached == 0)
                        {
                            continue;
                        }
                    }

                    var shapeBox = shape.WorldBoundingBox;
                    var bodyId = shape.RigidBody?.RigidBodyId ?? 0UL;
                    for (var bits = reached; bits != 0; bits &= bits - 1)
                    {
                        var index = BitOperations.TrailingZeroCount(bits);
                        ref readonly var query = ref batch[index];
                        var queryBox = query.Box;
                        if (bodyId == query.Skip
                            || queryBox.Max.X < shapeBox.Min.X || queryBox.Max.Y < shapeBox.Min.Y || queryBox.Max.Z < shapeBox.Min.Z
                            || queryBox.Min.X > shapeBox.Max.X || queryBox.Min.Y > shapeBox.Max.Y || queryBox.Min.Z > shapeBox.Max.Z)
                        {
                            reached &= ~(1UL << index);
                        }
                    }

                    if (reached != 0 && !ruled)
                    {
                        reached = CanMeet(shape, reached, triggers, statics);
                    }

                    for (var bits = reached; bits != 0; bits &= bits - 1)
                    {
                        hits.Add(new BoxHit(offset + BitOperations.TrailingZeroCount(bits), shape));
                    }
                }

                continue;
            }

            if (count + 2 > StackDepth)
            {
                return false;
            }

            ulong leftMask;
            ulong rightMask;
            if ((mask & (mask - 1)) == 0)
            {
                // Deep in the tree most walks carry one box (each mover's way down to its own leaf): plain compares beat a vector pass.
                var lane = BitOperations.TrailingZeroCount(mask);
                leftMask = Overlaps(nodes[node.Left].ExpandedBox, bounds, lane) ? mask : 0UL;
                rightMask = Overlaps(nodes[node.Right].ExpandedBox, bounds, lane) ? mask : 0UL;
            }
            else
            {
                Overlapping(nodes[node.Left].ExpandedBox, nodes[node.Right].ExpandedBox, ref boxes, mask, out leftMask, out rightMask);
            }

            if (leftMask != 0)
            {
                stack[count] = node.Left;
                masks[count] = leftMask;
                count++;
            }

            if (rightMask != 0)
            {
                stack[count] = node.Right;
                masks[count] = rightMask;
                count++;
            }
        }

        return true;
    }

    /// <summary>Whether query <paramref name="lane"/>'s box overlaps a node's box: the vector test's rule for one box.</summary>
    private static bool Overlaps(in TreeBox node, float[] bounds, int lane) =>
        !(bounds[3 * BatchSize + lane] < node.Min.X || bounds[4 * BatchSize + lane] < node.Min.Y || bounds[5 * BatchSize + lane] < node.Min.Z
            || bounds[0 * BatchSize + lane] > node.Max.X || bounds[1 * BatchSize + lane] > node.Max.Y || bounds[2 * BatchSize + lane] > node.Max.Z);

    /// <summary>Of the queries in <paramref name="mask"/>, those whose mover can meet <paramref name="shape"/> (see <see cref="BoxQuery.CanMeet"/>).</summary>
    private static ulong CanMeet(ColliderShape shape, ulong mask, ulong triggers, ulong statics)
    {
        // The shape's own copy of its collider's state: the leaf's shape is read anyway, its collider and body would be two more.
        if (!shape.IsTrigger && !shape.OnDynamicBody)
        {
            mask &= triggers;
        }

        if (shape.OnStaticCollider)
        {
            mask &= ~statics;
        }

        return mask;
    }

    /// <summary>
    /// Of the queries in <paramref name="mask"/>, those whose box overlaps each of a node's two children, eight at a time: each block of
    /// query bounds is read once for both (disjoint when on some axis the query ends below the child's start or starts above its end;
    /// a NaN bound decides nothing).
    /// </summary>
    private static void Overlapping(in TreeBox a, in TreeBox b, ref float boxes, ulong mask, out ulong inA, out ulong inB)
    {
        var aMinX = Vector256.Create(a.Min.X);
        var aMinY = Vector256.Create(a.Min.Y);
        var aMinZ = Vector256.Create(a.Min.Z);
        var aMaxX = Vector256.Create(a.Max.X);
        var aMaxY = Vector256.Create(a.Max.Y);
        var aMaxZ = Vector256.Create(a.Max.Z);
        var bMinX = Vector256.Create(b.Min.X);
        var bMinY = Vector256.Create(b.Min.Y);
        var bMinZ = Vector256.Create(b.Min.Z);
        var bMaxX = Vector256.Create(b.Max.X);
        var bMaxY = Vector256.Create(b.Max.Y);
        var bMaxZ = Vector256.Create(b.Max.Z);
        var ra = 0UL;
        var rb = 0UL;
        // Only the runs of eight that hold a query still in the mask.
        for (var rest = mask; rest != 0; rest &= ~(0xFFUL << (BitOperations.TrailingZeroCount(rest) & ~7)))
        {
            var lane = BitOperations.TrailingZeroCount(rest) & ~7;

            var qMinX = Vector256.LoadUnsafe(ref boxes, (nuint)(0 * BatchSize + lane));
            var qMinY = Vector256.LoadUnsafe(ref boxes, (nuint)(1 * BatchSize + lane));
            var qMinZ = Vector256.LoadUnsafe(ref boxes, (nuint)(2 * BatchSize + lane));
            var qMaxX = Vector256.LoadUnsafe(ref boxes, (nuint)(3 * BatchSize + lane));
            var qMaxY = Vector256.LoadUnsafe(ref boxes, (nuint)(4 * BatchSize + lane));
            var qMaxZ = Vector256.LoadUnsafe(ref boxes, (nuint)(5 * BatchSize + lane));
            var da = Vector256.LessThan(qMaxX, aMinX) | Vector256.LessThan(qMaxY, aMinY) | Vector256.LessThan(qMaxZ, aMinZ)
                | Vector256.GreaterThan(qMinX, aMaxX) | Vector256.GreaterThan(qMinY, aMaxY) | Vector256.GreaterThan(qMinZ, aMaxZ);
            var db = Vector256.LessThan(qMaxX, bMinX) | Vector256.LessThan(qMaxY, bMinY) | Vector256.LessThan(qMaxZ, bMinZ)
                | Vector256.GreaterThan(qMinX, bMaxX) | Vector256.GreaterThan(qMinY, bMaxY) | Vector256.GreaterThan(qMinZ, bMaxZ);
            ra |= (ulong)(~da.ExtractMostSignificantBits() & 0xFFu) << lane;
            rb |= (ulong)(~db.ExtractMostSignificantBits() & 0xFFu) << lane;
        }

        inA = ra & mask;
        inB = rb & mask;
    }

    /// <summary>Of the queries in <paramref name="mask"/>, those whose box overlaps the node's box, eight at a time.</summary>
    private static ulong Overlapping(in TreeBox nodeBox, ref float boxes, ulong mask)
    {
        var nodeMinX = Vector256.Create(nodeBox.Min.X);
        var nodeMinY = Vector256.Create(nodeBox.Min.Y);
        var nodeMinZ = Vector256.Create(nodeBox.Min.Z);
        var nodeMaxX = Vector256.Create(nodeBox.Max.X);
        var nodeMaxY = Vector256.Create(nodeBox.Max.Y);
        var nodeMaxZ = Vector256.Create(nodeBox.Max.Z);
        var result = 0UL;
        // Only the runs of eight that hold a query still in the mask.
        for (var rest = mask; rest != 0; rest &= ~(0xFFUL << (BitOperations.TrailingZeroCount(rest) & ~7)))
        {
            var lane = BitOperations.TrailingZeroCount(rest) & ~7;

            // Disjoint when on some axis the query ends below the node's start or starts above its end (a NaN bound decides nothing).
            var disjoint = Vector256.LessThan(Vector256.LoadUnsafe(ref boxes, (nuint)(3 * BatchSize + lane)), nodeMinX)
                | Vector256.LessThan(Vector256.LoadUnsafe(ref boxes, (nuint)(4 * BatchSize + lane)), nodeMinY)
                | Vector256.LessThan(Vector256.LoadUnsafe(ref boxes, (nuint)(5 * BatchSize + lane)), nodeMinZ)
                | Vector256.GreaterThan(Vector256.LoadUnsafe(ref boxes, (nuint)(0 * BatchSize + lane)), nodeMaxX)
                | Vector256.GreaterThan(Vector256.LoadUnsafe(ref boxes, (nuint)(1 * BatchSize + lane)), nodeMaxY)
                | Vector256.GreaterThan(Vector256.LoadUnsafe(ref boxes, (nuint)(2 * BatchSize + lane)), nodeMaxZ);
            result |= (ulong)(~disjoint.ExtractMostSignificantBits() & 0xFFu) << lane;
        }

        return result & mask;
    }

    private static void Fallback(DynamicTree tree, ReadOnlySpan<BoxQuery> batch, int offset, List<BoxHit> hits)
    {
        var found = new List<IDynamicTreeProxy>();
        for (var i = 0; i < batch.Length; i++)
        {
            found.Clear();
            tree.Query(found, batch[i].Box);
            for (var j = 0; j < found.Count; j++)
            {
                if (found[j] is ColliderShape shape && (shape.RigidBody?.RigidBodyId ?? 0UL) != batch[i].Skip && batch[i].CanMeet(shape))
                {
                    hits.Add(new BoxHit(offset + i, shape));
                }
            }
        }
    }

    /// <summary>
    /// One query box, the body whose own shapes it does not report, and what moves: a trigger meets everything, a solid meets only
    /// triggers and dynamic bodies, and a moved static meets nothing static.
    /// </summary>
    public readonly struct BoxQuery
    {
        public BoxQuery(in JBoundingBox box, ulong skip, bool trigger, bool isStatic)
        {
            Box = box;
            Skip = skip;
            Trigger = trigger;
            Static = isStatic;
        }

        public JBoundingBox Box { get; }

        /// <summary>The id of the mover's own body (an id rather than the body: a query holds no reference to store).</summary>
        public ulong Skip { get; }

        public bool Trigger { get; }

        public bool Static { get; }

        /// <summary>Whether the mover can touch <paramref name="shape"/> at all (the rule the walk applies to each leaf).</summary>
        public bool CanMeet(ColliderShape shape) =>
            (Trigger || shape.IsTrigger || shape.OnDynamicBody) && !(Static && shape.OnStaticCollider);
    }

    /// <summary>
    /// A walk's working memory, kept by its caller from walk to walk: the stack a walk would otherwise clear on entry (2 KB, every
    /// step). One walk at a time per instance.
    /// </summary>
    public sealed class Scratch
    {
        public float[] Bounds { get; } = new float[6 * BatchSize];

        public int[] Stack { get; } = new int[StackDepth];

        public ulong[] Masks { get; } = new ulong[StackDepth];
    }

    /// <summary>A shape found by the query at <see cref="Query"/> (its index in the span of queries).</summary>
    public readonly record struct BoxHit(int Query, ColliderShape Shape);
}
