using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>One simulated body: a <see cref="RigidBody"/> component with its compound shape, or one static collider.</summary>
/// <remarks>
/// Poses and velocities of moving bodies are written straight into the simulation's body data. The simulation's own
/// setters would re-insert every piece into the broad phase on each write (and, for a pose, drop the body's contacts);
/// here a piece is re-inserted only when its new bounds leave the margin its broad-phase node already has, which keeps
/// the broad phase exact, and contacts are kept through the small per-step corrections the game makes.
/// </remarks>
internal sealed class BodyProxy
{
    /// <summary>
    /// A pose change up to this far (metres, at the body's origin) and <see cref="SmallMoveAngle"/> keeps the body's
    /// contacts; a larger one is a jump, after which they are found anew.
    /// </summary>
    public const float SmallMoveDistance = 0.25f;

    /// <summary>Radians; see <see cref="SmallMoveDistance"/>.</summary>
    public const float SmallMoveAngle = 0.1f;

    public readonly PhysicsWorld World;
    public readonly JBody J;
    public readonly RigidBody? Body;
    public readonly Collider? StaticOwner;
    // Made with the room its first collider's add would give it: a pooled body's colliders are attached when it is
    // first switched on, in a race frame.
    public readonly List<Collider> Colliders = new(4);
    public int Slot = -1;
    public int WrittenVersion = -1;
    public Vector3 PreStepVelocity;

