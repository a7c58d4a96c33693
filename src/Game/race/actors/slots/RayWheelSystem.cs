using System.Numerics;
using Engine;
using Game.Race.Track;

namespace Game.Race.Actors;

// The set-up side of the ray-cast wheel system: the vehicle registers its wheels and hands over the body, the
// driving data, the road mask, the side friction and the body's bottom height. The per-step wheel rays and the
// forces they produce belong to the driving model, which builds them in this class.

/// <summary>One wheel's ray contact sensor, created by the wheel system.</summary>
public sealed class RayWheelContactSensor
{
    internal RayWheelContactSensor(Transform transform, float radius, float suspensionDistance)
    {
        Transform = transform;
        Radius = radius;
        SuspensionDistance = suspensionDistance;
    }

    /// <summary>The sensor object (on the wheel layer, a child of the actor object).</summary>
    public Transform Transform { get; }

    public float Radius { get; }

    public float SuspensionDistance { get; }

    /// <summary>The wheel touches the ground (written by the wheel step).</summary>
    public bool IsGrounded { get; set; }
}

/// <summary>The vehicle's ray-cast wheels: an engine component on the actor object.</summary>
public class RayWheelSystem : Component
{
    private readonly List<RayWheelContactSensor> _wheels = [];

    public IReadOnlyList<RayWheelContactSensor> Wheels => _wheels;

    public VehicleRigidBodyMonitor? Body { get; private set; }

    public VehicleTransformMonitor? BodyTransform { get; private set; }

    public DrivingData? Driving { get; private set; }

    public int GroundLayerMask { get; private set; }

    public float SideFriction { get; set; }

    public float BottomHeight { get; private set; }

    public NavmeshMovingTarget? TrackData { get; set; }

    /// <summary>Registers a wheel sensor at <paramref name="sensorObject"/>.</summary>
    public RayWheelContactSensor AddWheel(Transform sensorObject, float radius, float suspensionDistance)
    {
        var sensor = new RayWheelContactSensor(sensorObject, radius, suspensionDistance);
        _wheels.Add(sensor);
        return sensor;
    }

    public void Initialize(VehicleRigidBodyMonitor body, VehicleTransformMonitor transform, DrivingData driving, int groundLayerMask,
        float sideFriction, float bottomHeight)
    {
        Body = body;
        BodyTransform = transform;
        Driving = driving;
        GroundLayerMask = groundLayerMask;
        SideFriction = sideFriction;
        BottomHeight = bottomHeight;
    }
}
