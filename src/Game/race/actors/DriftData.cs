/*
 * Holds one set of drift tuning values, which DriftSettngDatas builds and hands out by vehicle
 * type and serial number.
 */
using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>One drift tuning entry: per vehicle type, for one vehicle serial number or (0) the type's default.</summary>
public sealed class DriftData
{
    /// <summary>
    /// Lookups turn a serial below 1 into 0. With the built-in entries, car 10002 gets a
    /// DriftMaxAngle of 30, while car 7 falls back to 25.
    /// </summary>
    public int DataSerialNo { get; set; }
    public VehicleType VehicleType { get; set; }
    public float DriftBoost1Condition { get; set; }
    public float DriftBoost2Condition { get; set; }
    public float DriftBoost3Condition { get; set; }
    public float DriftMagnificationSteer { get; set; }
    public float DriftOppositeSteerBlock { get; set; }
    public float DriftCapableSpeedKPH { get; set; }
    public float DriftStartActionTime { get; set; }
    public float DriftEndActionTime { get; set; }
    public float DriftMaxAngle { get; set; }
    /// <summary>
    /// Null unless set; the built-in entries create a separate curve object for each property.
    /// </summary>
    public KeyframeCurve? DriftStartingCurve { get; set; }
    public KeyframeCurve? DriftEndingCurve { get; set; }
}
