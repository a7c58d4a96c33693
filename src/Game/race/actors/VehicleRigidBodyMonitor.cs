using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Race.Actors;

/// <summary>
/// Wraps the rigid body of an actor: the only way components reach it. Setting the velocity of a kinematic body
/// leaves the body alone but still refreshes the cached signed speed of the driving data.
/// </summary>
public sealed class VehicleRigidBodyMonitor
{
    /// <summary>Centre of mass of a vehicle body.</summary>
    public static readonly Vector3 CenterOfMassOffset = new(0f, 0.18f, 0f);

    public const float VehicleMass = 300f;

    private readonly ActorVehicle? _owner;
    private readonly Engine.RigidBody _rigidBody;

    public VehicleRigidBodyMonitor(ActorBase owner)
    {
        _owner = owner as ActorVehicle;
        var so = owner.SceneObject;
        _rigidBody = so.GetOrAddComponent<Engine.RigidBody>();
        _rigidBody.Position = so.Transform.Position;
        _rigidBody.Rotation = so.Transform.Rotation;
        _rigidBody.UseGravity = true;
        _rigidBody.AutomaticCenterOfMass = false;
        _rigidBody.CenterOfMass = CenterOfMassOffset;
        _rigidBody.Mass = VehicleMass;
        _rigidBody.LinearDamping = 0f;
        _rigidBody.AngularDamping = 0f;
        _rigidBody.CollisionDetectionMode = _owner is { IsLocalSimulation: true }
            ? CollisionDetectionMode.ContinuousSpeculative
            : CollisionDetectionMode.Discrete;
    }

    public Engine.RigidBody RigidBody => _rigidBody;

    public Vector3 Velocity
    {
        get => _rigidBody.Velocity;
        set
        {
            if (!_rigidBody.IsKinematic) _rigidBody.Velocity = value;
            UpdateVelocityData();
        }
    }

    public Vector3 AngularVelocity
    {
        get => _rigidBody.AngularVelocity;
        set
        {
            if (!_rigidBody.IsKinematic) _rigidBody.AngularVelocity = value;
        }
    }

    public float Mass { get => _rigidBody.Mass; set => _rigidBody.Mass = value; }

    public bool IsKinematic { get => _rigidBody.IsKinematic; set => _rigidBody.IsKinematic = value; }

    public bool UseGravity { get => _rigidBody.UseGravity; set => _rigidBody.UseGravity = value; }

    public Vector3 CenterOfMass { get => _rigidBody.CenterOfMass; set => _rigidBody.CenterOfMass = value; }

    public Vector3 Position { get => _rigidBody.Position; set => _rigidBody.Position = value; }

    public Quaternion Rotation { get => _rigidBody.Rotation; set => _rigidBody.Rotation = value; }

    public CollisionDetectionMode CollisionDetectionMode => _rigidBody.CollisionDetectionMode;

    /// <summary>The velocity's x and z are both exactly 0.</summary>
    public bool IsStopped
    {
        get
        {
            var v = _rigidBody.Velocity;
            return v.X == 0f && v.Z == 0f;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position) => _rigidBody.AddForceAtPosition(force, position);

    public void AddForce(Vector3 force) => _rigidBody.AddForce(force);

    public void AddForce(Vector3 force, ForceMode forceMode) => _rigidBody.AddForce(force, forceMode);

    public void MovePosition(Vector3 position) => _rigidBody.MovePosition(position);

    /// <summary>Refreshes the owner's signed forward speed (0 while kinematic).</summary>
    public void UpdateVelocityData()
    {
        if (_owner is null) return;
        var driving = _owner.Driving;
        if (_rigidBody.IsKinematic)
        {
            driving.CurSpeedMPS = driving.CurSpeedKPH = 0f;
            return;
        }

        float speed = SignedForwardSpeed(_rigidBody.Velocity, _owner.Transform.Forward, _owner.Transform.Right);
        driving.CurSpeedMPS = speed;
        driving.CurSpeedKPH = RacingMath.ToKPH(speed);
    }

    /// <summary>
    /// The velocity's projection on the forward axis, signed by the side of the right axis it lies on: moving
    /// forward is positive.
    /// </summary>
    public static float SignedForwardSpeed(Vector3 velocity, Vector3 forward, Vector3 right)
    {
        float sq = forward.LengthSquared();
        var p = sq < float.Epsilon ? Vector3.Zero : forward * (Vector3.Dot(velocity, forward) / sq);
        float sign = p.X * right.Z - p.Z * right.X >= 0f ? -1f : 1f;
        return p.Length() * sign;
    }
}
