/*
 * Gives a box its simulated shape and answers geometric queries about it. CreateParts must run
 * first, since FitParts and AccumulateMass use the shape and part it stores; FitParts then sizes
 * and places them relative to the body, and AccumulateMass reads that fitted result. The queries
 * skip the simulated shape and work from the transform, Center and Size, most of them through
 * LocalBoxToWorld.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box collider: <see cref="Collider.Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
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
            _size = Vector3.Max(Conv.Abs(value), new Vector3(MinExtent));
            // BodyProxy.Fit records this number when it fits the collider, so a changed value
            // shows that the fitted shape is out of date.
            GeometryVersion++;
        }
    }

    internal override void CreateParts()
    {
        _box = new BoxShape(1f);
        _part = new ConvexPart(this, _box);
        Parts.Add(_part);
    }

    internal override void FitParts(Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var s = SafeScale(scale);
        // The minimum is applied again after scaling, because a small scale can shrink a valid
        // size below it.
        var size = Conv.J(Vector3.Max(_size * s, new Vector3(MinExtent)));
        bool resized = _box!.Size != size;
        if (resized) _box.Size = size;
        _part!.Place(Conv.J(relPos + Vector3.Transform(Center * s, relRot)), Conv.Rotation(relRot), resized);
    }

    internal override void AccumulateMass(ref MassAccumulator mass)
    {
        var size = Conv.V(_box!.Size);
        float v = size.X * size.Y * size.Z;
        var sq = size * size;
        // Solid box inertia with volume standing in for mass; BodyProxy.UpdateMass later scales by
        // mass over volume. Edges 1, 2, 3 give v = 6 and moments 6.5, 5, 2.5.
        mass.Add(v, Conv.V(_part!.Translation), relRotation(), new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) * (v / 12f));
        Quaternion relRotation() => Quaternion.CreateFromRotationMatrix(ToMatrix(_part.Transformation));
    }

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
    /// The matrix holds only rotation and translation, while scale goes into half, so lengths in
    /// box space are world lengths.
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
        // A point inside the box is left unchanged by the clamp and comes back as itself, up to
        // rounding.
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
        // Each world extent sums the box axes' absolute shares. A unit cube turned 45° about z
        // reaches about 0.707 in x and y, and 0.5 in z.
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return Bounds.FromMinMax(m.Translation - ext, m.Translation + ext);
    }

    /// <summary>
    /// Transposes while copying, because System.Numerics multiplies row vectors and Jitter column
    /// vectors.
    /// </summary>
    internal static Matrix4x4 ToMatrix(in Jitter2.LinearMath.JMatrix j) => new(
        j.M11, j.M21, j.M31, 0,
        j.M12, j.M22, j.M32, 0,
        j.M13, j.M23, j.M33, 0,
        0, 0, 0, 1);
}
