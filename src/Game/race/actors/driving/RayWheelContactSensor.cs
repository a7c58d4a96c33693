using System.Numerics;
using Engine;

namespace Game.Race.Actors;

/// <summary>
/// One wheel of the ray-cast wheel system: where its ray starts and how long it is, and the wheel's state after the
/// last physics step.
/// </summary>
public sealed class RayWheelContactSensor
{
    /// <summary>How far above the top of the wheel the ray starts.</summary>
    public const float RAY_OFFSET = 0.3f;

    /// <summary>Share of the suspension travel in the resting suspension.</summary>
    public const float TARGET_SUSPENSION_SHARE = 0.3f;

    private readonly float _rayOffset = RAY_OFFSET;
    private readonly float _rayLength;
    private Vector3 _gravityOffset;

    /// <summary>The wheel's state after the last step.</summary>
    public JobRayWheelState State;

    /// <param name="root">the wheel system's own transform, in whose axes the wheel's offset is kept</param>
    public RayWheelContactSensor(Transform root, Transform wheelTransform, float radius, float suspension)
    {
        WheelTransform = wheelTransform;
        TargetSuspension = suspension * TARGET_SUSPENSION_SHARE + radius;
        Suspension = suspension;
        State.Radius = radius;
        State.GroundNormal = Vector3.UnitY;
        _rayLength = radius + radius + suspension + _rayOffset;
        State.WheelLocalOffset = Vector3.Transform(wheelTransform.Position - root.Position, Quaternion.Inverse(root.Rotation));
    }

    public Transform WheelTransform { get; set; }

    /// <summary>Resting suspension: a share of the travel plus the radius.</summary>
    public float TargetSuspension { get; set; }

    public float Suspension { get; set; }

    /// <summary>The sensor object (same as <see cref="WheelTransform"/>).</summary>
    public Transform Transform => WheelTransform;

    /// <summary>The suspension travel given at registration (same as <see cref="Suspension"/>).</summary>
    public float SuspensionDistance => Suspension;

    /// <summary>What the wheel's ray hit in the last step; null when it hit nothing.</summary>
    public Collider? HitCollider { get; set; }

    public float RayLength => _rayLength;
    public float RayOffset => _rayOffset;

    public bool IsGrounded => State.IsGrounded;
    public float Radius => State.Radius;
    public Vector3 GroundPoint => State.GroundPoint;
    public Vector3 GroundNormal => State.GroundNormal;
    public float HitDistance => State.HitDistance;

    /// <summary>Takes this step's offset and places the wheel centre from its transform.</summary>
    public void RefreshTransform(Vector3 gravityOffset)
    {
        _gravityOffset = gravityOffset;
        State.WheelGravityOffset = gravityOffset;
        State.WheelPosition = WheelTransform.Position + gravityOffset;
    }

    /// <summary>
    /// The ray for this step: along the wheel's down axis while it stood on the ground in the last step, else
    /// against <paramref name="fallbackNormal"/>; from 0.3 above the top of the wheel to radius plus suspension below
    /// its centre.
    /// </summary>
    public RaycastCommand BuildCommand(int layerMask, QueryTriggerInteraction triggers, Vector3 fallbackNormal)
    {
        Vector3 offsetDirection, rayDirection;
        if (State.IsGrounded)
        {
            offsetDirection = WheelTransform.Up;
            rayDirection = MathEx.Normalized(offsetDirection);
        }
        else
        {
            offsetDirection = fallbackNormal;
            rayDirection = fallbackNormal;
        }

        var origin = WheelTransform.Position + offsetDirection * (State.Radius + _rayOffset) + _gravityOffset;
        return new RaycastCommand(origin, -rayDirection, _rayLength, layerMask, triggers);
    }
}
