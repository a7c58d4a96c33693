/*
 * Holds the state of one vehicle wheel and sets up the ray sensor that tells whether it touches
 * the ground. The constructor only runs Setup, which derives the radius and sideways offset, then
 * has CreateCollider place a sensor object there and register it with the wheel system. The
 * returned sensor is kept and answers IsGrounded.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Data;

namespace Game.Race.Actors;

/// <summary>One wheel of a vehicle and its ray contact sensor.</summary>
public sealed class WheelData
{
    public const float BikeSuspensionDistance = 0.15f;
    public const float CarSuspensionDistance = 0.12f;

    public WheelPositionType PositionType;
    public Transform? Parent;
    public Transform MeshRoot = null!;
    public Transform? Mesh;
    public RayWheelContactSensor Collider = null!;
    public float Radius, Thickness, CenterOffset;
    public bool IsOverSteering, IsOpposition;
    public float CurSuspention;
    public Collider? GroundCollider;
    public Action<Collider?>? OnChangeDustCallback;

    public WheelData(RayWheelSystem wheelCtrl, bool isBike, WheelPositionType posType, Transform colliderRoot, Transform wheelRoot,
        Transform? wheelGraphic, float size, float thickness) =>
        Setup(wheelCtrl, isBike, posType, colliderRoot, wheelRoot, wheelGraphic, size, thickness);

    public bool IsGrounded => Collider.IsGrounded;

    public void Setup(RayWheelSystem wheelCtrl, bool isBike, WheelPositionType posType, Transform colliderRoot, Transform wheelRoot,
        Transform? wheelGraphic, float size, float thickness)
    {
        IsOverSteering = false;
        PositionType = posType;
        Parent = wheelRoot.Parent;
        MeshRoot = wheelRoot;
        Mesh = wheelGraphic;
        // The size is a diameter: 0.6 gives a radius of 0.3.
        Radius = size * 0.5f;
        Thickness = thickness;
        // Shifts the sensor half a thickness along the parent's right axis: with thickness 0.2,
        // RIGHT gives 0.1, LEFT gives -0.1, and other positions stay centred.
        CenterOffset = posType switch
        {
            WheelPositionType.RIGHT => thickness * 0.5f,
            WheelPositionType.LEFT => thickness * -0.5f,
            _ => 0f,
        };
        // A wheel root without a parent falls back to the world X axis.
        var right = Parent?.Right ?? Vector3.UnitX;
        var sensorPosition = wheelRoot.Position + right * CenterOffset;
        Collider = CreateCollider(wheelCtrl, isBike, colliderRoot, sensorPosition, Radius);
        // True for a graphic yawed more than 90 degrees either way, such as one turned by 180;
        // exactly 90, or no graphic, gives false.
        IsOpposition = wheelGraphic is not null && MathF.Abs(RacingMath.ToSignedAngle(wheelGraphic.LocalEulerAngles.Y)) > 90f;
    }

    /// <summary>Creates the sensor object on the wheel layer under <paramref name="colliderRoot"/> and registers it with the wheel system.</summary>
    public RayWheelContactSensor CreateCollider(RayWheelSystem wheelCtrl, bool isBike, Transform colliderRoot, Vector3 wheelPos, float radius)
    {
        var go = new SceneObject(colliderRoot.SceneObject.Name + "_Collider") { Layer = Var.LAYER_WHEEL };
        go.Transform.SetParent(colliderRoot, keepWorld: false);
        // Set after parenting, because attaching with keepWorld false would let the parent's pose
        // displace a world position assigned earlier.
        go.Transform.Position = wheelPos;
        return wheelCtrl.AddWheel(go.Transform, radius, isBike ? BikeSuspensionDistance : CarSuspensionDistance);
    }
}
