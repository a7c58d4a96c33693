/*
 * Checks two lookups that configure the race camera: the environment record for a vehicle type and
 * serial number, and the bypass entry for a waypoint on the track. Environment records are put in
 * a list and indexed by Initialize, which has to run before GetData, while Parse returns an
 * environment that can be asked at once. Bypass entries are searched stretch by stretch in list
 * order. The tests that feed in duplicates or bad text send the log to memory and put the console
 * sink back afterwards.
 */
using System.Text;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Cameras;
using static Game.Race.Cameras.TrackCameraConfig;

namespace Game.Tests.Cameras;

/// <summary>
/// The log sinks replaced in here are static, so these tests must not run beside others that log.
/// </summary>
[Collection(EngineCollection.Name)]
public class CameraEnvironmentTests
{
    private static RaceCameraEnvironmentData R(VehicleType type, int serial) => new() { VehicleType = type, DataSerialNo = serial };

    /// <summary>
    /// The exact type and serial are tried first, then serial 0 of the same type, then the first
    /// record in the list. Car 77 therefore gets Car0, while Bike 3 in "Car1234,Car0" gets Car1234,
    /// because the last fallback goes by position and not by serial 0.
    /// </summary>
    [Theory]
    // records in list order, asked type and serial, expected record index
    [InlineData("Car0,Bike0,Car1234", VehicleType.Car, 1234, 2)]
    [InlineData("Car0,Bike0,Car1234", VehicleType.Car, 77, 0)]
    [InlineData("Car0,Bike0,Car1234", VehicleType.Car, -5, 0)]
    [InlineData("Car0,Bike0,Car1234", VehicleType.Bike, 1234, 1)]   // a bike never gets the car's own record
    [InlineData("Car0,Car1234", VehicleType.Bike, 0, 0)]             // no bike default: the first record
    [InlineData("Car1234,Car0", VehicleType.Bike, 3, 0)]
    [InlineData("Bike1,Car0", VehicleType.Car, 10001, 0)]            // the key is type × 10000 + serial: car 10001 is bike 1
    public void Records_fall_back_to_the_type_default_then_the_first(string list, VehicleType type, int serial, int expected)
    {
        // The name's prefix gives the type and the rest the serial: "Car1234" is cut after three
        // letters, "Bike0" after four.
        var records = list.Split(',').Select(s => s.StartsWith("Car")
            ? R(VehicleType.Car, int.Parse(s[3..])) : R(VehicleType.Bike, int.Parse(s[4..]))).ToArray();
        var env = new RaceCameraEnvironment { RaceCameraEnvironments = [.. records] };
        env.Initialize();
        // Compared by reference, so the very record from the list has to come back and not one
        // with equal values.
        Assert.Same(records[expected], env.GetData(type, serial));
    }

    [Fact]
    public void An_empty_environment_has_no_record_and_a_duplicate_pair_is_skipped()
    {
        // Without records even the last fallback has nothing to give, so callers have to be ready
        // for null.
        var empty = new RaceCameraEnvironment();
        empty.Initialize();
        Assert.Null(empty.GetData(VehicleType.Car, 0));

        Log.SetSinks(new MemoryLogSink());
        var first = R(VehicleType.Car, 0);
        // Both records have the same type and serial and so the same key. The first keeps its
        // place, and the second is neither counted nor allowed to replace it.
        var env = new RaceCameraEnvironment { RaceCameraEnvironments = [first, R(VehicleType.Car, 0)] };
        env.Initialize();
        Log.SetSinks(new ConsoleLogSink());
        Assert.Equal(1, env.Count);
        Assert.Same(first, env.GetData(VehicleType.Car, 0));
    }

    [Fact]
    public void A_new_record_has_the_documented_defaults()
    {
        var d = new RaceCameraEnvironmentData();
        // The values are matched with the properties below purely by position, so a new default
        // has to go into both lists at the same place.
        float[] expected =
        [
            25, 20, 20, 3, 4, 4, 0.2f, 0.05f, 15, 40, 35, 0, 23, 0.85f, 0.05f, 15, 20, 50, 60, 60, 20, 0.5f, 1, 1, 3, 60, -5, 2, 2,
            2000, 7, 250, 0, 0, 2.5f, 0.005f, 10, 0.2f, 5, 0, 1, 1, 0.2f, 0.8f,
        ];
        float[] actual =
        [
            d.HeightAngleBase, d.HeightAngleMax, d.HeightAngleDrift, d.DistanceMin, d.DistanceMax, d.DistanceDrift, d.CamZoomSpeed,
            d.CamZoomInterval, d.CamAngleRotSpeed, d.CamAngleDriftSpeed, d.CamAngleNormalSpeed, d.CamAngleInterval, d.CamAngleMax,
            d.CamDecelerationRatio, d.RotationCamSensitivity, d.RotAngleSensitivity, d.DriftAngleSensitivity, d.BaseFOV, d.MaxFOV,
            d.DriftFOV, d.FOVSpeed, d.CamReturnTime, d.CurveRecoveryStartTime, d.CurveRecoveryMaxTime, d.CurveRecoverySensitivity,
            d.ZAxisSpeed, d.ZAxisDrift, d.XAxisSpeed, d.XAxisDrift, d.SpringK, d.DampingK, d.SpringVelocity, d.SpringPositionTarget,
            d.SpringPostionStart, d.MaxShakeTime, d.ShakeStrengthMulti, d.ShakeInterval, d.RayCastSubtractionDistance,
            d.RayCastIncreaseYPosCheckDistance, d.RayCastCollisionAddRepositionY, d.RayCastLerpTimeRate,
            d.RayCastCollisionRecoveryDuration, d.CamStayTime, d.CamFollowTime,
        ];
        Assert.Equal(expected, actual);
        Assert.Equal((0, VehicleType.Car, false), (d.DataSerialNo, d.VehicleType, d.UseRayCastCollision));
        // The 45 are the 44 numbers above plus UseRayCastCollision; the two subtracted are
        // VehicleType and DataSerialNo. A property added to the record fails here until this test
        // is extended.
        Assert.Equal(45, typeof(RaceCameraEnvironmentData).GetProperties().Length - 2);
    }

