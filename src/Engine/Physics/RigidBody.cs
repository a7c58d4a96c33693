using System.Numerics;

namespace Engine;

/// <summary>
/// Makes its object a simulated body. The enabled colliders on the object and on its active descendants (down to the
/// next body) form its shape; its pose follows the simulation after every physics step, and pose writes to its
/// transform (for example during a fixed step) become the body's pose before the next integration.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private bool _automaticCenterOfMass = true;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private CollisionDetectionMode _mode = CollisionDetectionMode.Discrete;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? World;
    internal BodyProxy? Proxy;

    /// <summary>The simulated body kept while the component is switched off (see <c>PhysicsWorld.Unregister</c>).</summary>
    internal BodyProxy? ParkedProxy;
    internal int PhysicsSlot = -1;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;

    /// <summary>Mass in kilograms (greater than zero).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warning($"Mass {value} ignored: it must be a positive number.", this); return; }
            _mass = value;
            Proxy?.MarkMassDirty();
        }
    }

    /// <summary>Centre of mass in the object's local space. Setting it turns off the automatic centre.</summary>
    public Vector3 CenterOfMass
    {
        get => Proxy is not null && _automaticCenterOfMass ? Proxy.CenterOfMass : _centerOfMass;
        set
        {
            if (!Conv.Finite(value)) { Log.Warning($"Centre of mass {value} ignored: not finite.", this); return; }
            _centerOfMass = value;
            _automaticCenterOfMass = false;
            Proxy?.MarkMassDirty();
        }
    }

    /// <summary>When true the centre of mass is the volume centre of the solid colliders.</summary>
    public bool AutomaticCenterOfMass
    {
        get => _automaticCenterOfMass;
        set { _automaticCenterOfMass = value; Proxy?.MarkMassDirty(); }
    }

    internal Vector3 ExplicitCenterOfMass => _centerOfMass;

    /// <summary>Linear drag per second (0 = none): velocity is scaled by 1 / (1 + drag · dt) each step.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set => _linearDamping = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Angular drag per second, like <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set => _angularDamping = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Whether the world gravity accelerates this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; Proxy?.ApplyFlags(); }
    }

    /// <summary>
    /// A kinematic body is moved only by its transform, <see cref="MovePosition"/> and <see cref="MoveRotation"/>;
    /// forces and velocity writes are ignored. It still pushes dynamic bodies and raises trigger overlaps.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            HasMoveTarget = false;
            Proxy?.ApplyFlags();
        }
    }

    /// <summary>Discrete or continuous (speculative) contact search for this body.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _mode;
        set { _mode = value; Proxy?.ApplyFlags(); }
    }

    /// <summary>World position of the object (not of the centre of mass).</summary>
    public Vector3 Position
    {
        get => Proxy is not null ? Proxy.ObjectPosition : Transform.Position;
        set
        {
            if (!Conv.Finite(value)) { Log.Warning($"Body position {value} ignored: not finite.", this); return; }
            Transform.Position = value;
            Proxy?.PullPoseFromTransform();
        }
    }

    /// <summary>World rotation of the object.</summary>
    public Quaternion Rotation
    {
        get => Proxy is not null ? Proxy.ObjectRotation : Transform.Rotation;
        set
        {
            if (!Conv.Finite(value)) { Log.Warning($"Body rotation {value} ignored: not finite.", this); return; }
            Transform.Rotation = Conv.SafeRotation(value);
            Proxy?.PullPoseFromTransform();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Proxy is not null ? Proxy.JitterPosition : Transform.TransformPoint(_centerOfMass);

    /// <summary>Linear velocity of the centre of mass (m/s). Writes are ignored on kinematic bodies.</summary>
    public Vector3 Velocity
    {
        get => Proxy is not null ? Proxy.Velocity : _velocity;
        set
        {
            if (_isKinematic) return;
            if (!Conv.Finite(value)) { Log.Warning($"Velocity {value} ignored: not finite.", this); return; }
            _velocity = value;
            if (Proxy is not null) Proxy.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second (world axes). Writes are ignored on kinematic bodies.</summary>
    public Vector3 AngularVelocity
    {
        get => Proxy is not null ? Proxy.AngularVelocity : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            if (!Conv.Finite(value)) { Log.Warning($"Angular velocity {value} ignored: not finite.", this); return; }
            _angularVelocity = value;
            if (Proxy is not null) Proxy.AngularVelocity = value;
        }
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Velocity of the body at world point <paramref name="point"/>.</summary>
    public Vector3 GetPointVelocity(Vector3 point) => Velocity + Vector3.Cross(AngularVelocity, point - WorldCenterOfMass);

    /// <summary>Moves a kinematic body to <paramref name="position"/> over the next step (pushing what is in the way); on a dynamic body it places it there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Conv.Finite(position)) { Log.Warning($"Move target {position} ignored: not finite.", this); return; }
        if (!_isKinematic) { Position = position; return; }
        if (!HasMoveTarget) MoveTargetRotation = Rotation;
        MoveTargetPosition = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the next step; on a dynamic body it sets it.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Conv.Finite(rotation)) { Log.Warning($"Move rotation {rotation} ignored: not finite.", this); return; }
        rotation = Conv.SafeRotation(rotation);
        if (!_isKinematic) { Rotation = rotation; return; }
        if (!HasMoveTarget) MoveTargetPosition = Position;
        MoveTargetRotation = rotation;
        HasMoveTarget = true;
    }

    /// <summary>Adds a force at the centre of mass (see <see cref="ForceMode"/>). Ignored on kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Conv.Finite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Adds a force in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque (world axes). Force modes act as for <see cref="AddForce(Vector3, ForceMode)"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Conv.Finite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += Proxy?.ApplyInertia(torque) ?? torque * _mass; break;
            case ForceMode.Impulse: AngularVelocity += Proxy?.ApplyInverseInertia(torque) ?? torque / _mass; break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>Adds a force at world point <paramref name="position"/>, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Conv.Finite(force) || !Conv.Finite(position)) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += torque * _mass; break;
            case ForceMode.Impulse: AngularVelocity += Proxy?.ApplyInverseInertia(torque) ?? Vector3.Zero; break;
            case ForceMode.VelocityChange: AngularVelocity += Proxy?.ApplyInverseInertia(torque * _mass) ?? Vector3.Zero; break;
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>. The push acts at the centre of
    /// mass with strength <paramref name="explosionForce"/> × (1 − d / <paramref name="explosionRadius"/>), where d is
    /// the distance from the explosion to the centre of mass (nothing beyond the radius; a radius of 0 or less means no
    /// fall-off). Its direction runs from the explosion point lowered by <paramref name="upwardsModifier"/> metres to
    /// the centre of mass, so a positive modifier lifts the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(explosionForce) || !Conv.Finite(explosionPosition)) return;
        var com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            scale = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, float.IsFinite(upwardsModifier) ? upwardsModifier : 0f, 0f);
        var dir = com - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>Sleeping is not used: bodies stay awake so contacts report every step.</summary>
    public bool IsSleeping => false;

    public override void OnEnable() => Physics.World.Register(this);

    public override void OnDisable() => World?.Unregister(this);

    public override void OnDestroyed()
    {
        if (ParkedProxy is { } parked)
        {
            ParkedProxy = null;
            parked.World.ReleaseParked(parked);
        }
        base.OnDestroyed();
    }
}
