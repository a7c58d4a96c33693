using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// A static bounding-volume tree over the triangles of one mesh, in the mesh's own (scaled) space. Built once per
/// geometry; answers box overlaps, nearest front-face ray hits and closest points without allocating.
/// </summary>
[SkipLocalsInit]
internal sealed partial class MeshTree
{
    /// <summary>Rays that pass exactly through a shared edge or corner must hit one of the triangles there, so the
    /// inside test keeps a sliver of tolerance (in barycentric units) on every edge.</summary>
    internal const float EdgeTolerance = 1e-5f;

    private const int LeafSize = 4;
    private const int BinCount = 12;
    // Past this depth the build splits at the median, which bounds the depth for any input.
    private const int SahDepthLimit = 40;
    private const int StackSize = 128;

    private struct Node
    {
        public Vector3 Min;
        public int Start;     // leaf: first slot in _order; inner: index of the left child (the right one follows it)
        public Vector3 Max;
        public int Count;     // leaf: triangle count (> 0); inner: 0
    }

    private readonly Vector3[] _a, _e1, _e2, _n;
    private readonly int[] _order;

    /// <summary>
    /// One triangle as the walks read it, stored in tree order (the triangles of a leaf lie side by side): the same
    /// values as the per-index arrays, so a walk touches one cache line per triangle instead of five.
    /// </summary>
    private struct Slot
    {
        public Vector3 A;
        public int Index;
        public Vector3 E1;
        public Vector3 E2;
        public Vector3 N;
    }

    private readonly Slot[] _slots;
    private Node[] _nodes;
    private int _nodeCount;

