using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The one simulation piece of a static mesh collider. The simulation's tree holds it as a single box around the
/// whole mesh; contacts with the triangles near another piece come from the pair filter (see PhysicsWorld.Mesh),
/// and rays are answered from the mesh's own tree, front faces only, no further than the running query reaches.
/// </summary>
internal sealed class MeshPart : RigidBodyShape, IColliderPart
{
    public MeshPart(MeshCollider owner, TriangleMesh triangles, MeshTree tree)
    {
        Owner = owner;
        Triangles = triangles;
        Tree = tree;
        // Contacts are kept per triangle, so every triangle needs an id of its own.
        (FirstTriangleId, _) = Jitter2.World.RequestId(Math.Max(1, tree.TriangleCount));
    }

    public Collider Owner { get; }
    public RigidBodyShape Shape => this;
    public TriangleMesh Triangles { get; }
    public MeshTree Tree { get; }
    public ulong FirstTriangleId { get; }

    /// <summary>The triangle the last ray through <see cref="LocalRayCast"/> hit, or -1.</summary>
    public int LastRayTriangle { get; private set; } = -1;

    public ulong TriangleId(int index) => FirstTriangleId + (ulong)index;

    public bool OwnsTriangleId(ulong id) => id >= FirstTriangleId && id - FirstTriangleId < (ulong)Tree.TriangleCount;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var q = Conv.Q(orientation);
        var p = Conv.V(position);
        if (q == Quaternion.Identity)
        {
            box = new JBoundingBox(Conv.J(Tree.RootMin + p), Conv.J(Tree.RootMax + p));
            return;
        }
        // Turned: the exact box needs every vertex (this runs only when a mesh is placed or moved).
        var verts = Triangles.Vertices;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < verts.Length; i++)
        {
            var w = Vector3.Transform(Conv.V(verts[i]), q);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        if (verts.Length == 0) min = max = Vector3.Zero;
        box = new JBoundingBox(Conv.J(min + p), Conv.J(max + p));
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        // Always static: the mass never matters, and sampling 50k vertices for it would.
        inertia = new JSymmetricMatrix(1, 0, 0, 1, 0, 1);
        GetCenter(out com);
        mass = 1f;
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        float limit = Owner.World?.RayLimit ?? float.MaxValue;
        if (Tree.Raycast(Conv.V(origin), Conv.V(direction), limit, out int t, out float d))
        {
            LastRayTriangle = t;
            normal = Conv.J(Tree.Normal(t));
            lambda = d;
            return true;
        }
        LastRayTriangle = -1;
        normal = JVector.Zero;
        lambda = 0f;
        return false;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        // The hull of every vertex: correct, slow, and used by nothing on a hot path.
        var verts = Triangles.Vertices;
        result = JVector.Zero;
        float best = float.MinValue;
        for (int i = 0; i < verts.Length; i++)
        {
            float d = JVector.Dot(verts[i], direction);
            if (d > best) { best = d; result = verts[i]; }
        }
    }

    public override void GetCenter(out JVector point) => point = Conv.J((Tree.RootMin + Tree.RootMax) * 0.5f);
}
