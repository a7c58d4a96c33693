using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A piece of collision geometry in the simulation that belongs to one collider.</summary>
internal interface IColliderPart
{
    Collider Owner { get; }
    RigidBodyShape Shape { get; }
}

/// <summary>A convex piece (box, sphere, capsule) placed in its body's frame.</summary>
internal sealed class ConvexPart : TransformedShape, IColliderPart
{
    public ConvexPart(Collider owner, RigidBodyShape inner) : base(inner, JVector.Zero, JMatrix.Identity) => Owner = owner;

    public Collider Owner { get; }
    public RigidBodyShape Shape => this;
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class TrianglePart : TriangleShape, IColliderPart
{
    // Rays that pass exactly through a shared edge or corner must hit one of the triangles there, so the inside
    // test keeps a sliver of tolerance (in barycentric units) on every edge.
    private const float EdgeTolerance = 1e-5f;

    public TrianglePart(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
    public RigidBodyShape Shape => this;

    /// <summary>Front faces only: a ray travelling along the normal (from behind) passes through.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var tri = ref Mesh.Indices[Index];
        var verts = Mesh.Vertices;
        var a = verts[tri.IndexA];
        var e1 = verts[tri.IndexB] - a;
        var e2 = verts[tri.IndexC] - a;
        normal = tri.Normal;
        lambda = float.MaxValue;
        if (JVector.Dot(direction, normal) >= 0f) return false;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-20f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (!(t >= 0f)) return false;
        lambda = t;
        return true;
    }
}

/// <summary>Conversions between the engine's numeric types and the simulation's.</summary>
internal static class Conv
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Rotation(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static Quaternion SafeRotation(Quaternion q)
    {
        float len = q.LengthSquared();
        if (!(len > 1e-12f) || !Finite(q)) return Quaternion.Identity;
        return Quaternion.Normalize(q);
    }

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>A convex collider's geometry at a given pose, for exact queries outside the simulation.</summary>
internal struct ConvexSupport : Jitter2.Collision.ISupportMappable
{
    public int Kind; // 0 box, 1 sphere, 2 capsule (along local y)
    public JVector HalfExtents;
    public float Radius;
    public float HalfLength;

    public void SupportMap(in JVector direction, out JVector result)
    {
        switch (Kind)
        {
            case 0:
                result = new JVector(
                    direction.X >= 0 ? HalfExtents.X : -HalfExtents.X,
                    direction.Y >= 0 ? HalfExtents.Y : -HalfExtents.Y,
                    direction.Z >= 0 ? HalfExtents.Z : -HalfExtents.Z);
                return;
            default:
            {
                float len = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y + direction.Z * direction.Z);
                var n = len > 1e-12f ? new JVector(direction.X / len, direction.Y / len, direction.Z / len) : new JVector(0, 1, 0);
                result = new JVector(n.X * Radius, n.Y * Radius, n.Z * Radius);
                if (Kind == 2) result.Y += direction.Y >= 0 ? HalfLength : -HalfLength;
                return;
            }
        }
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
