using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Dynamics;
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
    /// except shapes of the query's own body. Hits of one query come in the order a walk of the tree meets them.
    /// </summary>
    public static void Overlapping(DynamicTree tree, ReadOnlySpan<BoxQuery> queries, List<BoxHit> hits)
    {
        for (var start = 0; start < queries.Length; start += BatchSize)
        {
            var batch = queries.Slice(start, System.Math.Min(BatchSize, queries.Length - start));
            var first = hits.Count;
            if (!Walk(tree, batch, start, hits))
            {
                hits.RemoveRange(first, hits.Count - first);
                Fallback(tree, batch, start, hits);
            }
        }
    }

    private static bool Walk(DynamicTree tree, ReadOnlySpan<BoxQuery> batch, int offset, List<BoxHit> hits)
    {
        var root = tree.Root;
        if (root < 0)
        {
            return true;
        }

        var nodes = tree.Nodes;
        var rootMask = Overlapping(nodes[root].ExpandedBox, batch, batch.Length == BatchSize ? ulong.MaxValue : (1UL << batch.Length) - 1);
        if (rootMask == 0)
        {
            return true;
        }

        Span<int> stack = stackalloc int[StackDepth];
        Span<ulong> masks = stackalloc ulong[StackDepth];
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
                    var shapeBox = shape.WorldBoundingBox;
                    var body = shape.RigidBody;
                    for (var bits = mask; bits != 0; bits &= bits - 1)
                    {
                        var index = BitOperations.TrailingZeroCount(bits);
                        ref readonly var query = ref batch[index];
                        if (body != query.Skip && !JBoundingBox.Disjoint(shapeBox, query.Box))
                        {
                            hits.Add(new BoxHit(offset + index, shape));
                        }
                    }
                }

                continue;
            }

            if (count + 2 > StackDepth)
            {
                return false;
            }

            var leftMask = Overlapping(nodes[node.Left].ExpandedBox, batch, mask);
            if (leftMask != 0)
            {
                stack[count] = node.Left;
                masks[count] = leftMask;
                count++;
            }

            var rightMask = Overlapping(nodes[node.Right].ExpandedBox, batch, mask);
            if (rightMask != 0)
            {
                stack[count] = node.Right;
                masks[count] = rightMask;
                count++;
            }
        }

        return true;
    }

    /// <summary>Of the queries in <paramref name="mask"/>, those whose box overlaps the node's box.</summary>
    private static ulong Overlapping(in TreeBox nodeBox, ReadOnlySpan<BoxQuery> batch, ulong mask)
    {
        var nodeMin = nodeBox.VectorMin;
        var nodeMax = nodeBox.VectorMax;
        var result = 0UL;
        for (var bits = mask; bits != 0; bits &= bits - 1)
        {
            var index = BitOperations.TrailingZeroCount(bits);
            ref readonly var query = ref batch[index];
            // Disjoint when on some axis the query ends below the node's start or starts above its end. Which queries overlap which
            // node is close to random, so the bit is set without a branch: a mispredicted one per test would cost more than the test.
            var disjoint = (Vector128.LessThan(query.Max, nodeMin) | Vector128.GreaterThan(query.Min, nodeMax)).ExtractMostSignificantBits();
            result |= (ulong)((disjoint - 1u) >> 31) << index;
        }

        return result;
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
                if (found[j] is ColliderShape shape && shape.RigidBody != batch[i].Skip)
                {
                    hits.Add(new BoxHit(offset + i, shape));
                }
            }
        }
    }

    /// <summary>One query box, and the body whose own shapes it does not report.</summary>
    public readonly struct BoxQuery
    {
        public BoxQuery(in JBoundingBox box, RigidBody? skip)
        {
            Box = box;
            Skip = skip;
            // The fourth lanes are unbounded so that whatever the tree keeps there never decides a test.
            Min = Vector128.Create(box.Min.X, box.Min.Y, box.Min.Z, float.NegativeInfinity);
            Max = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, float.PositiveInfinity);
        }

        public Vector128<float> Min { get; }

        public Vector128<float> Max { get; }

        public JBoundingBox Box { get; }

        public RigidBody? Skip { get; }
    }

    /// <summary>A shape found by the query at <see cref="Query"/> (its index in the span of queries).</summary>
    public readonly record struct BoxHit(int Query, ColliderShape Shape);
}
