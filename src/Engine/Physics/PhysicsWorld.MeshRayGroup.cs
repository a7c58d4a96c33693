using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Rays against several static meshes that lie in one frame on one layer (a road's surface, its verges, its
/// shortcuts and ramps) walk one tree over all of their triangles instead of one tree each: boxes around whole
/// meshes that cover the same ground let a ray into every tree, while the shared tree finds the nearest face of
/// all of them in one descent. The answer is the same face the meshes' own trees give (see <see cref="RaycastMeshes"/>).
/// </summary>
internal sealed partial class PhysicsWorld
{
    // Past this many triangles a shared copy costs more memory than the walk saves.
    private const int MeshRayGroupTriangleLimit = 1 << 19;

    private List<MeshRayGroup> _meshRayGroups = new();
    private List<MeshRayGroup> _meshRayGroupsBefore = new();
    private readonly List<MeshPart> _groupMembers = new();
    private readonly List<int> _groupSlots = new();
    private int[] _meshRayGroupOf = [];
    private int _meshPartsVersion;
    private int _meshRayGroupsVersion = -1;

    /// <summary>Meshes whose rays share one tree: their pieces, where each sits in the world's list of mesh pieces, and where its triangles start.</summary>
    private sealed class MeshRayGroup
    {
        public MeshRayGroup(MeshPart[] members, int[] slots)
        {
            Members = members;
            Slots = slots;
            Offsets = new int[members.Length];
            var trees = new MeshTree[members.Length];
            int at = 0;
            for (int k = 0; k < members.Length; k++)
            {
                Offsets[k] = at;
                trees[k] = members[k].Tree;
                at += members[k].Tree.TriangleCount;
            }
            Tree = new MeshTree(trees);
            Tree.BuildRayGrid();
            Triangles = new int[members.Length];
            Distances = new float[members.Length];
            Normals = new JVector[members.Length];
        }

        /// <summary>The running ray-all query's answer per member: its own face index (or -1), distance and world normal.</summary>
        public int[] Triangles { get; }

        public float[] Distances { get; }

        public JVector[] Normals { get; }

        public MeshPart[] Members { get; }

        /// <summary>Each member's index in the world's list of mesh pieces, ascending.</summary>
        public int[] Slots { get; }

        public int[] Offsets { get; }

        public MeshTree Tree { get; }

        /// <summary>Whether the running query has answered for every member (through the shared tree, or none of them counts).</summary>
        public bool Answered;

        /// <summary>The member that owns shared triangle <paramref name="index"/>, and its own index there.</summary>
        public int Member(int index, out int local)
        {
            int k = Offsets.Length - 1;
            while (Offsets[k] > index) k--;
            local = index - Offsets[k];
            return k;
        }

        public bool SameMembers(List<MeshPart> candidates)
        {
            if (candidates.Count != Members.Length) return false;
            for (int k = 0; k < Members.Length; k++)
                if (!ReferenceEquals(candidates[k], Members[k]) || !ReferenceEquals(candidates[k].Tree, Members[k].Tree)) return false;
            return true;
        }

        /// <summary>Takes the members' places in the world's list again (pieces before them may have come or gone).</summary>
        public void Relist(List<int> slots)
        {
            for (int k = 0; k < Slots.Length; k++) Slots[k] = slots[k];
        }
    }

    /// <summary>
    /// Regroups the mesh pieces after pieces came or went. A group whose members stay is kept whole (tree, grid and
    /// all), so a piece coming or going elsewhere costs a pass over the list and nothing more.
    /// </summary>
    private void EnsureMeshRayGroups()
    {
        if (_meshRayGroupsVersion == _meshPartsVersion) return;
        _meshRayGroupsVersion = _meshPartsVersion;
        (_meshRayGroupsBefore, _meshRayGroups) = (_meshRayGroups, _meshRayGroupsBefore);
        _meshRayGroups.Clear();
        int n = _meshParts.Count;
        if (_meshRayGroupOf.Length < n) _meshRayGroupOf = new int[n + n / 2 + 4];
        Array.Fill(_meshRayGroupOf, -2, 0, n);
        var members = _groupMembers;
        var slots = _groupSlots;
        for (int i = 0; i < n; i++)
        {
            if (_meshRayGroupOf[i] != -2) continue;
            _meshRayGroupOf[i] = -1;
            var first = _meshParts[i];
            if (first.RigidBody is null) continue;
            members.Clear();
            slots.Clear();
            members.Add(first);
            slots.Add(i);
            int triangles = first.Tree.TriangleCount;
            for (int j = i + 1; j < n; j++)
            {
                var other = _meshParts[j];
                if (_meshRayGroupOf[j] != -2 || other.RigidBody is null) continue;
                if (other.Owner.Layer != first.Owner.Layer || other.Owner.IsTrigger != first.Owner.IsTrigger) continue;
                if (!SamePose(first, other) || triangles + other.Tree.TriangleCount > MeshRayGroupTriangleLimit) continue;
                members.Add(other);
                slots.Add(j);
                triangles += other.Tree.TriangleCount;
            }
            if (members.Count < 2) continue;
            MeshRayGroup? group = null;
            foreach (var old in _meshRayGroupsBefore)
            {
                if (!old.SameMembers(members)) continue;
                group = old;
                group.Relist(slots);
                break;
            }
            group ??= new MeshRayGroup(members.ToArray(), slots.ToArray());
            int g = _meshRayGroups.Count;
            _meshRayGroups.Add(group);
            foreach (int s in slots) _meshRayGroupOf[s] = g;
        }
        _meshRayGroupsBefore.Clear();
    }

    /// <summary>
    /// Drops the shared ray trees <paramref name="part"/> is in as it leaves the world: they would keep its mesh (and the
    /// scene it belonged to) until the next ray, which may come scenes later.
    /// </summary>
    private void ForgetMeshRayGroupsOf(MeshPart part)
    {
        _meshRayGroups.RemoveAll(g => Array.IndexOf(g.Members, part) >= 0);
        _meshRayGroupsBefore.Clear();
        _groupMembers.Clear();
    }

    /// <summary>Whether two static pieces sit at exactly the same pose (a ray then reaches both their frames by the same numbers).</summary>
    private static bool SamePose(MeshPart a, MeshPart b)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        return Same(da.Position.X, db.Position.X) && Same(da.Position.Y, db.Position.Y) && Same(da.Position.Z, db.Position.Z) &&
               Same(da.Orientation.X, db.Orientation.X) && Same(da.Orientation.Y, db.Orientation.Y) &&
               Same(da.Orientation.Z, db.Orientation.Z) && Same(da.Orientation.W, db.Orientation.W);

        static bool Same(float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y);
    }

    /// <summary>
    /// Whether the shared tree can answer this query for every member: all of them count for it and still share one
    /// pose. When none counts the group is answered with nothing; when only some count, each asks its own tree.
    /// </summary>
    private bool GroupAnswers(MeshRayGroup group, out bool any)
    {
        int accepted = 0;
        var first = group.Members[0];
        for (int k = 0; k < group.Members.Length; k++)
        {
            var m = group.Members[k];
            if (m.RigidBody is null) { any = false; return false; }
            if (RayAccepts(m.Owner)) accepted++;
            if (k > 0 && !SamePose(first, m)) { any = false; return false; }
        }
        any = accepted > 0;
        return accepted == 0 || accepted == group.Members.Length;
    }

    /// <summary>The shared tree's nearest face for a world-space ray, in the first member's frame as its own ray query would see it.</summary>
    private static bool GroupRay(MeshRayGroup group, in JVector origin, in JVector direction, float limit, out int member, out int triangle,
        out float lambda, out JVector normal)
    {
        ref var data = ref group.Members[0].RigidBody.Data;
        var localDirection = JVector.ConjugatedTransform(direction, data.Orientation);
        var localOrigin = JVector.ConjugatedTransform(origin - data.Position, data.Orientation);
        if (!group.Tree.RaycastNearest(Conv.V(localOrigin), Conv.V(localDirection), limit, out int t, out lambda))
        {
            member = triangle = -1;
            normal = default;
            return false;
        }
        member = group.Member(t, out triangle);
        normal = JVector.Transform(Conv.J(group.Tree.Normal(t)), data.Orientation);
        return true;
    }

    /// <summary>Each member's nearest face for a world-space ray (into <see cref="MeshRayGroup.Triangles"/> and its neighbours); none when <paramref name="any"/> is false.</summary>
    private static void GroupRayEach(MeshRayGroup group, in JVector origin, in JVector direction, float limit, bool any)
    {
        if (!any)
        {
            Array.Fill(group.Triangles, -1);
            return;
        }
        ref var data = ref group.Members[0].RigidBody.Data;
        var localDirection = JVector.ConjugatedTransform(direction, data.Orientation);
        var localOrigin = JVector.ConjugatedTransform(origin - data.Position, data.Orientation);
        group.Tree.RaycastEach(Conv.V(localOrigin), Conv.V(localDirection), limit, group.Offsets, group.Triangles, group.Distances);
        for (int k = 0; k < group.Members.Length; k++)
        {
            int t = group.Triangles[k];
            if (t < 0) continue;
            group.Normals[k] = JVector.Transform(Conv.J(group.Tree.Normal(t)), data.Orientation);
            group.Triangles[k] = t - group.Offsets[k];
        }
    }
}
