/*
 * Models a capsule as a segment along the shape's y axis plus a radius, with AxisRotation turning
 * that axis onto the chosen local one. WorldSize turns the settings and a scale into radius and
 * half segment length, and both the simulated shape (FitParts) and the queries (TryGetSupport)
 * take their size from it. Segment builds world end points from TryGetSupport, and ClosestPoint,
 * the wireframe and the bounds all start from those. CreateParts must come before FitParts, and
 * FitParts before AccumulateMass, which measures the fitted shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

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
            // Height may be less than twice the radius here; WorldSize settles that when the size
            // is used.
            _height = MathF.Abs(value);
            GeometryVersion++;
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // The unsigned cast turns negative values into huge ones, so one comparison rejects
            // both ends of the range.
            if ((uint)value > 2) { Log.Warning($"Capsule direction {value} ignored: use 0 (x), 1 (y) or 2 (z).", this); return; }
            _direction = value;
            GeometryVersion++;
        }
    }

    /// <summary>
    /// Turns +Y onto +X for direction 0 and onto +Z for direction 2; direction 1 needs no turn.
    /// </summary>
    private Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Length follows the scale along the axis, while the radius takes the larger of the two cross
    /// scales so the section stays round. Raising h to at least 2r keeps the half length from going
    /// negative. Radius 0.5 and height 2 at scale 1 give (0.5, 0.5); height 0.6 is raised to 1 and
    /// gives (0.5, 0), a sphere.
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
        bool resized = _capsule!.Radius != r || _capsule.Length != 2f * half;
        if (resized)
        {
            _capsule.Radius = r;
            _capsule.Length = 2f * half;
        }
        // Center is turned by relRot alone because it lies in object space; AxisRotation, applied
        // first in the product, affects only the shape's orientation.
        _part!.Place(Conv.J(relPos + Vector3.Transform(Center * SafeScale(scale), relRot)), Conv.Rotation(relRot * AxisRotation), resized);
    }

    internal override void AccumulateMass(ref MassAccumulator mass)
    {
        float r = _capsule!.Radius, len = _capsule.Length, h = len + 2f * r;
        float v = MathF.PI * r * r * len + 4f / 3f * MathF.PI * r * r * r;
        // The moments are those of a solid cylinder of full height h carrying the capsule's
        // volume. With r = 0.5 and len = 1, v is about 1.309, axial 0.164 and perp 0.518. The
        // axial value goes in the y slot, since rot already includes the axis turn.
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
        // A sphere-like capsule has a zero-length segment, and t = 0 then avoids dividing by zero.
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        var c = a + ab * t;
        var d = point - c;
        float len = d.Length();
        // Points within the radius are returned as they are, so the division only happens when len
        // exceeds the positive radius. For a segment from (0, -0.5, 0) to (0, 0.5, 0) with r =
        // 0.5, the point (2, 0, 0) gives (0.5, 0, 0).
        return len <= r ? point : c + d * (r / len);
    }

    public override void AppendWireframe(List<Vector3> lines)
    {
        Segment(out var a, out var b, out float r);
        var axis = b - a;
        // When the end points coincide they give no direction, so the axis is taken from the
        // rotation instead.
        var up = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.Transform(Vector3.UnitY, Transform.Rotation * AxisRotation);
        // The helper axis switches to x when up is nearly parallel to y, where the cross product
        // would be close to zero and could not be normalized reliably.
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
        // Growing the segment's box by r on every side is exact, as a capsule is a sphere swept
        // along its segment.
        return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }
}
