using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Session;
using Sample;

namespace Desktop;

/// <summary>
/// A car of the sample table set on the generated sample track, driven through the race HUD and its keyboard twin:
/// full throttle, Down brakes, Left and Right steer, Left Shift drifts towards the steered side. The race camera's chase
/// point follows it and hears the race: music, the car's gears, the narrator's countdown, the track's ambience, Space for an
/// interface click and V for a shout that ducks the music.
/// </summary>
public static class DriveScene
{
    public const int CarItem = SampleTables.SetCarItem;
    public const int DriverItem = SampleTables.SetDriverItem;
    public const long PlayerNo = 1001;

    /// <param name="weather">The weather the track dresses for; null: the track row's.</param>
    public static void Build(int? weather = null)
    {
        // The sample tables, their texts, driving constants and sound rows were read by the composition before.
        TrackGenerator.Load(weather: weather);
        RaceManager.DriftSettingData ??= DriftSettngDatas.CreateDefault();
        UserData.Instance.AccountSN = PlayerNo;
        RaceStorage.RoomInfo.RoomChiefNo = PlayerNo;
        RaceStorage.TestInfo.IsTest = true;

        var sky = new Color(0.53f, 0.71f, 0.9f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = sky;
        RenderSettings.FogStart = 150f;
        RenderSettings.FogEnd = 900f;

        var raceCamera = RaceCameraRig.Create(sky);
        raceCamera.SceneObject.AddComponent<DriveHud>().Camera = raceCamera;
        var boot = new SceneObject("DriveSetup").AddComponent<DriveSetup>();
        boot.Camera = raceCamera;
        boot.Sounds = boot.SceneObject.AddComponent<DriveSounds>();
    }

    public static BattleUserInfo Participant() => new()
    {
        No = PlayerNo,
        UserIndex = 0,
        PlayerType = PlayerType.Player,
        NickName = DriverName(DriverItem, "Player"),
        // Painted in its row's colour, as every race paints a car: a record without paint is black.
        VehicleInfo = new Vehicle
        {
            SerialNo = CarItem,
            Paint = (TableLookups.VehicleOfItem(CarItem) ?? TableLookups.Row<VehicleDataTable>(CarItem)) is { } row ? TableLookups.TablePaint(row) : 0xFFFFFF,
        },
        DriverInfo = new Driver { SerialNo = DriverItem },
        MaxHP = 100,
    };

    /// <summary>A driver item's shown name (its item text, "Ava"), else <paramref name="fallback"/>.</summary>
    private static string DriverName(int driverItem, string fallback) =>
        DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(driverItem) is { ItemType: ItemType.Driver, Name: { Length: > 0 } key } &&
        Localization.TryText(key, out var text) ? text : fallback;
}
