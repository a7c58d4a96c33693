using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Contacts and overlaps against static triangle meshes. A mesh is one piece in the simulation's tree (a box around
/// the whole mesh); when a body's piece meets that box, the pair filter takes over: it asks the mesh's own tree for
/// the triangles near the piece and hands the simulation one contact set per touching triangle, plus the earliest
/// swept hit for continuous bodies.
/// </summary>
internal sealed partial class PhysicsWorld
{
    // Internal edges: contacts whose normal leans across a shared edge are turned to a face normal, as long as the
    // two faces are this close to flat; beyond that the normal is kept inside the edge's wedge.
    private const float FlatEdgeCos = 0.999f;
    private const float EdgeDistance = 0.01f;
    private const float EdgeProjection = 0.5f;
    // Contact points closer than this (squared) to an existing point of the same triangle pair are not added again.
    private const float SweptPointMergeSquared = 0.0004f;
    // Swept tests look this much past the step (as a factor of it), so an impact that lands exactly at the end of
    // the step still becomes a speculative contact instead of a hard landing at the start of the next one.
    private const float SweepLookAhead = 1.1f;

    /// <summary>
    /// Triangles one piece's box may overlap in a step that the triangle list has room for from the start (a car's
    /// body over a fine road piece took 64 in the first steps of a race, and its list grew to them mid-race).
    /// </summary>
    public const int MeshTrianglesReserved = 512;

    private readonly List<int> _meshTriangles = new(MeshTrianglesReserved);

    /// <summary>The room of the list the mesh queries collect triangles in (it grows only past <see cref="MeshTrianglesReserved"/>).</summary>
    internal int MeshTriangleRoom => _meshTriangles.Capacity;
    private readonly HashSet<(ulong, ulong)> _meshPairsThisStep = new(256);
    private readonly List<MeshPart> _meshParts = new();
    private float _stepDt;

    /// <summary>One triangle in the mesh's own space.</summary>
    private struct TriangleSupport : ISupportMappable
    {
        public JVector A, B, C;

        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
            result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
        }

