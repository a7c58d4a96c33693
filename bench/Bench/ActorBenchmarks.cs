using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Bench;

/// <summary>
/// The actor framework's own share of a race step: one physics step and one frame of 8 racers (the player and 7
/// rivals) with their full component sets and racer systems, without the physics simulation.
/// </summary>
[MemoryDiagnoser]
public class ActorBenchmarks
{
    private EngineRuntime _runtime = null!;
    private readonly List<ActorUser> _racers = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        RaceStorage.Clear();
        UserData.Instance.AccountSN = 1;
        RaceStorage.RoomInfo.RoomChiefNo = 1;
        RaceModelTemplates.RegisterAll();
        InstallRows(DataTableManager.Instance);
        for (int i = 0; i < 8; i++)
        {
            var info = new BattleUserInfo
            {
                No = i == 0 ? 1 : -i,
                UserIndex = (byte)i,
                PlayerType = i == 0 ? PlayerType.Player : PlayerType.AI,
                VehicleInfo = new Vehicle { SerialNo = 10001 },
                DriverInfo = new Driver { SerialNo = 30001 },
                AIStatSN = 1,
                MaxHP = 100,
            };
            var task = i == 0
                ? Factory.CreateRaceUser<ActorPlayer>(info).ContinueWith(t => (ActorUser)t.Result!)
                : Factory.CreateRaceUser<ActorOther>(info).ContinueWith(t => (ActorUser)t.Result!);
            _racers.Add(task.GetAwaiter().GetResult());
        }

        _runtime.SetPhysics(null);
        RaceManager.ChangeState(RaceManager.RaceState.START_COUNT);
        for (int i = 0; i < 8; i++) FixedStepOf8Racers();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RaceStorage.Clear();
        _runtime.Dispose();
    }

    /// <summary>One physics step: every racer's sorted physics-step components, its step bookkeeping and state hooks.</summary>
    [Benchmark]
    public int FixedStepOf8Racers()
    {
        foreach (var r in _racers) r.OnFixedStep();
        return _racers.Count;
    }

    /// <summary>One frame: every racer's sorted frame components, its racer systems and state hooks, then the after-frame work.</summary>
    [Benchmark]
    public int FrameOf8Racers()
    {
        foreach (var r in _racers) r.OnFrame();
        foreach (var r in _racers) r.OnLateFrame();
        return _racers.Count;
    }

    internal static void InstallRows(DataTableManager tables)
    {
        var items = new ItemDataTable_List();
        items.Add(10001, new ItemDataTable { SerialNo = 10001, ItemType = ItemType.Vehicle, ItemTypeId = 10001 });
        items.Add(30001, new ItemDataTable { SerialNo = 30001, ItemType = ItemType.Driver, ItemTypeId = 3001 });
        tables.AddDataTable(ItemDataTable_List.NAME, items);
        var vehicles = new VehicleDataTable_List();
        vehicles.Add(10001, new VehicleDataTable { SerialNo = 10001, Prefab = RaceModelTemplates.CarPrefab, MaxVelocity = 150, Acceleration = 40 });
        tables.AddDataTable(VehicleDataTable_List.NAME, vehicles);
        var drivers = new DriverDataTable_List();
        drivers.Add(3001, new DriverDataTable { SerialNo = 3001, Prefab = RaceModelTemplates.DriverPrefab });
        tables.AddDataTable(DriverDataTable_List.NAME, drivers);
        var ai = new AIStatDataTable_List();
        ai.Add(1, new AIStatDataTable { SerialNo = 1, MaxVelocity = 120, Acceleration = 30 });
        tables.AddDataTable(AIStatDataTable_List.NAME, ai);
    }
}