    /// <summary>True while the velocity changed since the broad phase last saw it (continuous bodies sweep their bounds by it).</summary>
    public bool SweepStale;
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
        set
        {
            if (InPlace) WriteInPlace(ref J.Data.Velocity, Conv.J(value));
            else J.Velocity = Conv.J(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Conv.V(J.AngularVelocity);
        set
        {
            if (InPlace) WriteInPlace(ref J.Data.AngularVelocity, Conv.J(value));
            else J.AngularVelocity = Conv.J(value);
        }
    }

    private void WriteInPlace(ref JVector field, in JVector value)
    {
        if (field == value) return;
        field = value;
        MarkSweepStale();
    }

    /// <summary>
    /// Moving bodies that are awake take writes into their data: they never fall asleep here, so the wake-up the
    /// simulation's setters schedule is not needed.
    /// </summary>
    private bool InPlace => J.IsActive && J.MotionType != MotionType.Static;

    private void MarkSweepStale()
    {
        if (SweepStale || !J.EnableCcd) return;
        SweepStale = true;
        World.SweepChanged(this);
    }

    /// <summary>
    /// Brings the broad phase up to date with the pose and velocity in the body data: each piece's bounds are
    /// recomputed, and a piece is re-inserted only when they left its node's margin.
    /// </summary>
    public void RefreshBounds(float dt)
    {
        SweepStale = false;
        if (!J.IsValid) return;
        var tree = J.World.DynamicTree;
        var nodes = tree.Nodes;
        foreach (var shape in J.Shapes)
        {
            shape.UpdateWorldBoundingBox(dt);
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if ((uint)node >= (uint)nodes.Length || !nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                tree.Update(shape, dt);
                nodes = tree.Nodes;
            }
        }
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

    /// <summary>
    /// Places the simulated body where the transform says. With <paramref name="keepContactsOnSmallMove"/> a moving
    /// body that moves only a little (see <see cref="SmallMoveDistance"/>) keeps its contacts; otherwise the move is a
    /// jump and they are found anew.
    /// </summary>
    public void PullPoseFromTransform(bool keepContactsOnSmallMove = false, float dt = 0f)
    {
        var t = Transform;
        var rot = Conv.SafeRotation(t.Rotation);
        var pos = t.Position;
        if (!Conv.Finite(pos)) pos = Vector3.Zero;
        WrittenVersion = t.Version;
        var jq = Conv.J(rot);
        var jp = Conv.J(pos + Vector3.Transform(_comOffset, rot));
        if (keepContactsOnSmallMove && InPlace && IsSmallMove(pos, rot))
        {
            ref var data = ref J.Data;
            if (data.Position == jp && data.Orientation == jq) return;
            data.Position = jp;
            if (data.Orientation != jq)
            {
                data.Orientation = jq;
                if (data.MotionType == MotionType.Dynamic)
                    JSymmetricMatrix.Transform(J.InverseInertia, JMatrix.CreateFromQuaternion(jq), out data.InverseInertiaWorld);
            }
            RefreshBounds(dt);
            return;
        }
        SetPose(jp, jq);
    }

    private bool IsSmallMove(Vector3 objectPosition, Quaternion rotation)
    {
        if (Vector3.DistanceSquared(objectPosition, ObjectPosition) > SmallMoveDistance * SmallMoveDistance) return false;
        // The angle between the two orientations: 2·acos|⟨a, b⟩|, compared without the arc cosine.
        float dot = MathF.Abs(Quaternion.Dot(rotation, ObjectRotation));
        return dot >= MathF.Cos(SmallMoveAngle * 0.5f);
    }

    /// <summary>A jump to a pose: one refit of the broad phase, and the body's contacts are found anew.</summary>
    private void SetPose(in JVector position, in JQuaternion orientation)
    {
        // The orientation goes into the data first, so the position setter's single update sees both.
        J.Data.Orientation = orientation;
        J.Position = position;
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
        var ct = c.Transform;
        Vector3 relPos;
        Quaternion relRot;
        if (ReferenceEquals(ct, t))
        {
            relPos = -_comOffset;
            relRot = Quaternion.Identity;
        }
        else
        {
            var invRot = Quaternion.Inverse(Conv.SafeRotation(t.Rotation));
            relPos = Vector3.Transform(ct.Position - t.Position, invRot) - _comOffset;
            relRot = Conv.SafeRotation(invRot * Conv.SafeRotation(ct.Rotation));
        }
        c.FitParts(relPos, relRot, ct.LossyScale);
        c.FitChainKey = ChainKey(ct, t);
        c.FitBodyScale = t.LossyScale;
        c.FitValid = c.FitChainKey >= 0;
        c.SyncedTransformVersion = ct.Version;
        c.SyncedGeometryVersion = c.GeometryVersion;
    }

    /// <summary>
    /// Fits a collider whose transform changed, unless its place on the body cannot have: moving the body changes
    /// every collider's transform with it, but only a write between the collider's object and the body's (or a new
    /// scale of the body) moves the collider on the body.
    /// </summary>
    public void Refit(Collider c)
    {
        var t = Transform;
        var ct = c.Transform;
        if (c is MeshCollider || !c.FitValid || ChainKey(ct, t) != c.FitChainKey || t.LossyScale != c.FitBodyScale) { Fit(c); return; }
        c.SyncedTransformVersion = ct.Version;
    }

    /// <summary>The sum of the local versions from <paramref name="from"/> up to (not including) <paramref name="body"/>; -1 when the body is not above it.</summary>
    private static int ChainKey(Transform from, Transform body)
    {
        int key = 0;
        for (var x = from; x is not null; x = x.Parent)
        {
            if (ReferenceEquals(x, body)) return key;
            key += x.LocalVersion;
        }
        return -1;
    }

    /// <summary>Recomputes mass, centre of mass and inertia from the solid colliders, then refits every piece.</summary>
    public void UpdateMass()
    {
        _massDirty = false;
        if (Body is null)
        {
            _comOffset = Vector3.Zero;
            foreach (var c in Colliders) Fit(c);
            // Static pieces are not refit by the simulation: a piece that grew (a box resized after it was added)
            // would keep its old bounds in the broad phase and miss what comes into the new part.
            RefreshBounds(0f);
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
        SetPose(Conv.J(keepPos + Vector3.Transform(_comOffset, keepRot)), Conv.J(keepRot));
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