        public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
    }

    /// <summary>
    /// Triangle <paramref name="index"/> around its own centroid, and where that centroid is in the world: the swept
    /// test bounds each shape by a sphere around its position, so the triangle must sit at the centre of its frame.
    /// </summary>
    private static TriangleSupport Triangle(MeshTree tree, int index, JBody mesh, out JVector position, out float extent)
    {
        position = TrianglePosition(tree, index, mesh, out var a, out var b, out var c, out var centre);
        return Around(a, b, c, centre, out extent);
    }

    /// <summary>Where triangle <paramref name="index"/>'s centroid is in the world, and its corners in the mesh's space.</summary>
    internal static JVector TrianglePosition(MeshTree tree, int index, JBody mesh, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 centre)
    {
        tree.GetTriangle(index, out a, out b, out c);
        centre = (a + b + c) * (1f / 3f);
        return JVector.Transform(Conv.J(centre), mesh.Data.Orientation) + mesh.Data.Position;
    }

    /// <summary>The triangle around its centroid (see <see cref="Triangle"/>).</summary>
    private static TriangleSupport Around(Vector3 a, Vector3 b, Vector3 c, Vector3 centre, out float extent)
    {
        a -= centre; b -= centre; c -= centre;
        extent = MathF.Sqrt(MathF.Max(a.LengthSquared(), MathF.Max(b.LengthSquared(), c.LengthSquared())));
        return new TriangleSupport { A = Conv.J(a), B = Conv.J(b), C = Conv.J(c) };
    }

    /// <summary>The mesh piece that owns simulation id <paramref name="id"/> (a triangle's contact id), if any.</summary>
    private bool TryGetMeshPart(ulong id, out IColliderPart part)
    {
        for (int i = 0; i < _meshParts.Count; i++)
        {
            if (_meshParts[i].OwnsTriangleId(id)) { part = _meshParts[i]; return true; }
        }
        part = null!;
        return false;
    }

    private bool TryGetPart(ulong id, out IColliderPart part) => _parts.TryGetValue(id, out part!) || TryGetMeshPart(id, out part);

    /// <summary>The box <paramref name="box"/> (world space) as a box in the mesh body's frame.</summary>
    private static void ToMeshSpace(in JBoundingBox box, JBody mesh, out Vector3 min, out Vector3 max)
    {
        var centre = Conv.V((box.Min + box.Max) * 0.5f) - Conv.V(mesh.Data.Position);
        var half = Conv.V((box.Max - box.Min) * 0.5f);
        var q = Conv.Q(mesh.Data.Orientation);
        if (q == Quaternion.Identity)
        {
            min = centre - half;
            max = centre + half;
            return;
        }
        var inv = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(q));
        var c = Vector3.TransformNormal(centre, inv);
        var e = new Vector3(
            MathF.Abs(inv.M11) * half.X + MathF.Abs(inv.M21) * half.Y + MathF.Abs(inv.M31) * half.Z,
            MathF.Abs(inv.M12) * half.X + MathF.Abs(inv.M22) * half.Y + MathF.Abs(inv.M32) * half.Z,
            MathF.Abs(inv.M13) * half.X + MathF.Abs(inv.M23) * half.Y + MathF.Abs(inv.M33) * half.Z);
        min = c - e;
        max = c + e;
    }

    /// <summary>Radius around the body's centre that encloses the piece (for swept rotation bounds).</summary>
    private static float AngularExtent(RigidBodyShape shape)
    {
        ref var data = ref shape.RigidBody.Data;
        shape.CalculateBoundingBox(in data.Orientation, in data.Position, out var box);
        return JVector.Max(JVector.Abs(box.Min - data.Position), JVector.Abs(box.Max - data.Position)).Length();
    }

    /// <summary>Generates this step's contacts between a body's piece and a mesh (once per pair and step).</summary>
    private void CollideWithMesh(RigidBodyShape shape, MeshPart mesh)
    {
        var body = shape.RigidBody;
        var meshBody = mesh.RigidBody;
        if (body is null || meshBody is null) return;
        ref var da = ref body.Data;
        if (da.MotionType != MotionType.Dynamic) return;
        // The simulation offers a pair twice per step (overlap pass and continuous pass); one answer covers both.
        if (!_meshPairsThisStep.Add((shape.ShapeId, mesh.ShapeId))) return;
        ref var db = ref meshBody.Data;

        bool swept = body.EnableCcd && _stepDt > 0f;
        float extent = 0f;
        if (swept)
        {
            extent = AngularExtent(shape);
            float speed = da.Velocity.Length() + extent * da.AngularVelocity.Length();
            swept = speed >= _world.CcdVelocityThreshold;
        }

        // The piece's box already covers this step's motion for continuous bodies; the sweep looks a little further.
        var box = shape.WorldBoundingBox;
        if (swept)
        {
            float reach = (SweepLookAhead - 1f) * _stepDt * da.Velocity.Length() + ContactTolerance;
            box.Min -= new JVector(reach);
            box.Max += new JVector(reach);
        }
        ToMeshSpace(in box, meshBody, out var min, out var max);
        _meshTriangles.Clear();
        mesh.Tree.Overlap(min, max, _meshTriangles);
        if (_meshTriangles.Count == 0) return;

        ulong shapeId = shape.ShapeId;
        float bestTime = float.PositiveInfinity;
        ulong bestId = 0;
        JVector bestA = default, bestB = default, bestN = default;
        bool isBox = BoxAxes(shape, in da, out var boxCentre, out var boxX, out var boxY, out var boxZ);
        for (int i = 0; i < _meshTriangles.Count; i++)
        {
            int t = _meshTriangles[i];
            var triPosition = TrianglePosition(mesh.Tree, t, meshBody, out var ca, out var cb, out var cc, out var centre);
            if (isBox && ClearOf(mesh, t, in da, in db, in triPosition, in boxCentre, in boxX, in boxY, in boxZ, swept, extent)) continue;
            var tri = Around(ca, cb, cc, centre, out float triExtent);
            ulong triId = mesh.TriangleId(t);
            PlaneSpan(shape, mesh, t, in triPosition, out var planeNormal, out float lowest, out float highest);
            // A piece wholly on one side of the triangle's plane cannot overlap the triangle: no overlap test then.
            bool straddles = lowest <= PlaneTolerance && highest >= -PlaneTolerance;
            if (straddles && NarrowPhase.MprEpa(in shape, in tri, in da.Orientation, in db.Orientation, in da.Position, in triPosition,
                    out var pA, out var pB, out var n, out float depth))
            {
                if (!FilterMeshEdge(mesh, t, shape, in tri, in triPosition, ref pA, ref pB, ref n, ref depth)) continue;
                if (_world.EnableAuxiliaryContactPoints)
                {
                    _manifold.BuildManifold(shape, tri, in da.Orientation, in db.Orientation, in da.Position, in triPosition, in pA, in pB, in n);
                    _world.RegisterContact(shapeId, triId, body, meshBody, in n, ref _manifold);
                }
                else
                {
                    _world.RegisterContact(shapeId, triId, body, meshBody, in pA, in pB, in n);
                }
                continue;
            }
            if (!swept || !CanReach(in da, in planeNormal, lowest, highest, extent)) continue;
            _world.GetArbiter(shapeId, triId, out var arbiter);
            if (arbiter is not null && (arbiter.Handle.Data.UsageMask & 0xF) == 0xF) continue;
            var status = NarrowPhase.Sweep(in shape, in tri, in da.Orientation, in db.Orientation, in da.Position, in triPosition,
                in da.Velocity, in JVector.Zero, in da.AngularVelocity, in JVector.Zero, in extent, in triExtent, _stepDt * SweepLookAhead,
                out pA, out pB, out n, out float time);
            if (status != NarrowPhase.SweepStatus.Hit || time == 0f || !(time < bestTime)) continue;
            float gap = JVector.Dot(n, pA - pB) * _world.CcdRelaxationFactor;
            if (!FilterMeshEdge(mesh, t, shape, in tri, in triPosition, ref pA, ref pB, ref n, ref gap)) continue;
            if (arbiter is not null && !IsNewPoint(arbiter, in pA)) continue;
            bestTime = time;
            bestId = triId;
            bestA = pA; bestB = pB; bestN = n;
        }
        // Like the simulation's own continuous pass: only the earliest swept hit per piece becomes a contact (its
        // points are still apart, so the solver lets the body close the gap and no further).
        if (bestTime < float.PositiveInfinity) _world.RegisterContact(shapeId, bestId, body, meshBody, in bestA, in bestB, in bestN);
    }

    private CollisionManifold _manifold;

    // Beyond this from a triangle's plane (metres) a piece is taken to be clear of the triangle.
    private const float PlaneTolerance = 1e-4f;

    /// <summary>The piece's lowest and highest points along triangle <paramref name="t"/>'s normal, from the triangle's plane.</summary>
    internal static void PlaneSpan(RigidBodyShape shape, MeshPart mesh, int t, in JVector triPosition, out JVector n, out float lowest, out float highest)
    {
        ref var da = ref shape.RigidBody!.Data;
        n = JVector.Transform(Conv.J(mesh.Tree.Normal(t)), mesh.RigidBody!.Data.Orientation);
        var local = JVector.ConjugatedTransform(n, da.Orientation);
        shape.SupportMap(local, out var front);
        shape.SupportMap(-local, out var back);
        var offset = da.Position - triPosition;
        highest = JVector.Dot(JVector.Transform(front, da.Orientation) + offset, n);
        lowest = JVector.Dot(JVector.Transform(back, da.Orientation) + offset, n);
    }

    // How far the quick span of a box piece may stray from the exact one (rounding on metre-sized terms is a
    // thousand times smaller): only a triangle clear by more than this is passed over without the exact span.
    internal const float QuickSpanMargin = 5e-5f;

    /// <summary>A box piece's centre (from its body's position) and its three half-axes, in the world.</summary>
    internal static bool BoxAxes(RigidBodyShape shape, in RigidBodyData da, out JVector centre, out JVector x, out JVector y, out JVector z)
    {
        if (shape is not ConvexPart { OriginalShape: BoxShape box } part)
        {
            centre = x = y = z = default;
            return false;
        }
        var half = box.Size * 0.5f;
        var m = part.Transformation;
        centre = JVector.Transform(part.Translation, da.Orientation);
        x = JVector.Transform(JVector.Transform(new JVector(half.X, 0f, 0f), m), da.Orientation);
        y = JVector.Transform(JVector.Transform(new JVector(0f, half.Y, 0f), m), da.Orientation);
        z = JVector.Transform(JVector.Transform(new JVector(0f, 0f, half.Z), m), da.Orientation);
        return true;
    }

    /// <summary>
    /// Whether a box piece is so plainly clear of triangle <paramref name="t"/>'s plane that neither the overlap test
    /// nor the sweep would take it up: its span along the normal from the centre and half-axes, held to the same
    /// bounds as the exact span (<see cref="PlaneSpan"/>) with <see cref="QuickSpanMargin"/> to spare. A triangle it
    /// cannot rule out goes on to the exact span, so every decision stays the exact one's.
    /// </summary>
    private bool ClearOf(MeshPart mesh, int t, in RigidBodyData da, in RigidBodyData db, in JVector triPosition, in JVector centre,
        in JVector x, in JVector y, in JVector z, bool swept, float extent)
    {
        var n = QuickSpan(mesh, t, in da, in db, in triPosition, in centre, in x, in y, in z, out float lowest, out float highest);
        lowest -= QuickSpanMargin;
        highest += QuickSpanMargin;
        if (lowest <= PlaneTolerance && highest >= -PlaneTolerance) return false;
        if (!swept) return true;
        float reach = (MathF.Abs(JVector.Dot(da.Velocity, n)) + extent * da.AngularVelocity.Length()) * _stepDt * SweepLookAhead + ContactTolerance;
        return lowest > reach || highest < -reach;
    }

    /// <summary>A box piece's lowest and highest points along triangle <paramref name="t"/>'s normal (answered) from its centre and half-axes.</summary>
    internal static JVector QuickSpan(MeshPart mesh, int t, in RigidBodyData da, in RigidBodyData db, in JVector triPosition, in JVector centre,
        in JVector x, in JVector y, in JVector z, out float lowest, out float highest)
    {
        var n = JVector.Transform(Conv.J(mesh.Tree.Normal(t)), db.Orientation);
        float mid = JVector.Dot(centre + (da.Position - triPosition), n);
        float span = MathF.Abs(JVector.Dot(x, n)) + MathF.Abs(JVector.Dot(y, n)) + MathF.Abs(JVector.Dot(z, n));
        lowest = mid - span;
        highest = mid + span;
        return n;
    }

    /// <summary>
    /// Whether the piece could touch a triangle's plane within the swept window: a piece wholly on one side and further
    /// from the plane than its motion towards it can carry it needs no sweep.
    /// </summary>
    private bool CanReach(in RigidBodyData da, in JVector n, float lowest, float highest, float extent)
    {
        float reach = (MathF.Abs(JVector.Dot(da.Velocity, n)) + extent * da.AngularVelocity.Length()) * _stepDt * SweepLookAhead + ContactTolerance;
        return lowest <= reach && highest >= -reach;
    }

    private static bool IsNewPoint(Arbiter arbiter, in JVector point)
    {
        ref var cd = ref arbiter.Handle.Data;
        var rel = point - arbiter.Body1.Position;
        if ((cd.UsageMask & 1) != 0 && (cd.Contact0.RelativePosition1 - rel).LengthSquared() < SweptPointMergeSquared) return false;
        if ((cd.UsageMask & 2) != 0 && (cd.Contact1.RelativePosition1 - rel).LengthSquared() < SweptPointMergeSquared) return false;
        if ((cd.UsageMask & 4) != 0 && (cd.Contact2.RelativePosition1 - rel).LengthSquared() < SweptPointMergeSquared) return false;
        if ((cd.UsageMask & 8) != 0 && (cd.Contact3.RelativePosition1 - rel).LengthSquared() < SweptPointMergeSquared) return false;
        return true;
    }

    private enum EdgeVerdict : byte { Keep, Discard, Edge }

    /// <summary>
    /// Looks at a contact between a piece (first) and triangle <paramref name="t"/> (second, pushed along
    /// <paramref name="normal"/>): a contact pushing straight through the face from behind is dropped; one near a
    /// shared edge reports the neighbour's normal (both as seen from the piece, i.e. pointing into the mesh).
    /// </summary>
    private static EdgeVerdict JudgeEdge(MeshPart mesh, int t, in JVector pointOnTriangle, in JVector normal,
        out JVector faceNormal, out JVector neighbourNormal)
    {
        var q = mesh.RigidBody.Data.Orientation;
        var p = mesh.RigidBody.Data.Position;
        faceNormal = -JVector.Transform(Conv.J(mesh.Tree.Normal(t)), q);
        neighbourNormal = default;
        if (JVector.Dot(normal, faceNormal) < -FlatEdgeCos) return EdgeVerdict.Discard;

        mesh.Tree.GetTriangle(t, out var la, out var lb, out var lc);
        var a = JVector.Transform(Conv.J(la), q) + p;
        var b = JVector.Transform(Conv.J(lb), q) + p;
        var c = JVector.Transform(Conv.J(lc), q) + p;
        // The point in the triangle's plane, then its squared distance to each edge line.
        var onPlane = pointOnTriangle + JVector.Dot(pointOnTriangle - a, faceNormal) * -faceNormal;
        float ab = LineDistanceSquared(onPlane, a, b);
        float ac = LineDistanceSquared(onPlane, a, c);
        float bc = LineDistanceSquared(onPlane, b, c);
        if (MathF.Min(ab, MathF.Min(ac, bc)) > EdgeDistance * EdgeDistance) return EdgeVerdict.Keep;
        ref readonly var tri = ref mesh.Triangles.Indices[t];
        int neighbour = ab < ac && ab < bc ? tri.NeighborC : ac < bc ? tri.NeighborB : tri.NeighborA;
        if (neighbour < 0) return EdgeVerdict.Keep;
        neighbourNormal = -JVector.Transform(mesh.Triangles.Indices[neighbour].Normal, q);
        return EdgeVerdict.Edge;
    }

    private static float LineDistanceSquared(in JVector point, in JVector a, in JVector b)
    {
        var d = b - a;
        var v = point - a;
        return (v - JVector.Dot(v, d) * d * (1f / d.LengthSquared())).LengthSquared();
    }

    /// <summary>
    /// Keeps bodies from snagging on the shared edges inside a mesh: a contact found near an internal edge gets the
    /// face normal of whichever side it leans to when the faces are (nearly) flat, or when its normal falls outside
    /// the edge's wedge. <paramref name="depth"/> below zero marks a swept contact whose points stay as found.
    /// </summary>
    private static bool FilterMeshEdge(MeshPart mesh, int t, RigidBodyShape shape, in TriangleSupport tri, in JVector triPosition,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float depth)
    {
        var verdict = JudgeEdge(mesh, t, in pointB, in normal, out var face, out var neighbour);
        if (verdict == EdgeVerdict.Discard) return false;
        if (verdict == EdgeVerdict.Keep) return true;
        bool swept = depth < 0f;
        // Across a flat edge the answer is a face normal either way; only a crease needs the exact contact.
        if (!swept && JVector.Dot(face, neighbour) <= FlatEdgeCos)
        {
            // The first answer may sit on the edge only by tolerance: ask again exactly.
            ref var da = ref shape.RigidBody.Data;
            ref var db = ref mesh.RigidBody.Data;
            if (!NarrowPhase.MprEpa(in shape, in tri, in da.Orientation, in db.Orientation, in da.Position, in triPosition,
                    out pointA, out pointB, out normal, out depth, 0f)) return false;
            verdict = JudgeEdge(mesh, t, in pointB, in normal, out face, out neighbour);
            if (verdict == EdgeVerdict.Discard) return false;
            if (verdict == EdgeVerdict.Keep) return true;
        }
        if (JVector.Dot(face, neighbour) <= FlatEdgeCos)
        {
            // A real crease: keep the normal if it lies between the two face normals around the edge.
            var axis = JVector.Cross(neighbour, face);
            float axisLength = axis.LengthSquared();
            var across = normal - axis * (JVector.Dot(axis, normal) / axisLength);
            if (across.LengthSquared() < EdgeProjection * EdgeProjection) return false;
            bool insideWedge = JVector.Dot(JVector.Cross(across, neighbour), axis) <= 0f &&
                               JVector.Dot(JVector.Cross(across, face), axis) >= 0f;
            if (insideWedge) return true;
        }
        var chosen = JVector.Dot(normal, neighbour) > JVector.Dot(normal, face) ? neighbour : face;
        if (!swept)
        {
            var mid = (pointA + pointB) * 0.5f;
            pointA = pointB = mid;
            depth = 0f;
        }
        normal = chosen;
        return true;
    }

    /// <summary>Whether a convex piece overlaps any triangle of the mesh.</summary>
    private bool Overlaps(MeshPart mesh, RigidBodyShape convex)
    {
        var meshBody = mesh.RigidBody;
        var body = convex.RigidBody;
        if (meshBody is null || body is null) return false;
        var box = convex.WorldBoundingBox;
        ToMeshSpace(in box, meshBody, out var min, out var max);
        _meshTriangles.Clear();
        mesh.Tree.Overlap(min, max, _meshTriangles);
        var qa = body.Orientation; var pa = body.Position;
        var qb = meshBody.Orientation;
        for (int i = 0; i < _meshTriangles.Count; i++)
        {
            var tri = Triangle(mesh.Tree, _meshTriangles[i], meshBody, out var pb, out _);
            if (NarrowPhase.Overlap(in convex, in tri, in qa, in qb, in pa, in pb)) return true;
        }
        return false;
    }
}
