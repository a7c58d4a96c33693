/*
 * Turns a local centre and radius into one Jitter sphere wrapped in one convex part. CreateParts
 * must run before FitParts and AccumulateMass, which use the shape and part without a null check;
 * FitParts sets the scaled radius that the mass step reads back. The support, closest-point,
 * wireframe and bounds queries bypass the shape and work from the transform's current scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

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
            // A negative radius loses its sign and a tiny one is raised, so -2 stores 2 and 0
            // stores 0.0001.
            _radius = Math.Max(MathF.Abs(value), 1e-4f);
            GeometryVersion++;
        }
    }

    private float WorldRadius(Vector3 scale)
    {
        var s = SafeScale(scale);
        // The largest axis wins because a sphere cannot stretch: radius 0.5 with safe scale (1, 3,
        // 2) gives 1.5.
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
        float radius = WorldRadius(scale);
        // The radius is written only when it differs, and Place is told whether it did.
        bool resized = _sphere!.Radius != radius;
        if (resized) _sphere.Radius = radius;
        _part!.Place(Conv.J(relPos + Vector3.Transform(Center * SafeScale(scale), relRot)), Conv.Rotation(relRot), resized);
    }

    internal override void AccumulateMass(ref MassAccumulator mass)
    {
        float r = _sphere!.Radius;
        float v = 4f / 3f * MathF.PI * r * r * r;
        // Volume serves as the mass in the solid-sphere inertia 2/5·m·r²: r = 1 gives v ≈ 4.19 and
        // about 1.68 per axis.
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
        // Inside points return unchanged, which also keeps a zero length out of the division.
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
