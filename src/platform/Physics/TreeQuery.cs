using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fletch.Platform.Physics;

/// <summary>
/// Box queries straight over the physics library's broad-phase tree. Its own query keeps its stack in a thread-static collection and
/// hands every leaf through an interface; an arrow sweep runs one query per arrow per step, and walking the nodes here with a stack
/// on the call stack costs a fraction of that.
/// </summary>
internal static class TreeQuery
{
    // Deep enough for any tree a level builds (a balanced tree of a million leaves is 20 deep); deeper ones take the slow path.
    private const int StackDepth = 64;

    /// <summary>
    /// Adds to <paramref name="hits"/> every collider shape whose world box overlaps <paramref name="box"/>, except the shapes of
    /// <paramref name="skipBody"/>. Falls back to the library's own query if the tree is deeper than the local stack allows.
    /// </summary>
    public static void Overlapping(DynamicTree tree, in JBoundingBox box, Jitter2.Dynamics.RigidBody? skipBody, List<ColliderShape> hits)
    {
        var root = tree.Root;
        if (root < 0)
        {
            return;
        }

        var nodes = tree.Nodes;
        // The fourth lanes are unbounded so that whatever the tree keeps there never decides a test.
        var min = Vector128.Create(box.Min.X, box.Min.Y, box.Min.Z, float.NegativeInfinity);
        var max = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, float.PositiveInfinity);
        var first = hits.Count;
        if (Disjoint(nodes[root].ExpandedBox, min, max))
        {
            return;
        }

        Span<int> stack = stackalloc int[StackDepth];
        var count = 0;
        stack[count++] = root;
        while (count > 0)
        {
            ref readonly var node = ref nodes[stack[--count]];
            var proxy = node.Proxy;
            if (proxy != null)
            {
                if (proxy is ColliderShape shape && shape.RigidBody != skipBody && !JBoundingBox.Disjoint(shape.WorldBoundingBox, box))
                {
                    hits.Add(shape);
                }

                continue;
            }

            if (count + 2 > StackDepth)
            {
                Fallback(tree, box, skipBody, hits, first);
                return;
            }

            // Children are tested before they are pushed, so a rejected one costs no trip through the stack.
            var left = node.Left;
            var right = node.Right;
            if (!Disjoint(nodes[left].ExpandedBox, min, max))
            {
                stack[count++] = left;
            }

            if (!Disjoint(nodes[right].ExpandedBox, min, max))
            {
                stack[count++] = right;
            }
        }
    }

    /// <summary>True when on some axis the query box ends below the node's box or starts above it.</summary>
    private static bool Disjoint(in TreeBox nodeBox, Vector128<float> min, Vector128<float> max) =>
        (Vector128.LessThan(max, nodeBox.VectorMin) | Vector128.GreaterThan(min, nodeBox.VectorMax)) != Vector128<float>.Zero;

    private static void Fallback(DynamicTree tree, in JBoundingBox box, Jitter2.Dynamics.RigidBody? skipBody, List<ColliderShape> hits, int first)
    {
        hits.RemoveRange(first, hits.Count - first);
        var all = new List<IDynamicTreeProxy>();
        tree.Query(all, box);
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is ColliderShape shape && shape.RigidBody != skipBody)
            {
                hits.Add(shape);
            }
        }
    }
}
