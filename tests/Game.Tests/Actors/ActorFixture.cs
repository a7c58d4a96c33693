using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Tests.Actors;

/// <summary>
/// A headless runtime with the sample design rows, the code-built models and an empty race: the player's account
/// is 1001 and, unless told otherwise, the player owns the room.
/// </summary>
internal sealed class ActorFixture : IDisposable
{
    public const long PlayerNo = 1001;
    public const int CarItem = 10001;
    public const int BikeItem = 10003;
    public const int DriverItem = 30001;
    public const int AIStatEasy = 1;
    public const int AIStatHard = 2;

    public readonly EngineRuntime Runtime;

    public ActorFixture(bool ownRoom = true, bool withTables = true)
    {
        Log.SetSinks();
        Runtime = EngineRuntime.CreateHeadless();
        Physics.ResetSettings();
        RaceStorage.Clear();
        RaceManager.Reset();
        TutorialManager.Reset();
        GameManager.ResetForTests();
        ActorConstants.Source = null;
        UserData.Instance.AccountSN = PlayerNo;
        RaceStorage.RoomInfo.RoomChiefNo = ownRoom ? PlayerNo : 2002;
        RaceStorage.RoomInfo.TotalLaps = 3;
        RaceModelTemplates.RegisterAll();
        if (withTables) InstallTables(DataTableManager.Instance);
    }

    public void Dispose()
    {
        RaceStorage.Clear();
        RaceManager.Reset();
        Runtime.Dispose();
    }

    public static void InstallTables(DataTableManager tables)
    {
        var items = new ItemDataTable_List();
        items.Add(CarItem, new ItemDataTable { SerialNo = CarItem, ItemType = ItemType.Vehicle, ItemTypeId = CarItem });
        items.Add(BikeItem, new ItemDataTable { SerialNo = BikeItem, ItemType = ItemType.Vehicle, ItemTypeId = BikeItem });
        items.Add(DriverItem, new ItemDataTable { SerialNo = DriverItem, ItemType = ItemType.Driver, ItemTypeId = 3001 });
        tables.AddDataTable(ItemDataTable_List.NAME, items);

        var vehicles = new VehicleDataTable_List();
        vehicles.Add(CarItem, Vehicle(CarItem, RaceModelTemplates.CarPrefab, VehicleModelType.Car, 150f));
        vehicles.Add(BikeItem, Vehicle(BikeItem, RaceModelTemplates.BikePrefab, VehicleModelType.Bike, 140f));
        tables.AddDataTable(VehicleDataTable_List.NAME, vehicles);

        var drivers = new DriverDataTable_List();
        drivers.Add(3001, new DriverDataTable { SerialNo = 3001, Prefab = RaceModelTemplates.DriverPrefab });
        tables.AddDataTable(DriverDataTable_List.NAME, drivers);

        var ai = new AIStatDataTable_List();
        ai.Add(AIStatEasy, new AIStatDataTable
        {
            SerialNo = AIStatEasy, Acceleration = 30, SecondAcceleration = 10, DriftAcceleration = -6, AccelSwitchRatio = 0.5f,
            MaxVelocity = 120, AngleVelocity = 0.8f, Power = 5, Torque = 20, Mass = 90, NitroTank = 80, NitroCount = 1,
        });
        ai.Add(AIStatHard, new AIStatDataTable
        {
            SerialNo = AIStatHard, Acceleration = 45, SecondAcceleration = 18, DriftAcceleration = -4, AccelSwitchRatio = 0.6f,
            MaxVelocity = 160, AngleVelocity = 1.1f, Power = 12, Torque = 50, Mass = 110, NitroTank = 100, NitroCount = 2,
        });
        tables.AddDataTable(AIStatDataTable_List.NAME, ai);

        var levels = new AILevelDataTable_List();
        levels.Add(1, new AILevelDataTable { SerialNo = 1, MaxDetectFrontDis = 25, TargetRoadDistance = 25 });
        tables.AddDataTable(AILevelDataTable_List.NAME, levels);

        var tunings = new VehicleStatTuningDataTable_List();
        float[] add = [1f, 2f, 0.05f, 10f, 1f];
        for (int t = 0; t < 5; t++)
            tunings.Add(100 + t, new VehicleStatTuningDataTable { SerialNo = 100 + t, GroupNo = 1, TuningType = (StatTuningType)t, AddValue = add[t] });
        tables.AddDataTable(VehicleStatTuningDataTable_List.NAME, tunings);
    }

    private static VehicleDataTable Vehicle(int serial, string prefab, VehicleModelType model, float maxVelocity) => new()
    {
        SerialNo = serial, Prefab = prefab, VehicleModelType = model, VehicleType = model == VehicleModelType.Bike ? VehicleType.Bike : VehicleType.Car,
        Acceleration = 40, SecondAcceleration = 15, DriftAcceleration = -5, AccelSwitchRatio = 0.6f, MaxVelocity = maxVelocity,
        AngleVelocity = 1f, Power = 10, Torque = 150, Mass = 100, NitroCount = 2, NitroTank = 100, StatTuningGroupID = 1, HP = 100,
    };

    public static BattleUserInfo Participant(long no, byte index, int vehicleItem = CarItem, byte[]? tunings = null, ushort maxHP = 100,
        TeamType team = TeamType.None) => new()
    {
        No = no,
        UserIndex = index,
        PlayerType = no < 0 ? PlayerType.AI : PlayerType.Player,
        VehicleInfo = new Vehicle { SerialNo = vehicleItem, StatTunings = tunings ?? [] },
        DriverInfo = new Driver { SerialNo = DriverItem },
        AILevelSN = no < 0 ? 1 : 0,
        AIStatSN = no < 0 ? AIStatEasy : 0,
        MaxHP = maxHP,
        TeamType = team,
    };

    /// <summary>The player (index 0) and three computer rivals (−1, −2, −3).</summary>
    public static List<BattleUserInfo> FourRacers() =>
        [Participant(PlayerNo, 0), Participant(-1, 1), Participant(-2, 2), Participant(-3, 3)];

    /// <summary>Builds each participant in list order, as the race manager does.</summary>
    public List<ActorUser> BuildAll(IEnumerable<BattleUserInfo> participants)
    {
        var list = participants.ToList();
        RaceStorage.Initialize(list);
        var result = new List<ActorUser>();
        foreach (var p in list) result.Add(Build(p));
        return result;
    }

    public ActorUser Build(BattleUserInfo p)
    {
        var task = p.No == UserData.Instance.AccountSN
            ? Factory.CreateRaceUser<ActorPlayer>(p).ContinueWith(t => (ActorUser?)t.Result, TaskContinuationOptions.ExecuteSynchronously)
            : Factory.CreateRaceUser<ActorOther>(p).ContinueWith(t => (ActorUser?)t.Result, TaskContinuationOptions.ExecuteSynchronously);
        Assert.True(Runtime.RunUntilComplete(task));
        return task.Result ?? throw new InvalidOperationException("no actor built");
    }

    public ActorPlayer BuildPlayer(int vehicleItem = CarItem, byte[]? tunings = null) =>
        (ActorPlayer)Build(Participant(PlayerNo, 0, vehicleItem, tunings));

    public ActorOther BuildRival(long no = -1, byte index = 1) => (ActorOther)Build(Participant(no, index));
}