    /// <param name="a">First corner of each triangle.</param>
    /// <param name="b">Second corner.</param>
    /// <param name="c">Third corner.</param>
    /// <param name="normal">Unit front-face normal of each triangle.</param>
    public MeshTree(ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b, ReadOnlySpan<Vector3> c, ReadOnlySpan<Vector3> normal)
    {
        int n = a.Length;
        if (b.Length != n || c.Length != n || normal.Length != n) throw new ArgumentException("Triangle arrays differ in length.");
        _a = a.ToArray();
        _e1 = new Vector3[n];
        _e2 = new Vector3[n];
        _n = normal.ToArray();
        var min = new Vector3[n];
        var max = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _e1[i] = b[i] - a[i];
            _e2[i] = c[i] - a[i];
            min[i] = Vector3.Min(a[i], Vector3.Min(b[i], c[i]));
            max[i] = Vector3.Max(a[i], Vector3.Max(b[i], c[i]));
        }
        _order = new int[n];
        _nodes = new Node[Math.Max(1, 2 * (n / LeafSize + 1))];
        _slots = new Slot[n];
        BuildTree(min, max);
    }

    /// <summary>
    /// One tree over the triangles of <paramref name="parts"/> (all in one space), in the order given: triangle i of
    /// part k becomes <c>Offset(k) + i</c>. Each triangle keeps its part's values exactly (corner, edges, normal), so
    /// a ray meets it at the same distance as in the part's own tree.
    /// </summary>
    public MeshTree(IReadOnlyList<MeshTree> parts)
    {
        int n = 0;
        for (int k = 0; k < parts.Count; k++) n += parts[k].TriangleCount;
        _a = new Vector3[n];
        _e1 = new Vector3[n];
        _e2 = new Vector3[n];
        _n = new Vector3[n];
        int at = 0;
        for (int k = 0; k < parts.Count; k++)
        {
            var part = parts[k];
            part._a.CopyTo(_a, at);
            part._e1.CopyTo(_e1, at);
            part._e2.CopyTo(_e2, at);
            part._n.CopyTo(_n, at);
            at += part.TriangleCount;
        }
        var min = new Vector3[n];
        var max = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // The far corners come back from the edges (a hair off the part's own corners at most, which the
            // widening of every box covers).
            var a = _a[i];
            var b = a + _e1[i];
            var c = a + _e2[i];
            min[i] = Vector3.Min(a, Vector3.Min(b, c));
            max[i] = Vector3.Max(a, Vector3.Max(b, c));
        }
        _order = new int[n];
        _nodes = new Node[Math.Max(1, 2 * (n / LeafSize + 1))];
        _slots = new Slot[n];
        BuildTree(min, max);
    }

    private void BuildTree(Vector3[] min, Vector3[] max)
    {
        int n = _order.Length;
        if (n == 0)
        {
            _nodes[0] = new Node { Min = Vector3.Zero, Max = Vector3.Zero, Start = 0, Count = 0 };
            _nodeCount = 1;
            return;
        }
        var centre = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
            centre[i] = (min[i] + max[i]) * 0.5f;
        }
        Build(min, max, centre);
        for (int i = 0; i < n; i++)
        {
            int t = _order[i];
            _slots[i] = new Slot { A = _a[t], Index = t, E1 = _e1[t], E2 = _e2[t], N = _n[t] };
        }
        RootMin = _nodes[0].Min;
        RootMax = _nodes[0].Max;
        WidenForEdgeTolerance(min, max);
    }

    /// <summary>
    /// A ray meets a triangle a sliver past its edges (<see cref="EdgeTolerance"/>), so each node's box grows by that
    /// sliver of its triangles (and a little more for rounding): every face a ray meets then lies inside every box
    /// above it, and a walk finds what a scan of every triangle would, however the tree was split. The split itself
    /// is made on the bare boxes, so the order box queries list triangles in is kept.
    /// </summary>
    private void WidenForEdgeTolerance(Vector3[] min, Vector3[] max)
    {
        for (int k = _nodeCount - 1; k >= 0; k--)
        {
            ref var nd = ref _nodes[k];
            if (nd.Count == 0)
            {
                // Children come after their parent in the array, so theirs are already widened.
                ref readonly var l = ref _nodes[nd.Start];
                ref readonly var r = ref _nodes[nd.Start + 1];
                nd.Min = Vector3.Min(l.Min, r.Min);
                nd.Max = Vector3.Max(l.Max, r.Max);
                continue;
            }
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int i = nd.Start; i < nd.Start + nd.Count; i++)
            {
                int t = _order[i];
                var size = max[t] - min[t];
                float reach = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * (4f * EdgeTolerance);
                var round = Vector3.Max(Vector3.Abs(min[t]), Vector3.Abs(max[t])) * 1e-6f;
                var pad = round + new Vector3(reach + 1e-6f);
                lo = Vector3.Min(lo, min[t] - pad);
                hi = Vector3.Max(hi, max[t] + pad);
            }
            nd.Min = lo;
            nd.Max = hi;
        }
    }

    public int TriangleCount => _order.Length;

    public int NodeCount => _nodeCount;

    /// <summary>Box around every triangle (their bare corners; the walks' boxes are a sliver wider).</summary>
    public Vector3 RootMin { get; private set; }

    public Vector3 RootMax { get; private set; }

    // ---- build --------------------------------------------------------------------------------------------------

    private void Build(Vector3[] min, Vector3[] max, Vector3[] centre)
    {
        Span<(int Node, int Start, int Count, int Depth)> work = stackalloc (int, int, int, int)[StackSize];
        int top = 0;
        _nodeCount = 1;
        work[top++] = (0, 0, _order.Length, 0);
        Span<int> binCount = stackalloc int[BinCount];
        Span<Vector3> binMin = stackalloc Vector3[BinCount];
        Span<Vector3> binMax = stackalloc Vector3[BinCount];
        Span<float> rightArea = stackalloc float[BinCount];
        while (top > 0)
        {
            var (node, start, count, depth) = work[--top];
            Vector3 bMin = new(float.MaxValue), bMax = new(float.MinValue);
            Vector3 cMin = new(float.MaxValue), cMax = new(float.MinValue);
            for (int i = start; i < start + count; i++)
            {
                int t = _order[i];
                bMin = Vector3.Min(bMin, min[t]); bMax = Vector3.Max(bMax, max[t]);
                cMin = Vector3.Min(cMin, centre[t]); cMax = Vector3.Max(cMax, centre[t]);
            }
            ref var nd = ref _nodes[node];
            nd.Min = bMin;
            nd.Max = bMax;
            var extent = cMax - cMin;
            int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
            float lo = Component(cMin, axis), span = Component(extent, axis);
            if (count <= LeafSize || !(span > 1e-9f) || top + 2 > StackSize)
            {
                nd.Start = start;
                nd.Count = count;
                continue;
            }

            int mid = -1;
            if (depth < SahDepthLimit)
            {
                // Binned surface-area split along the widest centroid axis.
                binCount.Clear();
                for (int k = 0; k < BinCount; k++) { binMin[k] = new Vector3(float.MaxValue); binMax[k] = new Vector3(float.MinValue); }
                float scale = BinCount / span;
                for (int i = start; i < start + count; i++)
                {
                    int t = _order[i];
                    int k = Math.Min(BinCount - 1, (int)((Component(centre[t], axis) - lo) * scale));
                    binCount[k]++;
                    binMin[k] = Vector3.Min(binMin[k], min[t]);
                    binMax[k] = Vector3.Max(binMax[k], max[t]);
                }
                Vector3 rMin = new(float.MaxValue), rMax = new(float.MinValue);
                for (int k = BinCount - 1; k > 0; k--)
                {
                    if (binCount[k] > 0) { rMin = Vector3.Min(rMin, binMin[k]); rMax = Vector3.Max(rMax, binMax[k]); }
                    rightArea[k] = Area(rMin, rMax);
                }
                Vector3 lMin = new(float.MaxValue), lMax = new(float.MinValue);
                int leftCount = 0, bestSplit = -1;
                float bestCost = float.MaxValue;
                int rightCount = count;
                for (int k = 0; k < BinCount - 1; k++)
                {
                    if (binCount[k] > 0) { lMin = Vector3.Min(lMin, binMin[k]); lMax = Vector3.Max(lMax, binMax[k]); }
                    leftCount += binCount[k];
                    rightCount -= binCount[k];
                    if (leftCount == 0 || rightCount == 0) continue;
                    float cost = leftCount * Area(lMin, lMax) + rightCount * rightArea[k + 1];
                    if (cost < bestCost) { bestCost = cost; bestSplit = k; }
                }
                if (bestSplit >= 0)
                {
                    // Partition: bins up to bestSplit go left.
                    int i = start, j = start + count - 1;
                    while (i <= j)
                    {
                        int t = _order[i];
                        int k = Math.Min(BinCount - 1, (int)((Component(centre[t], axis) - lo) * scale));
                        if (k <= bestSplit) i++;
                        else { _order[i] = _order[j]; _order[j] = t; j--; }
                    }
                    mid = i;
                    if (mid == start || mid == start + count) mid = -1;
                }
            }
            if (mid < 0)
            {
                // Median split: order the range by centroid on the axis.
                mid = start + count / 2;
                SortRange(centre, axis, start, count);
            }

            int left = _nodeCount;
            if (left + 2 > _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            _nodeCount += 2;
            ref var inner = ref _nodes[node];
            inner.Start = left;
            inner.Count = 0;
            work[top++] = (left + 1, mid, start + count - mid, depth + 1);
            work[top++] = (left, start, mid - start, depth + 1);
        }
    }

    private void SortRange(Vector3[] centre, int axis, int start, int count)
    {
        var keys = new float[count];
        var items = new int[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = _order[start + i];
            keys[i] = Component(centre[items[i]], axis);
        }
        Array.Sort(keys, items);
        items.CopyTo(_order, start);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Area(Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(max - min, Vector3.Zero);
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    // ---- queries ------------------------------------------------------------------------------------------------

    /// <summary>Corners of triangle <paramref name="index"/>.</summary>
    public void GetTriangle(int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _a[index];
        b = a + _e1[index];
        c = a + _e2[index];
    }

    public Vector3 Normal(int index) => _n[index];

    /// <summary>Appends every triangle whose box overlaps the box <paramref name="min"/>–<paramref name="max"/>.</summary>
    public void Overlap(Vector3 min, Vector3 max, List<int> results)
    {
        if (_order.Length == 0) return;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var nd = ref _nodes[stack[--top]];
            if (Disjoint(nd.Min, nd.Max, min, max)) continue;
            if (nd.Count > 0)
            {
                for (int i = nd.Start; i < nd.Start + nd.Count; i++)
                {
                    ref readonly var slot = ref _slots[i];
                    var a = slot.A;
                    var b = a + slot.E1;
                    var c = a + slot.E2;
                    if (Disjoint(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)), min, max)) continue;
                    results.Add(slot.Index);
                }
                continue;
            }
            stack[top++] = nd.Start;
            stack[top++] = nd.Start + 1;
        }
    }

    // One vector comparison per side instead of six branches; the same answer (a comparison with a NaN is false in both).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Disjoint(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        ((Vector128.LessThan(aMax.AsVector128Unsafe(), bMin.AsVector128Unsafe()) | Vector128.GreaterThan(aMin.AsVector128Unsafe(), bMax.AsVector128Unsafe()))
            .ExtractMostSignificantBits() & 7u) != 0;

    /// <summary>
    /// The nearest front face along the ray within <paramref name="maxDistance"/> (in units of
    /// <paramref name="direction"/>): a ray travelling along a triangle's normal (from behind) passes through it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out int triangle, out float distance) =>
        Nearest<AnyFront>(origin, direction, maxDistance, out triangle, out distance);

    /// <summary>
    /// The nearest front face along the ray, ahead of the origin (a face the ray starts on does not count) and closer
    /// than <paramref name="maxDistance"/>; of faces at the very same distance the one with the lowest index wins, so
    /// the answer does not hang on the order the walk meets them in (a tree merged from several meshes ranks their
    /// faces in the meshes' order).
    /// </summary>
    public bool RaycastAhead(Vector3 origin, Vector3 direction, float maxDistance, out int triangle, out float distance) =>
        Nearest<AheadLowestIndex>(origin, direction, maxDistance, out triangle, out distance);

    /// <summary>Which hit of a ray replaces the best one so far (a struct, so each walk is compiled for its rule).</summary>
    private interface IHitRule
    {
        static abstract bool Takes(float d, int index, float best, int bestIndex);
    }

    /// <summary><see cref="Raycast"/>'s rule: any nearer face.</summary>
    private readonly struct AnyFront : IHitRule
    {
        public static bool Takes(float d, int index, float best, int bestIndex) => d < best;
    }

    /// <summary><see cref="RaycastAhead"/>'s rule: a face ahead of the origin, nearer, or as near with a lower index.</summary>
    private readonly struct AheadLowestIndex : IHitRule
    {
        public static bool Takes(float d, int index, float best, int bestIndex) => d > 0f && (d < best || (d == best && index < bestIndex));
    }

    /// <summary>
    /// The tree walk of the nearest hit by <typeparamref name="TRule"/>: nearer child first, so a hit there prunes the
    /// other; a child that only reaches the best distance so far is still walked (it may hold a face there with a
    /// lower index).
    /// </summary>
    private bool Nearest<TRule>(Vector3 origin, Vector3 direction, float maxDistance, out int triangle, out float distance) where TRule : struct, IHitRule
    {
        triangle = -1;
        distance = maxDistance;
        if (_order.Length == 0) return false;
        // A zero component becomes a tiny one: its slab test then never multiplies zero by infinity.
        var inv = new Vector3(1f / NonZero(direction.X), 1f / NonZero(direction.Y), 1f / NonZero(direction.Z));
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        if (!Slab(in _nodes[0], origin, inv, distance, out _)) return false;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var nd = ref _nodes[stack[--top]];
            if (nd.Count > 0)
            {
                for (int i = nd.Start; i < nd.Start + nd.Count; i++)
                {
                    ref readonly var slot = ref _slots[i];
                    if (HitTriangle(in slot, origin, direction, out float d) && TRule.Takes(d, slot.Index, distance, triangle))
                    {
                        distance = d;
                        triangle = slot.Index;
                    }
                }
                continue;
            }
            int l = nd.Start, r = nd.Start + 1;
            bool hl = Slab(in _nodes[l], origin, inv, distance, out float tl);
            bool hr = Slab(in _nodes[r], origin, inv, distance, out float tr);
            if (hl && hr)
            {
                if (tl <= tr) { stack[top++] = r; stack[top++] = l; }
                else { stack[top++] = l; stack[top++] = r; }
            }
            else if (hl) stack[top++] = l;
            else if (hr) stack[top++] = r;
        }
        return triangle >= 0;
    }

    /// <summary>
    /// For a tree merged from several meshes (mesh k's faces from <paramref name="offsets"/>[k] on): the nearest front
    /// face of each mesh along the ray, by the rules of <see cref="RaycastAhead"/>, closer than
    /// <paramref name="maxDistance"/>; a mesh the ray misses gets -1.
    /// </summary>
    public void RaycastEach(Vector3 origin, Vector3 direction, float maxDistance, ReadOnlySpan<int> offsets, Span<int> triangles, Span<float> distances)
    {
        int meshes = offsets.Length;
        triangles[..meshes].Fill(-1);
        distances[..meshes].Fill(maxDistance);
        if (_order.Length == 0) return;
        var inv = new Vector3(1f / NonZero(direction.X), 1f / NonZero(direction.Y), 1f / NonZero(direction.Z));
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        // Until every mesh has a hit, every box along the whole reach may still hold a mesh's nearest face.
        float reach = maxDistance;
        if (!Slab(in _nodes[0], origin, inv, reach, out _)) return;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var nd = ref _nodes[stack[--top]];
            if (nd.Count > 0)
            {
                bool changed = false;
                for (int i = nd.Start; i < nd.Start + nd.Count; i++)
                {
                    ref readonly var slot = ref _slots[i];
                    if (!HitTriangle(in slot, origin, direction, out float d) || !(d > 0f) || !(d <= reach)) continue;
                    int k = meshes - 1;
                    while (offsets[k] > slot.Index) k--;
                    if (d < distances[k] || (d == distances[k] && slot.Index < triangles[k]))
                    {
                        distances[k] = d;
                        triangles[k] = slot.Index;
                        changed = true;
                    }
                }
                if (changed)
                {
                    reach = 0f;
                    for (int k = 0; k < meshes; k++) reach = Max(reach, distances[k]);
                }
                continue;
            }
            int l = nd.Start, r = nd.Start + 1;
            bool hl = Slab(in _nodes[l], origin, inv, reach, out float tl);
            bool hr = Slab(in _nodes[r], origin, inv, reach, out float tr);
            if (hl && hr)
            {
                if (tl <= tr) { stack[top++] = r; stack[top++] = l; }
                else { stack[top++] = l; stack[top++] = r; }
            }
            else if (hl) stack[top++] = l;
            else if (hr) stack[top++] = r;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(in Node nd, Vector3 origin, Vector3 inv, float maxT, out float enter)
    {
        var t0 = (nd.Min - origin) * inv;
        var t1 = (nd.Max - origin) * inv;
        var tmin = Vector3.Min(t0, t1);
        var tmax = Vector3.Max(t0, t1);
        float near = Max(Max(tmin.X, tmin.Y), Max(tmin.Z, 0f));
        float far = Min(Min(tmax.X, tmax.Y), Min(tmax.Z, maxT));
        enter = near;
        return near <= far;
    }

    // Plain comparisons: the values here are never NaN, and these compile to single instructions.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Max(float a, float b) => a > b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Min(float a, float b) => a < b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float NonZero(float x) => MathF.Abs(x) >= 1e-20f ? x : (x < 0f || float.IsNegative(x) ? -1e-20f : 1e-20f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool HitTriangle(in Slot t, Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0f;
        if (Vector3.Dot(direction, t.N) >= 0f) return false;
        var e1 = t.E1;
        var e2 = t.E2;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-20f) return false;
        float inv = 1f / det;
        var s = origin - t.A;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        float d = Vector3.Dot(e2, q) * inv;
        if (!(d >= 0f)) return false;
        distance = d;
        return true;
    }

    /// <summary>The point on the mesh nearest to <paramref name="point"/>, or false for an empty mesh.</summary>
    public bool ClosestPoint(Vector3 point, out Vector3 closest)
    {
        closest = point;
        if (_order.Length == 0) return false;
        float best = float.MaxValue;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var nd = ref _nodes[stack[--top]];
            if (BoxDistanceSquared(nd.Min, nd.Max, point) >= best) continue;
            if (nd.Count > 0)
            {
                for (int i = nd.Start; i < nd.Start + nd.Count; i++)
                {
                    int t = _order[i];
                    var p = ClosestOnTriangle(point, _a[t], _a[t] + _e1[t], _a[t] + _e2[t]);
                    float d = Vector3.DistanceSquared(p, point);
                    if (d < best) { best = d; closest = p; }
                }
                continue;
            }
            int l = nd.Start, r = nd.Start + 1;
            float dl = BoxDistanceSquared(_nodes[l].Min, _nodes[l].Max, point);
            float dr = BoxDistanceSquared(_nodes[r].Min, _nodes[r].Max, point);
            if (dl <= dr) { stack[top++] = r; stack[top++] = l; }
            else { stack[top++] = l; stack[top++] = r; }
        }
        return true;
    }

    private static float BoxDistanceSquared(Vector3 min, Vector3 max, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
        return d.LengthSquared();
    }

    /// <summary>Closest point on triangle abc to p (region tests on the barycentric coordinates).</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
