using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Squishbox.Engine.Jobs;

namespace Squishbox.Engine.Physics;

/// <summary>
/// A bounding-volume hierarchy over the triangles of one mesh, in the mesh's local space.
/// <see cref="Build"/> runs when the topology changes; <see cref="Refit(ReadOnlySpan{Vector3})"/> only recomputes the
/// boxes for new positions and allocates nothing, which is what a deforming toy needs every step.
/// Nodes are stored parents first, so a reverse sweep refits children before their parents.
/// </summary>
internal sealed class TriangleBvh
{
    private const int LEAF_SIZE = 4;
    // Past this depth splits take the median, so traversal stacks of STACK_DEPTH always suffice.
    private const int MIDPOINT_DEPTH = 40;
    private const int STACK_DEPTH = 64;
    // A parallel refit gives each subtree rooted this deep (up to 256 of them) to one job index:
    // midpoint splits leave subtrees of uneven size, so many more than the threads. A small tree
    // roots them higher, so that each holds about TASK_TRIANGLES or more: claiming a subtree
    // costs more than refitting a few dozen triangles.
    private const int TASK_DEPTH = 8;
    private const int TASK_TRIANGLES = 1024;
    private const int COPY_CHUNK = 8 * 1024;
    // 1 + 2γ(3) for float arithmetic, the bound of Ize's robust slab test.
    private const float BOX_ROUNDING = 1.0000004f;

    private Node[] _nodes = [];
    private int _nodeCount;
    private int[] _order = [];       // BVH slot → triangle number
    private int[] _corners = [];     // three vertex indices per BVH slot
    // Each leaf's vertices, once each: node n's are _leafVertices[_leafVertexStart[n] … _leafVertexStart[n + 1] − 1].
    private int[] _leafVertexStart = [0];
    private int[] _leafVertices = [];
    private Vector3[] _positions = [];
    // Subtree roots for a parallel refit, with the index range of their descendants, and the
    // inner nodes above them, which are refitted afterwards in reverse order.
    private int[] _taskRoots = [];
    private int[] _taskFirst = [];
    private int[] _taskEnd = [];
    private int[] _topNodes = [];
    private int _taskDepth;
    // What a scheduled refit writes: the same tree's boxes and positions, swapped in when published.
    private Boxes? _next;

