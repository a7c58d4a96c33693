/*
 * Holds vehicle tuning numbers; the const ones are compiled into the assemblies that use them, so
 * a changed value needs those rebuilt.
 */
using System.Numerics;

namespace Game.App;

/// <summary>Fixed vehicle physics constants.</summary>
public static class ConstPhysics
{
    public const float VehicleMass = 300f;
    public const float WheelMass = 20f;
    public const float WheelSuspensionDis = 0.15f;
    public const float WheelSuspensionDisOfBike = 0.12f;
    public const float WheelTarget = 0.5f;
    /// <summary>
    /// Half of WheelSuspensionDis (0.15 / 2), as the bike's 0.06 is half of 0.12; neither offset
    /// follows when its distance is changed.
    /// </summary>
    public const float WheelSuspensionOffset = 0.075f;
    public const float WheelSuspensionOffsetOfBike = 0.06f;
    public const float WheelSideFriction = 5f;
    public const float WheelSideFrictionOnDrift = 3f;
    public const float WheelSideFrictionOnSlip = 1f;
    public const float WheelSideFrictionOnCollision = 0.1f;
    public const float AspectCollisionPowerRatio = 1.3f;

    /// <summary>The vehicle rigid body's centre of mass.</summary>
    public static readonly Vector3 CenterOfMass = new(0f, 0.18f, 0f);
}