    /// <summary>
    /// A field left out of the JSON keeps the record's default, so the second case reads a BaseFOV
    /// of 50 and serial 0. Cut-off text, a number in place of the list and a bare null all give
    /// null without throwing.
    /// </summary>
    [Theory]
    [InlineData("{ \"RaceCameraEnvironments\": [ { \"VehicleType\": 1, \"DataSerialNo\": 0, \"BaseFOV\": 44 } ] }", 44f)]
    [InlineData("{ \"RaceCameraEnvironments\": [ { \"VehicleType\": 1 } ] }", 50f)]
    [InlineData("{ \"RaceCameraEnvironments\": [ { \"VehicleType\": 1, ", null)]
    [InlineData("{ \"RaceCameraEnvironments\": 5 }", null)]
    [InlineData("null", null)]
    public void The_asset_json_reads_records_and_rejects_bad_text(string json, float? bikeFov)
    {
        Log.SetSinks(new MemoryLogSink());
        var env = RaceCameraEnvironment.Parse(Encoding.UTF8.GetBytes(json));
        Log.SetSinks(new ConsoleLogSink());
        // A null environment and a null record both end up as null here, so the rejected texts can
        // share one assert with the good ones.
        Assert.Equal(bikeFov, env?.GetData(VehicleType.Bike, 0)?.BaseFOV);
    }

    [Fact]
    public void The_shipped_asset_holds_the_car_bike_and_vehicle_records()
    {
        // The asset is read from the folder the tests run in, so the build has to copy it there.
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", RaceCameraEnvironment.DATA_PATH,
            RaceCameraEnvironment.DATA_NAME + RaceCameraEnvironment.DATA_EXTENSION);
        var env = RaceCameraEnvironment.Parse(File.ReadAllBytes(path))!;
        Assert.Equal(3, env.Count);
        Assert.Equal(1234, env.GetData(VehicleType.Car, 1234)!.DataSerialNo);
        // Serial 9 has no record of its own, so this line and the next one check that the shipped
        // file holds a default for each of the two types.
        Assert.Equal(VehicleType.Bike, env.GetData(VehicleType.Bike, 9)!.VehicleType);
        Assert.Equal(0, env.GetData(VehicleType.Car, 9)!.DataSerialNo);
    }

    private static TrackCameraConfig Config(params BypassTrackPoint[] points)
    {
        var config = new TrackCameraConfig();
        config.BypassTrackPointList.AddRange(points);
        return config;
    }

    /// <summary>
    /// Both ends belong to the stretch, and the order of the list matters: the first entry for a
    /// camera mode speaks for the whole stretch.
    /// </summary>
    private static BypassTrackPoint Stretch(int begin, int end, params BypassTrackData[] list) =>
        new() { begin = begin, end = end, bypassList = [.. list] };

    [Theory]
    [InlineData(10, true, 10, 20)]
    [InlineData(20, true, 10, 20)]
    [InlineData(21, false, 0, 0)]
    [InlineData(9, false, 0, 0)]
    [InlineData(25, true, 25, 30)]   // the first stretch's entry for the mode has another type: the next one answers
    public void Bypass_stretches_are_inclusive_and_a_wrong_type_does_not_hide_a_later_match(int waypoint, bool found, int begin, int end)
    {
        // Mode 3 and the type are what the search matches. The 7 is only carried along in the
        // entry that comes back.
        var change = new BypassTrackData { CameraModeType = 3, BypassType = BypassType.ChangeCameraType, ChangeCameraMode = 7 };
        var config = Config(
            Stretch(10, 20, change),
            Stretch(22, 30, new BypassTrackData { CameraModeType = 3, BypassType = BypassType.ForceInstallPoint }, change),
            Stretch(25, 30, new BypassTrackData { CameraModeType = 1, BypassType = BypassType.None }, change));
        // Waypoint 25 lies in both 22-30 and 25-30. In 22-30 the first entry for mode 3 has the
        // wrong type, so the stretch is passed over although a fitting entry follows it. In 25-30
        // the first entry is for mode 1 and does not count, so the second one answers and the area
        // is (25, 30).
        Assert.Equal(found, config.TryGetBypassTrackData(false, waypoint, 3, BypassType.ChangeCameraType, out var data, out var area));
        Assert.Equal(found ? change : null, data);
        // When nothing is found the area is (0, 0), which looks like a stretch at the start of the
        // track, so callers must go by the returned bool.
        Assert.Equal((begin, end), area);
        Assert.False(config.TryGetBypassTrackData(true, waypoint, 3, BypassType.ChangeCameraType, out _, out _)); // other layout
        Assert.False(config.TryGetBypassTrackData(false, 25, 3, BypassType.ForceInstallPoint, out _, out _));     // no install point
    }
}
