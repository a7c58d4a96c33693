using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayTriggers;
    private RaycastHit[] _allScratch = new RaycastHit[16];

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderPart part) return false;
        return RayAccepts(part.Owner);
    }

    private bool RayAccepts(Collider c)
    {
        if ((_rayMask & (1 << c.Layer)) == 0) return false;
        return _rayTriggers || !c.IsTrigger;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) => RayAccepts(proxy);

    /// <summary>How far the running query reaches: a mesh's own tree stops looking past it.</summary>
    internal float RayLimit { get; private set; } = float.MaxValue;

    // A ray that starts inside a shape does not hit it.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private static bool PrepareRay(ref Vector3 direction, ref float maxDistance)
    {
        if (!Conv.Finite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        direction /= len;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance > float.MaxValue) maxDistance = float.MaxValue;
        return true;
    }

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => Physics.QueriesHitTriggers,
    };

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        long t = FramePhaseClock.Start();
        bool any = RaycastNearest(origin, direction, out hit, maxDistance, layerMask, triggers);
        if (t != 0)
        {
            FramePhaseClock.Stop(FramePhase.RayQueries, t);
            FramePhaseClock.RayCount++;
        }
        return any;
    }

    private bool RaycastNearest(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        hit.TriangleIndex = -1;
        if (!Conv.Finite(origin) || !PrepareRay(ref direction, ref maxDistance)) return false;
        _rayMask = layerMask;
        _rayTriggers = HitsTriggers(triggers);
        RayLimit = maxDistance;
        try
        {
            // A ray that only meshes can answer (the wheel rays look for the road) asks them directly: the tree's
            // boxes around whole meshes would let it visit most of the tree.
            if ((layerMask & ConvexLayers()) == 0) return RaycastMeshes(origin, direction, maxDistance, ref hit);
            if (!_world.DynamicTree.RayCast(Conv.J(origin), Conv.J(direction), maxDistance, _rayPre, _rayPost,
                    out var proxy, out var normal, out float lambda)) return false;
            if (proxy is not IColliderPart part || lambda > maxDistance) return false;
            Fill(ref hit, part, origin, direction, lambda, normal);
            return true;
        }
        finally
        {
            RayLimit = float.MaxValue;
        }
    }

    /// <summary>
    /// The nearest front face of the mesh pieces the ray counts: of faces at the same distance, the piece listed first
    /// wins. Pieces that share a tree (see <see cref="MeshRayGroup"/>) are asked together when the first of them comes
    /// up; each piece's limit reaches just past the best so far, so a piece listed before the group's winner can still
    /// take a tie from it.
    /// </summary>
    private bool RaycastMeshes(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
    {
        EnsureMeshRayGroups();
        var jo = Conv.J(origin);
        var jd = Conv.J(direction);
        MeshPart? best = null;
        // Nothing is listed before -1: a face at exactly the reach never beats it.
        int bestSlot = -1;
        float bestLambda = maxDistance;
        JVector bestNormal = default;
        int bestTriangle = -1;
        for (int i = 0; i < _meshParts.Count; i++)
        {
            int g = _meshRayGroupOf[i];
            if (g >= 0)
            {
                var group = _meshRayGroups[g];
                if (group.Slots[0] == i)
                {
                    group.Answered = GroupAnswers(group, out bool any);
                    if (group.Answered && any &&
                        GroupRay(group, in jo, in jd, MathF.BitIncrement(bestLambda), out int member, out int triangle, out float d, out var n))
                    {
                        int slot = group.Slots[member];
                        if (d < bestLambda || (d == bestLambda && slot < bestSlot))
                        {
                            best = group.Members[member];
                            bestSlot = slot;
                            bestLambda = d;
                            bestNormal = n;
                            bestTriangle = triangle;
                        }
                    }
                }
                if (group.Answered) continue;
            }
            var part = _meshParts[i];
            if (part.RigidBody is null || !RayAccepts(part.Owner)) continue;
            RayLimit = MathF.BitIncrement(bestLambda);
            if (!part.RayCast(in jo, in jd, out var normal, out float lambda) || !(lambda > 0f)) continue;
            if (!(lambda < bestLambda || (lambda == bestLambda && i < bestSlot))) continue;
            best = part;
            bestSlot = i;
            bestLambda = lambda;
            bestNormal = normal;
            bestTriangle = part.LastRayTriangle;
        }
        if (best is null) return false;
        Fill(ref hit, best, origin, direction, bestLambda, bestNormal);
        hit.TriangleIndex = bestTriangle;
        return true;
    }

    private int _convexLayers;
    private int _convexLayersStamp = -1;
    private int _convexLayersLayerVersion = -1;

    /// <summary>The layers of the colliders that are not meshes, kept until colliders come or go or an object changes layer.</summary>
    private int ConvexLayers()
    {
        int layers = SceneObject.LayerVersion;
        if (_convexLayersStamp == _registrations && _convexLayersLayerVersion == layers) return _convexLayers;
        int mask = 0;
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i] is not MeshCollider) mask |= 1 << _colliders[i].Layer;
        _convexLayers = mask;
        _convexLayersStamp = _registrations;
        _convexLayersLayerVersion = layers;
        return mask;
    }

    private static void Fill(ref RaycastHit hit, IColliderPart part, Vector3 origin, Vector3 direction, float lambda, in JVector normal)
    {
        hit.Collider = part.Owner;
        hit.Distance = lambda;
        hit.Point = origin + direction * lambda;
        var n = Conv.V(normal);
        float nl = n.Length();
        hit.Normal = nl > 1e-12f ? n / nl : -direction;
        hit.TriangleIndex = part is MeshPart mp ? mp.LastRayTriangle : -1;
    }

    /// <summary>All colliders along the ray (the nearest hit of each), nearest first, up to the length of <paramref name="results"/>; the rest of the slots are cleared.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        long t = FramePhaseClock.Start();
        int found = RaycastAllHits(origin, direction, results, maxDistance, layerMask, triggers);
        if (t != 0)
        {
            FramePhaseClock.Stop(FramePhase.RayQueries, t);
            FramePhaseClock.RayCount++;
        }
        return found;
    }

    private int RaycastAllHits(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        for (int i = 0; i < results.Length; i++) results[i].TriangleIndex = -1;
        if (results.Length == 0 || !Conv.Finite(origin) || !PrepareRay(ref direction, ref maxDistance)) return 0;
        _rayMask = layerMask;
        _rayTriggers = HitsTriggers(triggers);
        var jo = Conv.J(origin);
        var jd = Conv.J(direction);
        if (results.Length == 1 && (layerMask & ConvexLayers()) == 0)
        {
            // Only the nearest hit is asked for (of one distance, the mesh listed first, as the sorted list would
            // give): the nearest-face walk stops looking past it.
            var nearest = new RaycastHit { TriangleIndex = -1 };
            bool hit;
            try
            {
                RayLimit = maxDistance;
                hit = RaycastMeshes(origin, direction, maxDistance, ref nearest);
            }
            finally
            {
                RayLimit = float.MaxValue;
            }
            if (!hit) return 0;
            results[0] = nearest;
            return 1;
        }
        RayLimit = maxDistance;
        int found = 0;
        _candidates.Clear();
        if ((layerMask & ConvexLayers()) == 0)
        {
            // Only meshes can answer: no walk along the whole ray through the simulation's tree. Meshes that share
            // a tree are answered together when the first of them comes up, so hits keep the meshes' order.
            EnsureMeshRayGroups();
            for (int i = 0; i < _meshParts.Count; i++)
            {
                var part = _meshParts[i];
                int g = _meshRayGroupOf[i];
                if (g >= 0)
                {
                    var group = _meshRayGroups[g];
                    if (group.Slots[0] == i)
                    {
                        group.Answered = GroupAnswers(group, out bool any);
                        if (group.Answered) GroupRayEach(group, in jo, in jd, maxDistance, any);
                    }
                    if (group.Answered)
                    {
                        int k = Array.IndexOf(group.Slots, i);
                        if (group.Triangles[k] >= 0)
                            AddRayHit(ref found, part, origin, direction, group.Distances[k], in group.Normals[k], group.Triangles[k]);
                        continue;
                    }
                }
                if (part.RigidBody is null || !RayAccepts(part.Owner)) continue;
                if (!part.RayCast(in jo, in jd, out var normal, out float lambda)) continue;
                if (!(lambda > 0f) || lambda > maxDistance) continue;
                AddRayHit(ref found, part, origin, direction, lambda, in normal, part.LastRayTriangle);
            }
        }
        else
        {
            var sink = new ListSink(_candidates);
            _world.DynamicTree.Query(ref sink, in jo, in jd);
        }
        for (int k = 0; k < _candidates.Count; k++)
        {
            if (!RayAccepts(_candidates[k])) continue;
            var part = (IColliderPart)_candidates[k];
            if (!part.Shape.RayCast(in jo, in jd, out var normal, out float lambda)) continue;
            if (!(lambda > 0f) || lambda > maxDistance) continue;
            AddRayHit(ref found, part, origin, direction, lambda, in normal, part is MeshPart mp ? mp.LastRayTriangle : -1);
        }
        _candidates.Clear();
        RayLimit = float.MaxValue;
        // Insertion sort: hit lists are short.
        for (int i = 1; i < found; i++)
        {
            var x = _allScratch[i];
            int j = i - 1;
            while (j >= 0 && _allScratch[j].Distance > x.Distance) { _allScratch[j + 1] = _allScratch[j]; j--; }
            _allScratch[j + 1] = x;
        }
        int n = Math.Min(found, results.Length);
        _allScratch.AsSpan(0, n).CopyTo(results);
        Array.Clear(_allScratch, 0, found);
        return n;
    }

    /// <summary>Adds a ray-all hit, or keeps the nearer of two on one collider.</summary>
    private void AddRayHit(ref int found, IColliderPart part, Vector3 origin, Vector3 direction, float lambda, in JVector normal, int triangle)
    {
        for (int h = 0; h < found; h++)
        {
            if (_allScratch[h].Collider != part.Owner) continue;
            if (lambda < _allScratch[h].Distance)
            {
                Fill(ref _allScratch[h], part, origin, direction, lambda, normal);
                _allScratch[h].TriangleIndex = triangle;
            }
            return;
        }
        if (found == _allScratch.Length) Array.Resize(ref _allScratch, found * 2);
        Fill(ref _allScratch[found], part, origin, direction, lambda, normal);
        _allScratch[found].TriangleIndex = triangle;
        found++;
    }

    public static bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB,
        Quaternion rotationB, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        if (!a.TryGetSupport(positionA, rotationA, out var sa, out var pa, out var qa)) return false;
        if (!b.TryGetSupport(positionB, rotationB, out var sb, out var pb, out var qb)) return false;
        var jqa = Conv.J(qa); var jqb = Conv.J(qb);
        var jpa = Conv.J(pa); var jpb = Conv.J(pb);
        if (!NarrowPhase.MprEpa(in sa, in sb, in jqa, in jqb, in jpa, in jpb, out _, out _, out var normal, out float depth, 0f))
            return false;
        if (!(depth > 0f)) return false;
        // The normal pushes B away from A: A separates against it.
        var n = Conv.V(normal);
        float len = n.Length();
        if (!(len > 1e-12f)) return false;
        direction = -n / len;
        distance = depth;
        return true;
    }
}

internal sealed partial class PhysicsWorld
{
    public void AppendWireframes(List<Vector3> lines, int maxMeshTriangles)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c is MeshCollider m) m.AppendWireframe(lines, maxMeshTriangles);
            else c.AppendWireframe(lines);
        }
    }
}
