using BenchmarkDotNet.Attributes;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Sample;

namespace Bench;

/// <summary>
/// The boost systems of 8 racers in one frame while every racer runs boosts (a local start boost whose run drains its
/// gauge, a remote trigger boost and a field-of-view kick), with the engine frame that advances the kick tweens; and
/// one take-and-return round of an item object pool.
/// </summary>
[MemoryDiagnoser]
public class ItemBenchmarks
{
    private EngineRuntime _runtime = null!;
    private readonly List<ActorUser> _racers = [];
    private readonly TrackItemObjectPool _pool = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        StaticServices.ResetAll();
        UserData.Instance.AccountSN = 1;
        RaceStorage.RoomInfo.RoomChiefNo = 1;
        RaceModelTemplates.RegisterAll();
        SampleTables.InstallRows(DataTableManager.Instance);
        var boosts = new RaceBoostDataTable_List();
        boosts.Add(1, new RaceBoostDataTable { SerialNo = 1, BoostType = BoostType.START_BOOST, BoostLevel = 3, Order = 3, UsingTime = 1e6f, Handling = 0.9f,
            AdditionalAccelKPH = 20, AdditionalMaxSpeedKPH = 20, AdditionalCameraFOVOffsetWhenExecuteBoost = 4f, AdditionalCameraFOVSpeedWhenExecuteBoost = 1e6f });
        boosts.Add(2, new RaceBoostDataTable { SerialNo = 2, BoostType = BoostType.TRIGGER_BOOST, BoostLevel = 0, Order = 0, UsingTime = 1f, Handling = 0.9f });
        DataTableManager.Instance.AddDataTable(RaceBoostDataTable_List.NAME, boosts);
        ConstantManager.Instance.Initialize();
        var infos = BenchRacers.Eight();
        RaceStorage.Initialize(infos);
        foreach (var info in infos)
        {
            var task = info.UserIndex == 0
                ? Factory.CreateRaceUser<ActorPlayer>(info).ContinueWith(t => (ActorUser)t.Result!)
                : Factory.CreateRaceUser<ActorOther>(info).ContinueWith(t => (ActorUser)t.Result!);
            var racer = task.GetAwaiter().GetResult();
            racer.SceneObject.SetActive(false); // only their boost systems are stepped
            _racers.Add(racer);
        }

        _runtime.SetPhysics(null);
        RaceManager.ChangeState(RaceManager.RaceState.START);
        foreach (var r in _racers)
        {
            r.BoostSystem.Start(BoostType.START_BOOST, 3);
            r.BoostSystem.StartForSync(BoostType.TRIGGER_BOOST, 0, System.Numerics.Vector3.UnitZ);
        }

        for (int i = 0; i < 4; i++) BoostFrameOf8Racers();
        var o = new SceneObject("Hold_Shield");
        _pool.Add(o.Name, o);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        StaticServices.ResetAll();
    }

    /// <summary>One engine frame, then every racer's boost step (runs, stat fold state, kick).</summary>
    [Benchmark]
    public float BoostFrameOf8Racers()
    {
        _runtime.Step(1f / 60f);
        float sum = 0f;
        foreach (var r in _racers)
        {
            r.BoostSystem.OnUpdate();
            sum += r.BoostSystem.AdditionalMaxSpeed + r.BoostSystem.AdditionalCameraFOVOffsetWhenExecuteBoost;
        }

        return sum;
    }

    /// <summary>Takes the pooled object of a name and returns it.</summary>
    [Benchmark]
    public int PoolTakeAndReturn()
    {
        var o = _pool.Get("Hold_Shield")!;
        _pool.Add("Hold_Shield", o);
        return o.GetHashCode();
    }
}
