/*
 * Holds plain settable values with no logic: the JSON reader fills them in, and
 * RaceCameraEnvironment then indexes each record by VehicleType and DataSerialNo. Those two
 * properties decide which vehicle gets the record; the rest are kept as read, with no range check
 * here. The index is built once after reading, so changing either key property later does not move
 * the record until Initialize runs again.
 */
using Game.Protocol.Enums;

namespace Game.Race.Cameras;

/// <summary>
/// The race camera's tuning for one vehicle type and, where wanted, one vehicle (serial 0 = the type's default
/// record). Angles in degrees, distances in world units, times in seconds. Read as a JSON record of the camera
/// environment asset; a property missing from the record keeps its default below.
/// </summary>
public sealed class RaceCameraEnvironmentData
{
    /// <summary>
    /// Added to the vehicle type × 10000 to form the lookup key, so it has to stay within 0 to
    /// 9999: serial 10000 of one type would share its key with serial 0 of the next.
    /// </summary>
    public int DataSerialNo { get; set; }
    /// <summary>
    /// A record that omits both this and the serial number becomes the default for Car; if that key
    /// is already taken, the later record is skipped.
    /// </summary>
    public VehicleType VehicleType { get; set; } = VehicleType.Car;
    public float HeightAngleBase { get; set; } = 25f;
    /// <summary>
    /// By default 20, below HeightAngleBase at 25, so the two do not form a rising range.
    /// </summary>
    public float HeightAngleMax { get; set; } = 20f;
    public float HeightAngleDrift { get; set; } = 20f;
    public float DistanceMin { get; set; } = 3f;
    public float DistanceMax { get; set; } = 4f;
    public float DistanceDrift { get; set; } = 4f;
    public float CamZoomSpeed { get; set; } = 0.2f;
    public float CamZoomInterval { get; set; } = 0.05f;
    public float CamAngleRotSpeed { get; set; } = 15f;
    public float CamAngleDriftSpeed { get; set; } = 40f;
    public float CamAngleNormalSpeed { get; set; } = 35f;
    public float CamAngleInterval { get; set; }
    public float CamAngleMax { get; set; } = 23f;
    public float CamDecelerationRatio { get; set; } = 0.85f;
    public float RotationCamSensitivity { get; set; } = 0.05f;
    public float RotAngleSensitivity { get; set; } = 15f;
    public float DriftAngleSensitivity { get; set; } = 20f;
    public float BaseFOV { get; set; } = 50f;
    public float MaxFOV { get; set; } = 60f;
    public float DriftFOV { get; set; } = 60f;
    public float FOVSpeed { get; set; } = 20f;
    public float CamReturnTime { get; set; } = 0.5f;
    public float CurveRecoveryStartTime { get; set; } = 1f;
    public float CurveRecoveryMaxTime { get; set; } = 1f;
    public float CurveRecoverySensitivity { get; set; } = 3f;
    public float ZAxisSpeed { get; set; } = 60f;
    /// <summary>
    /// Signed: the default is negative.
    /// </summary>
    public float ZAxisDrift { get; set; } = -5f;
    public float XAxisSpeed { get; set; } = 2f;
    public float XAxisDrift { get; set; } = 2f;
    public float SpringK { get; set; } = 2000f;
    public float DampingK { get; set; } = 7f;
    public float SpringVelocity { get; set; } = 250f;
    public float SpringPositionTarget { get; set; }
    /// <summary>
    /// The JSON reader matches on this spelling, so renaming the property would leave it at 0 for
    /// existing assets.
    /// </summary>
    public float SpringPostionStart { get; set; }
    public float MaxShakeTime { get; set; } = 2.5f;
    public float ShakeStrengthMulti { get; set; } = 0.005f;
    public float ShakeInterval { get; set; } = 10f;
    /// <summary>
    /// False unless the record sets it.
    /// </summary>
    public bool UseRayCastCollision { get; set; }
    public float RayCastSubtractionDistance { get; set; } = 0.2f;
    public float RayCastIncreaseYPosCheckDistance { get; set; } = 5f;
    public float RayCastCollisionAddRepositionY { get; set; }
    public float RayCastLerpTimeRate { get; set; } = 1f;
    public float RayCastCollisionRecoveryDuration { get; set; } = 1f;
    public float CamStayTime { get; set; } = 0.2f;
    public float CamFollowTime { get; set; } = 0.8f;
}
