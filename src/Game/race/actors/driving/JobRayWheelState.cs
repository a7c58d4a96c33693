using System.Numerics;

namespace Game.Race.Actors;

/// <summary>One wheel as the wheel chain passes it from step to step.</summary>
public struct JobRayWheelState
{
    /// <summary>The wheel's ray hit something this step.</summary>
    public bool IsGrounded;

    /// <summary>Wheel position relative to the actor's origin, in the actor's axes (fixed at registration).</summary>
    public Vector3 WheelLocalOffset;

    /// <summary>Wheel centre in world space, offset included.</summary>
    public Vector3 WheelPosition;

    /// <summary>The offset applied this step.</summary>
    public Vector3 WheelGravityOffset;

    /// <summary>Where the ray hit (zero when not grounded).</summary>
    public Vector3 GroundPoint;

    /// <summary>Surface normal at the hit (world up when not grounded).</summary>
    public Vector3 GroundNormal;

    public float Radius;

    /// <summary>Ray length to the hit (0 when not grounded).</summary>
    public float HitDistance;

    /// <summary>Radius minus the distance from the wheel centre to the ground point: positive while the wheel sinks in.</summary>
    public float Compression;
}
