using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

internal sealed partial class MeshTree
{
    // A ray whose footprint covers more cells than this walks the tree instead.
    private const int GridCellsPerRay = 9;
    // A grid whose busiest cell would list more faces than this is not worth having.
    private const int GridCellLimit = 96;
    private const int GridMaxCells = 1 << 20;

    private RayGrid? _grid;

    /// <summary>
    /// A flat grid over the mesh's ground plane (x and z of its own space): each cell lists the faces whose widened
    /// box reaches over it. A short ray, or one that falls nearly straight down, tests the faces of the few cells under
    /// it instead of walking the tree from its root.
    /// </summary>
    private sealed class RayGrid
    {
        public float MinX, MinZ, InvCell;
        public int CellsX, CellsZ;
        public int[] Start = [];
        public int[] Slots = [];
    }

    /// <summary>Whether rays may take the grid (it is built when the faces spread over the ground plane thinly enough).</summary>
    public bool HasRayGrid => _grid is not null;

    /// <summary>
    /// Builds the ground-plane grid for rays (see <see cref="RaycastAhead"/>), sized from the faces' own extent; a
    /// mesh whose faces pile up over one spot (a wall, a tower) keeps to the tree.
    /// </summary>
    public void BuildRayGrid()
    {
        int n = _slots.Length;
        if (n == 0) return;
        var lo = new Vector2[n];
        var hi = new Vector2[n];
        var corners = new Vector2[n * 3];
        double extent = 0;
        Vector2 all0 = new(float.MaxValue), all1 = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            WidenedBox(in _slots[i], out var min, out var max);
            lo[i] = new Vector2(min.X, min.Z);
            hi[i] = new Vector2(max.X, max.Z);
            extent += MathF.Min(max.X - min.X, max.Z - min.Z);
            ref readonly var slot = ref _slots[i];
            corners[3 * i] = new Vector2(slot.A.X, slot.A.Z);
            corners[3 * i + 1] = new Vector2(slot.A.X + slot.E1.X, slot.A.Z + slot.E1.Z);
            corners[3 * i + 2] = new Vector2(slot.A.X + slot.E2.X, slot.A.Z + slot.E2.Z);
            all0 = Vector2.Min(all0, lo[i]);
            all1 = Vector2.Max(all1, hi[i]);
        }
        float cell = Math.Clamp((float)(extent / n), 0.5f, 64f);
        var size = all1 - all0;
        while ((long)(size.X / cell + 1) * (long)(size.Y / cell + 1) > GridMaxCells) cell *= 2f;
        var grid = new RayGrid
        {
            MinX = all0.X, MinZ = all0.Y, InvCell = 1f / cell,
            CellsX = (int)(size.X / cell) + 1, CellsZ = (int)(size.Y / cell) + 1,
        };
        var count = new int[grid.CellsX * grid.CellsZ + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                Cells(grid, lo[i], hi[i], out int x0, out int z0, out int x1, out int z1);
                var pa = corners[3 * i];
                var pb = corners[3 * i + 1];
                var pc = corners[3 * i + 2];
                for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var cellLo = new Vector2(grid.MinX + x * cell, grid.MinZ + z * cell);
                    if (!TouchesCell(pa, pb, pc, cellLo, cellLo + new Vector2(cell), cell)) continue;
                    int c = z * grid.CellsX + x;
                    if (pass == 0) count[c + 1]++;
                    else grid.Slots[grid.Start[c] + count[c]++] = i;
                }
            }
            if (pass == 1) break;
            int busiest = 0;
            for (int c = 1; c < count.Length; c++) busiest = Math.Max(busiest, count[c]);
            if (busiest > GridCellLimit) return;
            grid.Start = new int[count.Length];
            for (int c = 1; c < count.Length; c++) grid.Start[c] = grid.Start[c - 1] + count[c];
            grid.Slots = new int[grid.Start[^1]];
            Array.Clear(count);
        }
        _grid = grid;
    }

    // Room (metres) a face's outline keeps around it when it is tested against a cell: far more than the sliver past
    // its edges a ray may meet it at, and than any rounding of the cell's own corners.
    private const float GridOutlineRoom = 2e-3f;

    /// <summary>
    /// Whether a face's outline on the ground plane (corners <paramref name="a"/>, <paramref name="b"/>,
    /// <paramref name="c"/>) comes within <see cref="GridOutlineRoom"/> of the cell: a cell wholly beyond one of its
    /// edges is clear. A face seen edge-on (no area on the plane) touches every cell its box does.
    /// </summary>
    private static bool TouchesCell(Vector2 a, Vector2 b, Vector2 c, Vector2 lo, Vector2 hi, float cell)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return true;
        float room = GridOutlineRoom + cell * 1e-6f;
        return !Beyond(a, b, c, lo, hi, room, area) && !Beyond(b, c, a, lo, hi, room, area) && !Beyond(c, a, b, lo, hi, room, area);
    }

    /// <summary>Whether the whole cell lies outside the face's edge p→q (the side away from its third corner) by more than <paramref name="room"/>.</summary>
    private static bool Beyond(Vector2 p, Vector2 q, Vector2 third, Vector2 lo, Vector2 hi, float room, float area)
    {
        var edge = q - p;
        // Outward normal: away from the third corner.
        var normal = area > 0f ? new Vector2(edge.Y, -edge.X) : new Vector2(-edge.Y, edge.X);
        float length = normal.Length();
        if (!(length > 1e-9f)) return false;
        normal /= length;
        if (Vector2.Dot(third - p, normal) > 0f) normal = -normal;
        // The cell's corner furthest into the face.
        var nearest = new Vector2(normal.X > 0f ? lo.X : hi.X, normal.Y > 0f ? lo.Y : hi.Y);
        return Vector2.Dot(nearest - p, normal) > room;
    }

    /// <summary>A face's box widened as the walks' boxes are (and a little more), so the grid lists every face a ray can meet.</summary>
    private static void WidenedBox(in Slot s, out Vector3 min, out Vector3 max)
    {
        var b = s.A + s.E1;
        var c = s.A + s.E2;
        min = Vector3.Min(s.A, Vector3.Min(b, c));
        max = Vector3.Max(s.A, Vector3.Max(b, c));
        var size = max - min;
        float reach = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * (8f * EdgeTolerance);
        var pad = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)) * 2e-6f + new Vector3(reach + 2e-6f);
        min -= pad;
        max += pad;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Cells(RayGrid g, Vector2 lo, Vector2 hi, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((lo.X - g.MinX) * g.InvCell), 0, g.CellsX - 1);
        z0 = Math.Clamp((int)MathF.Floor((lo.Y - g.MinZ) * g.InvCell), 0, g.CellsZ - 1);
        x1 = Math.Clamp((int)MathF.Floor((hi.X - g.MinX) * g.InvCell), 0, g.CellsX - 1);
        z1 = Math.Clamp((int)MathF.Floor((hi.Y - g.MinZ) * g.InvCell), 0, g.CellsZ - 1);
    }

    /// <summary>
    /// <see cref="RaycastAhead"/> through the grid when the ray's footprint is small (the same face: the nearest of
    /// every face that can be met, lowest index among equals), else through the tree.
    /// </summary>
    public bool RaycastNearest(Vector3 origin, Vector3 direction, float maxDistance, out int triangle, out float distance)
    {
        var g = _grid;
        if (g is null || !(maxDistance < 1e6f)) return RaycastAhead(origin, direction, maxDistance, out triangle, out distance);
        var end = origin + direction * maxDistance;
        var lo = Vector3.Min(origin, end);
        var hi = Vector3.Max(origin, end);
        // The point a ray meets a face at is worked out in floats too: a hair of room around the segment.
        var room = Vector3.Max(Vector3.Abs(lo), Vector3.Abs(hi)) * 2e-6f + new Vector3(1e-4f);
        lo -= room;
        hi += room;
        // Outside the grid: no face lies there.
        if (hi.X < g.MinX || hi.Z < g.MinZ || lo.X > g.MinX + g.CellsX / g.InvCell || lo.Z > g.MinZ + g.CellsZ / g.InvCell)
        {
            triangle = -1;
            distance = maxDistance;
            return false;
        }
        Cells(g, new Vector2(lo.X, lo.Z), new Vector2(hi.X, hi.Z), out int x0, out int z0, out int x1, out int z1);
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > GridCellsPerRay) return RaycastAhead(origin, direction, maxDistance, out triangle, out distance);
        triangle = -1;
        distance = maxDistance;
        var slots = g.Slots;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int c = z * g.CellsX + x;
            for (int k = g.Start[c], end2 = g.Start[c + 1]; k < end2; k++)
            {
                ref readonly var slot = ref _slots[slots[k]];
                if (HitTriangle(in slot, origin, direction, out float d) && d > 0f &&
                    (d < distance || (d == distance && slot.Index < triangle)))
                {
                    distance = d;
                    triangle = slot.Index;
                }
            }
        }
        return triangle >= 0;
    }
}
