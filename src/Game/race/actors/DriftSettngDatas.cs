using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>
/// The drift tuning asset: one entry per vehicle type and serial number with a per-type default. Users look up
/// their vehicle's entry once and keep their own defaults when there is none.
/// </summary>
public sealed class DriftSettngDatas
{
    public const string DATA_NAME = "DriftData";

    private readonly List<DriftData>? _driftDatas;

    public DriftSettngDatas(IEnumerable<DriftData>? entries) => _driftDatas = entries?.ToList();

    public int DataCount => _driftDatas?.Count ?? 0;

    public DriftData? GetData(int index) => _driftDatas is { } list && index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>The entry for a vehicle: its own, else its type's default (serial 0), else the list's first.</summary>
    public DriftData? GetData(VehicleType vehicleType, int serialNo)
    {
        var list = _driftDatas;
        if (list is null || list.Count == 0) return null;
        if (serialNo < 1) serialNo = 0;
        foreach (var d in list)
            if (d.VehicleType == vehicleType && d.DataSerialNo == serialNo) return d;
        foreach (var d in list)
            if (d.VehicleType == vehicleType && d.DataSerialNo == 0) return d;
        return list[0];
    }

    /// <summary>The built-in entries: car and bike defaults and one entry of its own for vehicle 10002.</summary>
    public static DriftSettngDatas CreateDefault()
    {
        static KeyframeCurve Ease() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        DriftData Entry(VehicleType type, int serial, float maxAngle) => new()
        {
            DataSerialNo = serial,
            VehicleType = type,
            DriftBoost1Condition = 20f,
            DriftBoost2Condition = 45f,
            DriftBoost3Condition = 80f,
            DriftMagnificationSteer = 1.2f,
            DriftOppositeSteerBlock = 0.5f,
            DriftCapableSpeedKPH = 40f,
            DriftStartActionTime = 0.25f,
            DriftEndActionTime = 0.4f,
            DriftMaxAngle = maxAngle,
            DriftStartingCurve = Ease(),
            DriftEndingCurve = Ease(),
        };

        return new DriftSettngDatas([Entry(VehicleType.Car, 0, 25f), Entry(VehicleType.Bike, 0, 15f), Entry(VehicleType.Car, 10002, 30f)]);
    }
}
