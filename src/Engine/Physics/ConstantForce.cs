using System.Numerics;

namespace Engine;

/// <summary>Adds the same force and torque to the body on its object every physics step.</summary>
public sealed class ConstantForce : Component
{
    internal PhysicsWorld? World;
    internal int PhysicsSlot = -1;

    /// <summary>Force in world axes (N).</summary>
    public Vector3 Force { get; set; }

    /// <summary>Force in the object's local axes (N).</summary>
    public Vector3 RelativeForce { get; set; }

    /// <summary>Torque in world axes (N·m).</summary>
    public Vector3 Torque { get; set; }

    /// <summary>Torque in the object's local axes (N·m).</summary>
    public Vector3 RelativeTorque { get; set; }

    public override void OnEnable() => Physics.World.Register(this);

    public override void OnDisable() => World?.Unregister(this);
}
