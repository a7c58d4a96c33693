/*
 * Implements box, sphere and capsule colliders, each with one simulation piece and a set of
 * geometric queries. On the simulation side CreateParts makes a unit-sized piece, FitParts gives
 * it its real size and place in the body's frame, and AccumulateMass reads the fitted values back,
 * so they must run in that order. The queries (TryGetSupport, ClosestPoint, AppendWireframe,
 * ComputeBounds) work from the object's current transform and need no piece. Setters that accept a
 * value raise GeometryVersion, which tells the base class that the fitted piece is out of date.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box collider: <see cref="Collider.Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    /// <summary>
    /// Null until CreateParts runs; FitParts and AccumulateMass rely on it being set.
    /// </summary>
    private BoxShape? _box;
    private ConvexPart? _part;
    private const float MinExtent = 1e-4f;

    /// <summary>Edge lengths in local space (each at least 0.0001).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!Conv.Finite(value)) { Log.Warning($"Box size {value} ignored: not a finite vector.", this); return; }
            // Signs are dropped and thin edges raised, so (-2, 0, 3) is stored as (2, 0.0001, 3).
            _size = Vector3.Max(Conv.Abs(value), new Vector3(MinExtent));
            GeometryVersion++;
        }
    }

    internal override void CreateParts()
    {
        // The edge of 1 only lasts until FitParts writes the scaled size.
        _box = new BoxShape(1f);
        _part = new ConvexPart(this, _box);
        Parts.Add(_part);
    }

    internal override void FitParts(Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var s = SafeScale(scale);
        // The minimum is applied again after scaling, because a zero scale axis would otherwise
        // flatten the box and leave it without volume.
        _box!.Size = Conv.J(Vector3.Max(_size * s, new Vector3(MinExtent)));
        // Center is scaled in the object's own axes first and then turned into the body's frame;
        // the other order would apply the scale along the wrong axes.
        _part!.Translation = Conv.J(relPos + Vector3.Transform(Center * s, relRot));
        _part.Transformation = Conv.Rotation(relRot);
    }

    internal override void AccumulateMass(ref MassAccumulator mass)
    {
        var size = Conv.V(_box!.Size);
        float v = size.X * size.Y * size.Z;
        var sq = size * size;
        // Inertia of a solid box about its centre at density 1, where mass equals volume. Size (1,
        // 2, 3) gives v = 6 and squares (1, 4, 9), so the diagonal is (13, 10, 5) * 0.5 = (6.5, 5,
        // 2.5).
        mass.Add(v, Conv.V(_part!.Translation), relRotation(), new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) * (v / 12f));
        Quaternion relRotation() => Quaternion.CreateFromRotationMatrix(ToMatrix(_part.Transformation));
    }

    /// <summary>
    /// The caller chooses the position and rotation, so a box can be tested at a pose it does not
    /// hold; the scale still comes from the current transform.
    /// </summary>
    internal override bool TryGetSupport(Vector3 objectPosition, Quaternion objectRotation, out ConvexSupport support,
        out Vector3 shapePosition, out Quaternion shapeRotation)
    {
        var s = SafeScale(Transform.LossyScale);
        support = new ConvexSupport { Kind = 0, HalfExtents = Conv.J(_size * s * 0.5f) };
        shapeRotation = Conv.SafeRotation(objectRotation);
        shapePosition = objectPosition + Vector3.Transform(Center * s, shapeRotation);
        return true;
    }

    /// <summary>
    /// The matrix holds rotation and translation only, while the scale goes into half. Distances
    /// therefore stay the same in box space, which ClosestPoint depends on.
    /// </summary>
    private Matrix4x4 LocalBoxToWorld(out Vector3 half)
    {
        var s = SafeScale(Transform.LossyScale);
        half = _size * s * 0.5f;
        var rot = Conv.SafeRotation(Transform.Rotation);
        var m = Matrix4x4.CreateFromQuaternion(rot);
        m.Translation = Transform.Position + Vector3.Transform(Center * s, rot);
        return m;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var m = LocalBoxToWorld(out var half);
        Matrix4x4.Invert(m, out var inv);
        var local = Vector3.Transform(point, inv);
        // Clamping each axis to the half extents moves an outside point to the nearest face, edge
        // or corner and leaves an inside point where it is.
        return Vector3.Transform(Vector3.Clamp(local, -half, half), m);
    }

    public override void AppendWireframe(List<Vector3> lines)
    {
        var m = LocalBoxToWorld(out var half);
        AppendBoxEdges(lines, m, half);
    }

    internal override Bounds ComputeBounds()
    {
        var m = LocalBoxToWorld(out var half);
        // Each world axis sums the box's three half edges, weighted by how far each leans along
        // that axis. Half extents (1, 2, 3) turned 90 degrees about z give (2, 1, 3).
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return Bounds.FromMinMax(m.Translation - ext, m.Translation + ext);
    }

    /// <summary>
    /// Transposes while copying: the simulation's matrix multiplies column vectors and
    /// System.Numerics multiplies row vectors, so a straight copy would give the inverse rotation.
    /// </summary>
    internal static Matrix4x4 ToMatrix(in Jitter2.LinearMath.JMatrix j) => new(
        j.M11, j.M21, j.M31, 0,
        j.M12, j.M22, j.M32, 0,
        j.M13, j.M23, j.M33, 0,
        0, 0, 0, 1);
}

/// <summary>A sphere collider: <see cref="Collider.Center"/> and <see cref="Radius"/> in local space (the largest scale axis scales it).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private SphereShape? _sphere;
    private ConvexPart? _part;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Sphere radius {value} ignored: not finite.", this); return; }
            _radius = Math.Max(MathF.Abs(value), 1e-4f);
            GeometryVersion++;
        }
    }

    /// <summary>
    /// A sphere cannot stretch, so the largest scale axis sets its size: radius 0.5 at scale (1, 3,
    /// 2) becomes 1.5. The lower limit keeps the radius above zero even at zero scale.
    /// </summary>
    private float WorldRadius(Vector3 scale)
    {
        var s = SafeScale(scale);
        return Math.Max(_radius * Math.Max(s.X, Math.Max(s.Y, s.Z)), 1e-4f);
    }

    internal override void CreateParts()
    {
        _sphere = new SphereShape(1f);
        _part = new ConvexPart(this, _sphere);
        Parts.Add(_part);
    }

    internal override void FitParts(Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        _sphere!.Radius = WorldRadius(scale);
        _part!.Translation = Conv.J(relPos + Vector3.Transform(Center * SafeScale(scale), relRot));
        _part.Transformation = Conv.Rotation(relRot);
    }

    internal override void AccumulateMass(ref MassAccumulator mass)
    {
        float r = _sphere!.Radius;
        float v = 4f / 3f * MathF.PI * r * r * r;
        // A solid sphere has inertia 2/5 of mass times radius squared about every axis, so its
        // rotation does not matter and identity is passed.
        mass.Add(v, Conv.V(_part!.Translation), Quaternion.Identity, new Vector3(0.4f * v * r * r));
    }

    internal override bool TryGetSupport(Vector3 objectPosition, Quaternion objectRotation, out ConvexSupport support,
        out Vector3 shapePosition, out Quaternion shapeRotation)
    {
        var s = SafeScale(Transform.LossyScale);
        support = new ConvexSupport { Kind = 1, Radius = WorldRadius(s) };
        shapeRotation = Conv.SafeRotation(objectRotation);
        shapePosition = objectPosition + Vector3.Transform(Center * s, shapeRotation);
        return true;
    }

    private Vector3 WorldCenter => Transform.Position + Vector3.Transform(Center * SafeScale(Transform.LossyScale), Conv.SafeRotation(Transform.Rotation));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = WorldCenter;
        float r = WorldRadius(Transform.LossyScale);
        var d = point - c;
        float len = d.Length();
        // An outside point is pulled back along its line to the centre until it is r away. The
        // inside test also covers a point at the centre, where the division would be by zero.
        return len <= r ? point : c + d * (r / len);
    }

    public override void AppendWireframe(List<Vector3> lines)
    {
        var c = WorldCenter;
        float r = WorldRadius(Transform.LossyScale);
        AppendCircle(lines, c, Vector3.UnitX, Vector3.UnitY, r);
        AppendCircle(lines, c, Vector3.UnitX, Vector3.UnitZ, r);
        AppendCircle(lines, c, Vector3.UnitY, Vector3.UnitZ, r);
    }

    internal override Bounds ComputeBounds() => new(WorldCenter, new Vector3(2f * WorldRadius(Transform.LossyScale)));
}

/// <summary>
/// A capsule collider: a cylinder with half-sphere caps along local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z);
/// <see cref="Height"/> is the full length including the caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    private CapsuleShape? _capsule;
    private ConvexPart? _part;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Capsule radius {value} ignored: not finite.", this); return; }
            _radius = Math.Max(MathF.Abs(value), 1e-4f);
            GeometryVersion++;
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Capsule height {value} ignored: not finite.", this); return; }
            // No minimum is needed here, since WorldSize lengthens a capsule that is too short for
            // its caps.
            _height = MathF.Abs(value);
            GeometryVersion++;
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // The unsigned cast turns negative values into very large ones, so one comparison
            // rejects both ends of the range.
            if ((uint)value > 2) { Log.Warning($"Capsule direction {value} ignored: use 0 (x), 1 (y) or 2 (z).", this); return; }
            _direction = value;
            GeometryVersion++;
        }
    }

    /// <summary>
    /// Turns the shape's own y axis, along which the simulation's capsule lies, onto local x or z.
    /// </summary>
    private Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Scale along the axis stretches the height, and the larger of the other two scales the
    /// radius. With radius 0.5, height 2 and direction y, scale (2, 3, 1) gives r = 1, h = 6 and a
    /// half length of 2; scale (4, 1, 1) gives r = 2, h raised to 4 and a half length of 0, which
    /// is a sphere.
    /// </summary>
    private (float Radius, float HalfLength) WorldSize(Vector3 scale)
    {
        var s = SafeScale(scale);
        float axis = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float radial = _direction switch { 0 => Math.Max(s.Y, s.Z), 2 => Math.Max(s.X, s.Y), _ => Math.Max(s.X, s.Z) };
        float r = Math.Max(_radius * radial, 1e-4f);
        float h = Math.Max(_height * axis, 2f * r);
        return (r, 0.5f * h - r);
    }

    internal override void CreateParts()
    {
        _capsule = new CapsuleShape(1f, 1f);
        _part = new ConvexPart(this, _capsule);
        Parts.Add(_part);
    }

    internal override void FitParts(Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var (r, half) = WorldSize(scale);
        _capsule!.Radius = r;
        // Length covers only the cylinder between the caps.
        _capsule.Length = 2f * half;
        _part!.Translation = Conv.J(relPos + Vector3.Transform(Center * SafeScale(scale), relRot));
        // The axis turn applies first and the object's rotation second. Center above uses relRot
        // alone because it is given in the object's axes, not the capsule's.
        _part.Transformation = Conv.Rotation(relRot * AxisRotation);
    }

    internal override void AccumulateMass(ref MassAccumulator mass)
    {
        float r = _capsule!.Radius, len = _capsule.Length, h = len + 2f * r;
        float v = MathF.PI * r * r * len + 4f / 3f * MathF.PI * r * r * r;
        // The volume is the capsule's, but the inertia follows the formula for a solid cylinder of
        // full height h. The axial value goes in the middle because the shape's axis is its own y.
        float axial = 0.5f * v * r * r, perp = v * (3f * r * r + h * h) / 12f;
        var rot = Quaternion.CreateFromRotationMatrix(BoxCollider.ToMatrix(_part!.Transformation));
        mass.Add(v, Conv.V(_part.Translation), rot, new Vector3(perp, axial, perp));
    }

    internal override bool TryGetSupport(Vector3 objectPosition, Quaternion objectRotation, out ConvexSupport support,
        out Vector3 shapePosition, out Quaternion shapeRotation)
    {
        var s = SafeScale(Transform.LossyScale);
        var (r, half) = WorldSize(s);
        support = new ConvexSupport { Kind = 2, Radius = r, HalfLength = half };
        var rot = Conv.SafeRotation(objectRotation);
        shapeRotation = rot * AxisRotation;
        shapePosition = objectPosition + Vector3.Transform(Center * s, rot);
        return true;
    }

    /// <summary>
    /// Gives the centres of the two caps, not the tips: the capsule is all points within r of the
    /// segment from a to b.
    /// </summary>
    private void Segment(out Vector3 a, out Vector3 b, out float r)
    {
        TryGetSupport(Transform.Position, Transform.Rotation, out var sup, out var pos, out var rot);
        var axis = Vector3.Transform(Vector3.UnitY, rot);
        a = pos - axis * sup.HalfLength;
        b = pos + axis * sup.HalfLength;
        r = sup.Radius;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        Segment(out var a, out var b, out float r);
        var ab = b - a;
        // Finds the nearest place on the segment as a fraction from a to b. A capsule shrunk to a
        // sphere has a segment of zero length, and t = 0 then avoids dividing zero by zero.
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        var c = a + ab * t;
        var d = point - c;
        float len = d.Length();
        return len <= r ? point : c + d * (r / len);
    }

    public override void AppendWireframe(List<Vector3> lines)
    {
        Segment(out var a, out var b, out float r);
        var axis = b - a;
        // A segment of zero length has no direction to normalize, so the axis is taken from the
        // rotation instead.
        var up = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.Transform(Vector3.UnitY, Transform.Rotation * AxisRotation);
        // The helper axis changes when up is close to y, because the cross product of nearly
        // parallel vectors is too short to give a reliable direction.
        var u = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(up, u);
        AppendCircle(lines, a, u, v, r);
        AppendCircle(lines, b, u, v, r);
        foreach (var side in (ReadOnlySpan<Vector3>)[u, -u, v, -v])
        {
            lines.Add(a + side * r);
            lines.Add(b + side * r);
        }
        AppendCircle(lines, a, u, -up, r, 8);
        AppendCircle(lines, b, u, up, r, 8);
    }

    internal override Bounds ComputeBounds()
    {
        Segment(out var a, out var b, out float r);
        return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }
}