    public int TriangleCount => _order.Length;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public void Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles)
    {
        var count = triangles.Length / 3;
        _positions = positions.ToArray();
        _next = null;
        _order = new int[count];
        _corners = new int[triangles.Length];
        _nodes = new Node[Math.Max(1, 2 * count)];
        _nodeCount = 0;
        var centroids = new Vector3[count];
        for (var t = 0; t < count; t++)
        {
            _order[t] = t;
            centroids[t] = (_positions[triangles[3 * t]] + _positions[triangles[3 * t + 1]] + _positions[triangles[3 * t + 2]]) / 3f;
        }

        _taskDepth = Math.Min(TASK_DEPTH, BitOperations.Log2((uint)Math.Max(1, count / TASK_TRIANGLES)));
        var tasks = new List<(int Root, int First, int End)>();
        var top = new List<int>();
        if (count > 0)
            Split(NewNode(), 0, count, centroids, 0, tasks, top);
        _taskRoots = tasks.Select(t => t.Root).ToArray();
        _taskFirst = tasks.Select(t => t.First).ToArray();
        _taskEnd = tasks.Select(t => t.End).ToArray();
        _topNodes = [.. top];
        for (var slot = 0; slot < count; slot++)
        {
            var t = _order[slot];
            _corners[3 * slot] = triangles[3 * t];
            _corners[3 * slot + 1] = triangles[3 * t + 1];
            _corners[3 * slot + 2] = triangles[3 * t + 2];
        }

        ListLeafVertices();
        RefitBoxes();
    }

    /// <summary>Takes new positions for the same topology and recomputes every box.</summary>
    public void Refit(ReadOnlySpan<Vector3> positions)
    {
        positions.CopyTo(_positions);
        RefitBoxes();
    }

    /// <summary>
    /// Schedules <see cref="Refit(ReadOnlySpan{Vector3})"/> on the job system's workers, into a
    /// second set of boxes so that queries keep answering for the current shape until
    /// <see cref="PublishRefit"/>, once the job of <paramref name="dependency"/> has finished: one
    /// job whose indices are the subtrees, read straight from the positions, and the chunks of
    /// the copy; the last subtree to finish does the few nodes above them. Boxes are minima and
    /// maxima, so the result does not depend on the order. The positions are
    /// <paramref name="positions"/> or, when it is null, <paramref name="buffer"/>; leave them
    /// unchanged until the handle is completed.
    /// </summary>
    public JobHandle ScheduleRefit(Vector3[]? positions, NativeBuffer<Vector3> buffer, JobScheduler scheduler, JobHandle dependency)
    {
        var length = positions?.Length ?? buffer.Length;
        ArgumentOutOfRangeException.ThrowIfNotEqual(length, _positions.Length, nameof(positions));
        var next = _next ??= new Boxes((Node[])_nodes.Clone(), new Vector3[_positions.Length]);
        next.SubtreesLeft = _taskRoots.Length;
        var chunks = (length + COPY_CHUNK - 1) / COPY_CHUNK;
        return scheduler.Schedule(new RefitJob(this, positions, buffer, next), _taskRoots.Length + chunks, 1, dependency);
    }

    /// <summary>Makes the boxes of the last scheduled refit current; call once its handle is completed.</summary>
    public void PublishRefit()
    {
        var next = _next!;
        (_nodes, next.Nodes) = (next.Nodes, _nodes);
        (_positions, next.Positions) = (next.Positions, _positions);
    }

    /// <summary>Nearest hit with 0 ≤ t ≤ <paramref name="maxT"/> of a local-space ray (direction need not be unit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxT, out float hitT, out int triangle)
    {
        hitT = maxT;
        triangle = -1;
        if (_order.Length == 0)
            return false;
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        var sheared = new ShearedRay(origin, direction);
        Span<int> stack = stackalloc int[STACK_DEPTH];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[stack[--top]];
            if (!HitsBox(node, origin, inverse, hitT))
                continue;
            if (node.Count > 0)
            {
                for (var slot = node.Start; slot < node.Start + node.Count; slot++)
                {
                    if (IntersectTriangle(slot, sheared, out var t) && t >= 0f && t <= hitT)
                    {
                        hitT = t;
                        triangle = _order[slot];
                    }
                }

                continue;
            }

            // Visit the nearer child first so the far one is often culled by the shortened hitT.
            var left = node.Start;
            var right = left + 1;
            var leftEntry = EntryDistance(_nodes[left], origin, inverse);
            var rightEntry = EntryDistance(_nodes[right], origin, inverse);
            if (leftEntry < rightEntry)
                (left, right) = (right, left);
            stack[top++] = left;
            stack[top++] = right;
        }

        return triangle >= 0;
    }

    /// <summary>How many triangles a local-space ray crosses at t ≥ 0; odd means the origin is inside a closed mesh.</summary>
    public int CountCrossings(Vector3 origin, Vector3 direction)
    {
        if (_order.Length == 0)
            return 0;
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        var sheared = new ShearedRay(origin, direction);
        Span<int> stack = stackalloc int[STACK_DEPTH];
        var top = 0;
        var crossings = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[stack[--top]];
            if (!HitsBox(node, origin, inverse, float.PositiveInfinity))
                continue;
            if (node.Count == 0)
            {
                stack[top++] = node.Start;
                stack[top++] = node.Start + 1;
                continue;
            }

            for (var slot = node.Start; slot < node.Start + node.Count; slot++)
            {
                if (IntersectTriangle(slot, sheared, out var t) && t >= 0f)
                    crossings++;
            }
        }

        return crossings;
    }

    /// <summary>The point on the mesh's surface nearest to a local-space point, and its triangle.</summary>
    public Vector3 ClosestPoint(Vector3 point, out int triangle)
    {
        triangle = -1;
        var best = point;
        var bestDistance = float.PositiveInfinity;
        if (_order.Length == 0)
            return best;
        Span<int> stack = stackalloc int[STACK_DEPTH];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[stack[--top]];
            if (BoxDistanceSquared(node, point) > bestDistance)
                continue;
            if (node.Count == 0)
            {
                var near = node.Start;
                var far = near + 1;
                if (BoxDistanceSquared(_nodes[near], point) > BoxDistanceSquared(_nodes[far], point))
                    (near, far) = (far, near);
                stack[top++] = far;
                stack[top++] = near;
                continue;
            }

            for (var slot = node.Start; slot < node.Start + node.Count; slot++)
            {
                var candidate = ClosestOnTriangle(point, _positions[_corners[3 * slot]], _positions[_corners[3 * slot + 1]], _positions[_corners[3 * slot + 2]]);
                var distance = Vector3.DistanceSquared(candidate, point);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = candidate;
                    triangle = _order[slot];
                }
            }
        }

        return best;
    }

    private int NewNode() => _nodeCount++;

    // A box is the minimum and maximum of its vertices, which neither their order nor repeats
    // change, so a leaf reads each vertex its triangles share once.
    private void ListLeafVertices()
    {
        _leafVertexStart = new int[_nodeCount + 1];
        var vertices = new List<int>(_corners.Length);
        for (var n = 0; n < _nodeCount; n++)
        {
            ref readonly var node = ref _nodes[n];
            var first = vertices.Count;
            foreach (var v in _corners.AsSpan(3 * node.Start, 3 * node.Count))
            {
                if (!CollectionsMarshal.AsSpan(vertices)[first..].Contains(v))
                    vertices.Add(v);
            }

            vertices.Sort(first, vertices.Count - first, null);
            _leafVertexStart[n + 1] = vertices.Count;
        }

        _leafVertices = [.. vertices];
    }

    // Splits the slots [start, end) at the midpoint of the centroids' widest axis; falls back to
    // the median when every centroid lands on one side. Depth stays near log2 of the count.
    private void Split(int nodeIndex, int start, int end, Vector3[] centroids, int depth, List<(int Root, int First, int End)> tasks,
        List<int> top)
    {
        var count = end - start;
        if (count <= LEAF_SIZE)
        {
            _nodes[nodeIndex].Start = start;
            _nodes[nodeIndex].Count = count;
            if (depth <= _taskDepth)
                tasks.Add((nodeIndex, 0, 0));
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = start; i < end; i++)
        {
            min = Vector3.Min(min, centroids[_order[i]]);
            max = Vector3.Max(max, centroids[_order[i]]);
        }

        var extent = max - min;
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        var middle = start + count / 2;
        if (extent[axis] > 0f && depth < MIDPOINT_DEPTH)
        {
            var split = (min[axis] + max[axis]) * 0.5f;
            var i = start;
            var j = end - 1;
            while (i <= j)
            {
                if (centroids[_order[i]][axis] < split)
                {
                    i++;
                }
                else
                {
                    (_order[i], _order[j]) = (_order[j], _order[i]);
                    j--;
                }
            }

            if (i != start && i != end)
                middle = i;
            else
                SortByAxis(start, end, centroids, axis);
        }
        else
        {
            SortByAxis(start, end, centroids, axis);
        }

        var left = NewNode();
        NewNode();
        _nodes[nodeIndex].Start = left;
        _nodes[nodeIndex].Count = 0;
        Split(left, start, middle, centroids, depth + 1, tasks, top);
        Split(left + 1, middle, end, centroids, depth + 1, tasks, top);
        // Children are numbered after their parent, so a subtree's descendants are the nodes
        // numbered from its first child to the last node its recursion made.
        if (depth == _taskDepth)
            tasks.Add((nodeIndex, left, _nodeCount));
        else if (depth < _taskDepth)
            top.Add(nodeIndex);
    }

    private void SortByAxis(int start, int end, Vector3[] centroids, int axis)
    {
        var keys = new float[end - start];
        for (var i = start; i < end; i++)
            keys[i - start] = centroids[_order[i]][axis];
        Array.Sort(keys, _order, start, end - start);
    }

    private void RefitBoxes()
    {
        ref var position = ref MemoryMarshal.GetArrayDataReference(_positions);
        for (var n = _nodeCount - 1; n >= 0; n--)
            RefitNode(_nodes, ref position, n);
    }

    private void RefitSubtree(Node[] tree, ref Vector3 position, int task)
    {
        for (var n = _taskEnd[task] - 1; n >= _taskFirst[task]; n--)
            RefitNode(tree, ref position, n);
        RefitNode(tree, ref position, _taskRoots[task]);
    }

    // Node numbers and vertices come from the build, so the reads go unchecked. Positions and
    // boxes load as 128 bits, one float past their own (the next vertex's x, a node's child or
    // count), which only the fourth lane sees and no store keeps; the last vertex loads alone,
    // since its next float is past the positions.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RefitNode(Node[] tree, ref Vector3 position, int n)
    {
        ref var nodes = ref MemoryMarshal.GetArrayDataReference(tree);
        ref var node = ref Unsafe.Add(ref nodes, n);
        Vector128<float> min, max;
        if (node.Count > 0)
        {
            ref var start = ref MemoryMarshal.GetArrayDataReference(_leafVertexStart);
            ref var vertex = ref MemoryMarshal.GetArrayDataReference(_leafVertices);
            var last = (uint)_positions.Length - 1;
            min = Vector128.Create(float.MaxValue);
            max = Vector128.Create(float.MinValue);
            for (var i = Unsafe.Add(ref start, n); i < Unsafe.Add(ref start, n + 1); i++)
            {
                var v = Unsafe.Add(ref vertex, i);
                ref var p = ref Unsafe.Add(ref position, v);
                var q = (uint)v < last ? Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref p)) : p.AsVector128();
                min = Vector128.Min(min, q);
                max = Vector128.Max(max, q);
            }
        }
        else
        {
            ref var left = ref Unsafe.Add(ref nodes, node.Start);
            ref var right = ref Unsafe.Add(ref nodes, node.Start + 1);
            min = Vector128.Min(Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref left.Min)), Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref right.Min)));
            max = Vector128.Max(Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref left.Max)), Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref right.Max)));
        }

        node.Min = min.AsVector3();
        node.Max = max.AsVector3();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool HitsBox(in Node node, Vector3 origin, Vector3 inverse, float maxT)
    {
        var t1 = (node.Min - origin) * inverse;
        var t2 = (node.Max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        // Widened by the slab arithmetic's worst rounding, so a ray grazing a box's corner or
        // face, as one along a triangle's edge does, still enters it.
        var exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z) * BOX_ROUNDING;
        exit = MathF.Min(exit, maxT);
        // NaN from 0 × ∞ (ray in a box face plane) compares false and keeps the box.
        return !(enter > exit);
    }

    private static float EntryDistance(in Node node, Vector3 origin, Vector3 inverse)
    {
        var t1 = (node.Min - origin) * inverse;
        var t2 = (node.Max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        return MathF.Max(MathF.Max(near.X, near.Y), near.Z);
    }

    private static float BoxDistanceSquared(in Node node, Vector3 point)
    {
        var clamped = Vector3.Clamp(point, node.Min, node.Max);
        return Vector3.DistanceSquared(clamped, point);
    }

    // Watertight ray-triangle test (Woop, Benthin and Wald, 2013), two-sided: the ray is sheared
    // onto +z, and each edge function is computed from the shared corners alone, so a ray through
    // an edge or a corner is inside at least one of the triangles there. Edge functions that come
    // out exactly zero are recomputed in double precision, where the sign is reliable.
    private bool IntersectTriangle(int slot, in ShearedRay ray, out float t)
    {
        t = 0f;
        var a = _positions[_corners[3 * slot]] - ray.Origin;
        var b = _positions[_corners[3 * slot + 1]] - ray.Origin;
        var c = _positions[_corners[3 * slot + 2]] - ray.Origin;
        var (az, ax, ay) = ray.Shear(a);
        var (bz, bx, by) = ray.Shear(b);
        var (cz, cx, cy) = ray.Shear(c);
        var u = cx * by - cy * bx;
        var v = ax * cy - ay * cx;
        var w = bx * ay - by * ax;
        if (u == 0f || v == 0f || w == 0f)
        {
            u = (float)((double)cx * by - (double)cy * bx);
            v = (float)((double)ax * cy - (double)ay * cx);
            w = (float)((double)bx * ay - (double)by * ax);
        }

        if ((u < 0f || v < 0f || w < 0f) && (u > 0f || v > 0f || w > 0f))
            return false;
        var det = u + v + w;
        if (det == 0f)
            return false;
        t = (u * az + v * bz + w * cz) / det;
        return true;
    }

    // Nearest point of triangle abc to p, by Voronoi regions of its corners and edges.
    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var denominator = 1f / (va + vb + vc);
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }

    private readonly struct RefitJob(TriangleBvh bvh, Vector3[]? positions, NativeBuffer<Vector3> buffer, Boxes boxes) : IJobParallelFor
    {
        public void Execute(int index)
        {
            var source = positions is null ? (ReadOnlySpan<Vector3>)buffer.AsSpan() : positions;
            var tasks = bvh._taskRoots.Length;
            if (index >= tasks)
            {
                var start = (index - tasks) * COPY_CHUNK;
                var length = Math.Min(COPY_CHUNK, source.Length - start);
                source.Slice(start, length).CopyTo(boxes.Positions.AsSpan(start, length));
                return;
            }

            ref var position = ref MemoryMarshal.GetReference(source);
            bvh.RefitSubtree(boxes.Nodes, ref position, index);
            // The interlocked count orders every subtree's boxes before the nodes above them,
            // which are listed children first, as the build finished them.
            if (Interlocked.Decrement(ref boxes.SubtreesLeft) != 0)
                return;
            foreach (var n in bvh._topNodes)
                bvh.RefitNode(boxes.Nodes, ref position, n);
        }
    }

    private sealed class Boxes(Node[] nodes, Vector3[] positions)
    {
        public Node[] Nodes = nodes;
        public Vector3[] Positions = positions;
        public int SubtreesLeft;
    }

    /// <summary>A ray prepared for the watertight test: the axis it runs most along becomes z, and the shear that makes it run straight along z.</summary>
    private readonly struct ShearedRay
    {
        public readonly Vector3 Origin;
        private readonly int _kx;
        private readonly int _ky;
        private readonly int _kz;
        private readonly float _sx;
        private readonly float _sy;
        private readonly float _sz;

        public ShearedRay(Vector3 origin, Vector3 direction)
        {
            Origin = origin;
            var magnitude = Vector3.Abs(direction);
            _kz = magnitude.X >= magnitude.Y ? (magnitude.X >= magnitude.Z ? 0 : 2) : (magnitude.Y >= magnitude.Z ? 1 : 2);
            _kx = (_kz + 1) % 3;
            _ky = (_kx + 1) % 3;
            // Keep the winding: a negative main axis swaps the other two.
            if (direction[_kz] < 0f)
                (_kx, _ky) = (_ky, _kx);
            _sx = direction[_kx] / direction[_kz];
            _sy = direction[_ky] / direction[_kz];
            _sz = 1f / direction[_kz];
        }

        /// <summary>A corner relative to the origin in the sheared frame: its distance along the ray, then its two offsets across it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public (float Z, float X, float Y) Shear(Vector3 corner)
        {
            var z = corner[_kz];
            return (_sz * z, corner[_kx] - _sx * z, corner[_ky] - _sy * z);
        }
    }

    private struct Node
    {
        public Vector3 Min;
        public int Start;   // first slot of a leaf, or the left child of an inner node
        public Vector3 Max;
        public int Count;   // triangles in a leaf; 0 for an inner node
    }
}
