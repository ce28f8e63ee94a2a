using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// A box query of Jitter2's tree, walked here: the same tests on the same nodes as the tree's own query (an inner
/// node's children by their expanded boxes, a leaf by its proxy's box), pushed and taken in the same order, so the
/// same hits in the same order, but with a stack of our own in place of a call per node to push and pop.
/// </summary>
internal static class TreeWalk
{
    public static void Query<TSink>(DynamicTree tree, ref int[] stack, ref TSink sink, in JBoundingBox box)
        where TSink : struct, ISink<IDynamicTreeProxy>
    {
        var root = tree.Root;
        if (root == -1)
        {
            return;
        }

        var nodes = tree.Nodes;
        var min = Vector128.Create(box.Min.X, box.Min.Y, box.Min.Z, 0f);
        var max = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, 0f);
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.Proxy is { } proxy)
            {
                if (!JBoundingBox.Disjoint(proxy.WorldBoundingBox, box))
                {
                    sink.Add(proxy);
                }

                continue;
            }

            if (top + 2 > stack.Length)
            {
                Array.Resize(ref stack, stack.Length * 2);
            }

            if (!Apart(nodes[node.Left].ExpandedBox, min, max))
            {
                stack[top++] = node.Left;
            }

            if (!Apart(nodes[node.Right].ExpandedBox, min, max))
            {
                stack[top++] = node.Right;
            }
        }
    }

    // The tree's own test of a node's box against the query's, all four lanes: apart when the box ends before the
    // query starts or starts after it ends on any axis.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Apart(in TreeBox node, Vector128<float> min, Vector128<float> max)
    {
        ref var box = ref Unsafe.AsRef(in node);
        return (Vector128.LessThan(box.VectorMax, min) | Vector128.GreaterThan(box.VectorMin, max)).ExtractMostSignificantBits() != 0;
    }
}
