using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>One simulated body: a <see cref="RigidBody"/> component with its compound shape, or one static collider.</summary>
internal sealed class BodyProxy
{
    public readonly PhysicsWorld World;
    public readonly JBody J;
    public readonly RigidBody? Body;
    public readonly Collider? StaticOwner;
    public readonly List<Collider> Colliders = new();
    public int Slot = -1;
    public int WrittenVersion = -1;
    public Vector3 PreStepVelocity;
    private bool _massDirty = true;
    private Vector3 _comOffset;
    private Vector3 _lastLinearDamping = new(float.NaN);

    public BodyProxy(PhysicsWorld world, JBody j, RigidBody? body, Collider? staticOwner)
    {
        World = world;
        J = j;
        Body = body;
        StaticOwner = staticOwner;
        j.Tag = this;
    }

    public Transform Transform => Body is not null ? Body.Transform : StaticOwner!.Transform;

    public bool IsStatic => Body is null;

    public bool IsDynamic => Body is not null && !Body.IsKinematic;

    /// <summary>Centre of mass in the object's local space.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            var s = Collider.SafeScale(Transform.LossyScale);
            return new Vector3(s.X > 0 ? _comOffset.X / s.X : 0, s.Y > 0 ? _comOffset.Y / s.Y : 0, s.Z > 0 ? _comOffset.Z / s.Z : 0);
        }
    }

    public Vector3 JitterPosition => Conv.V(J.Position);

    public Quaternion ObjectRotation => Conv.Q(J.Orientation);

    public Vector3 ObjectPosition => Conv.V(J.Position) - Vector3.Transform(_comOffset, ObjectRotation);

    public Vector3 Velocity
    {
        get => Conv.V(J.Velocity);
        set => J.Velocity = Conv.J(value);
    }

    public Vector3 AngularVelocity
    {
        get => Conv.V(J.AngularVelocity);
        set => J.AngularVelocity = Conv.J(value);
    }

    public void MarkMassDirty() => _massDirty = true;

    public bool MassDirty => _massDirty;

    /// <summary>Applies the kinematic, gravity and continuous flags of the body component.</summary>
    public void ApplyFlags()
    {
        if (Body is null)
        {
            J.MotionType = MotionType.Static;
            return;
        }
        var type = Body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (J.MotionType != type)
        {
            J.MotionType = type;
            J.Velocity = JVector.Zero;
            J.AngularVelocity = JVector.Zero;
        }
        J.AffectedByGravity = Body.UseGravity && !Body.IsKinematic;
        J.EnableCcd = Body.CollisionDetectionMode == CollisionDetectionMode.ContinuousSpeculative;
    }

    /// <summary>Places the simulated body where the transform says.</summary>
    public void PullPoseFromTransform()
    {
        var t = Transform;
        var rot = Conv.SafeRotation(t.Rotation);
        var pos = t.Position;
        if (!Conv.Finite(pos)) pos = Vector3.Zero;
        J.Orientation = Conv.J(rot);
        J.Position = Conv.J(pos + Vector3.Transform(_comOffset, rot));
        WrittenVersion = t.Version;
    }

    /// <summary>Writes the simulated pose back to the transform.</summary>
    public void PushPoseToTransform()
    {
        var t = Transform;
        var rot = ObjectRotation;
        var pos = ObjectPosition;
        if (t.Position != pos || t.Rotation != rot) t.SetPositionAndRotation(pos, rot);
        WrittenVersion = t.Version;
        foreach (var c in Colliders) c.SyncedTransformVersion = c.Transform.Version;
    }

    /// <summary>Fits one collider's pieces to its current pose relative to this body.</summary>
    public void Fit(Collider c)
    {
        if (c is MeshCollider)
        {
            c.SyncedTransformVersion = c.Transform.Version;
            c.SyncedGeometryVersion = c.GeometryVersion;
            return;
        }
        var t = Transform;
        var invRot = Quaternion.Inverse(Conv.SafeRotation(t.Rotation));
        var ct = c.Transform;
        var relPos = Vector3.Transform(ct.Position - t.Position, invRot) - _comOffset;
        var relRot = Conv.SafeRotation(invRot * Conv.SafeRotation(ct.Rotation));
        c.FitParts(relPos, relRot, ct.LossyScale);
        c.SyncedTransformVersion = ct.Version;
        c.SyncedGeometryVersion = c.GeometryVersion;
    }

    /// <summary>Recomputes mass, centre of mass and inertia from the solid colliders, then refits every piece.</summary>
    public void UpdateMass()
    {
        _massDirty = false;
        if (Body is null)
        {
            _comOffset = Vector3.Zero;
            foreach (var c in Colliders) Fit(c);
            return;
        }
        // Fit in the object's own frame first to measure the solid volume.
        _comOffset = Vector3.Zero;
        var acc = new MassAccumulator();
        foreach (var c in Colliders)
        {
            Fit(c);
            if (!c.IsTrigger) c.AccumulateMass(ref acc);
        }
        var scale = Collider.SafeScale(Transform.LossyScale);
        Vector3 centroid = acc.Volume > 0f ? acc.WeightedCenter / acc.Volume : Vector3.Zero;
        Vector3 com = Body.AutomaticCenterOfMass ? centroid : Body.ExplicitCenterOfMass * scale;
        float mass = Body.Mass;
        float xx, yy, zz, xy, xz, yz;
        if (acc.Volume > 0f)
        {
            // Second moments about the centroid, scaled to the body's mass.
            float k = mass / acc.Volume;
            var c = centroid;
            float c2 = c.LengthSquared();
            xx = (acc.Ixx - acc.Volume * (c2 - c.X * c.X)) * k;
            yy = (acc.Iyy - acc.Volume * (c2 - c.Y * c.Y)) * k;
            zz = (acc.Izz - acc.Volume * (c2 - c.Z * c.Z)) * k;
            xy = (acc.Ixy + acc.Volume * c.X * c.Y) * k;
            xz = (acc.Ixz + acc.Volume * c.X * c.Z) * k;
            yz = (acc.Iyz + acc.Volume * c.Y * c.Z) * k;
        }
        else
        {
            xx = yy = zz = mass / 6f;
            xy = xz = yz = 0f;
        }
        // Shift to an explicit centre of mass (parallel axis).
        var d = com - centroid;
        float d2 = d.LengthSquared();
        xx += mass * (d2 - d.X * d.X);
        yy += mass * (d2 - d.Y * d.Y);
        zz += mass * (d2 - d.Z * d.Z);
        xy -= mass * d.X * d.Y;
        xz -= mass * d.X * d.Z;
        yz -= mass * d.Y * d.Z;
        float floor = mass * 1e-6f;
        var inertia = new JSymmetricMatrix(Math.Max(xx, floor), xy, xz, Math.Max(yy, floor), yz, Math.Max(zz, floor));
        var keepPos = ObjectPosition;
        var keepRot = ObjectRotation;
        try
        {
            J.SetMassInertia(in inertia, mass, false);
        }
        catch (ArgumentException)
        {
            var fallback = new JSymmetricMatrix(mass / 6f, 0, 0, mass / 6f, 0, mass / 6f);
            J.SetMassInertia(in fallback, mass, false);
        }
        _comOffset = com;
        J.Orientation = Conv.J(keepRot);
        J.Position = Conv.J(keepPos + Vector3.Transform(_comOffset, keepRot));
        foreach (var c in Colliders) Fit(c);
    }

    /// <summary>Converts drag per second into the simulation's per-step factors for a step of <paramref name="dt"/>.</summary>
    public void ApplyDamping(float dt)
    {
        if (Body is null) return;
        var key = new Vector3(Body.LinearDamping, Body.AngularDamping, dt);
        if (key == _lastLinearDamping) return;
        _lastLinearDamping = key;
        float lin = 1f - 1f / (1f + dt * Body.LinearDamping);
        float ang = 1f - 1f / (1f + dt * Body.AngularDamping);
        J.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    public Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (!IsDynamic) return Vector3.Zero;
        var t = Conv.J(torque);
        var inv = J.Data.InverseInertiaWorld;
        return Conv.V(JVector.Transform(t, inv));
    }

    public Vector3 ApplyInertia(Vector3 angularAcceleration)
    {
        if (!IsDynamic) return Vector3.Zero;
        var inv = J.Data.InverseInertiaWorld;
        var m = new Matrix4x4(inv.M11, inv.M12, inv.M13, 0, inv.M12, inv.M22, inv.M23, 0, inv.M13, inv.M23, inv.M33, 0, 0, 0, 0, 1);
        if (!Matrix4x4.Invert(m, out var i)) return Vector3.Zero;
        return Vector3.TransformNormal(angularAcceleration, i);
    }
}
