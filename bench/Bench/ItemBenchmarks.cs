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
/// one take-and-return round of an item object pool; and a racer's item effect sums and effect frame with six item
/// effects running at once (speed, acceleration, handling and camera entries, the last two with percentages and locks).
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
        _runtime = BenchRacers.StartRuntime();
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
        StartSixEffects(_racers[0]);
    }

    private static readonly TrackItemType[] EffectItems =
        [TrackItemType.Nitro, TrackItemType.SharkMissile, TrackItemType.Shield, TrackItemType.HealBox, TrackItemType.RubberDuck, TrackItemType.IceCube];

    /// <summary>Six buffs of six item kinds, lasting for the whole run, on the racer.</summary>
    private static void StartSixEffects(ActorUser racer)
    {
        if (DataTableManager.Instance.GetDataTableList(TrackItemDataTable_List.NAME) is not TrackItemDataTable_List rows)
        {
            rows = new TrackItemDataTable_List();
            DataTableManager.Instance.AddDataTable(TrackItemDataTable_List.NAME, rows);
        }

        for (int i = 0; i < EffectItems.Length; i++)
        {
            int sn = 97001 + i;
            rows.Add(sn, new TrackItemDataTable { SerialNo = sn, TrackItemType = EffectItems[i], DurationTime = 1e6f, UseCount = 1 });
            var group = new TrackItemEffectGroup
            {
                Activation = TrackItemDataContainer.ActivationType.Using, EffectType = TrackItemDataContainer.ApplyEffectType.Buff, EffectDuration = 1e6f,
                EffectDataList =
                [
                    Entry(TrackItemDataContainer.EffectType.MaxSpeed, 10f), Entry(TrackItemDataContainer.EffectType.MaxSpeedPercent, 90f + i),
                    Entry(TrackItemDataContainer.EffectType.Accel, 5f), Entry(TrackItemDataContainer.EffectType.AccelPercent, 95f),
                    Entry(TrackItemDataContainer.EffectType.Handling, 98f), Entry(TrackItemDataContainer.EffectType.CameraData, 1f),
                    Entry(i % 3 == 0 ? TrackItemDataContainer.EffectType.MaxSpeedLock : TrackItemDataContainer.EffectType.AccelLock, 100f + i),
                ],
            };
            var data = new TrackItemDataContainer { EffectList = [group] };
            data.Initialize();
            racer.ItemEffectSystem.ExecuteEffect(new TrackItem(racer, 97001 + i, sn) { DataContainer = data }, group, System.Numerics.Vector3.Zero);
        }

        if (racer.ItemEffectSystem.Effects.Count != EffectItems.Length) throw new InvalidOperationException("the six item effects did not all start");
    }

    private static TrackItemEffectData Entry(TrackItemDataContainer.EffectType kind, float value) => new() { EffectType = kind, FloatValue1 = value };

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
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

    /// <summary>Re-sums the six running item effects of one racer.</summary>
    [Benchmark]
    public float UpdateEffectValueOfSixEffects()
    {
        var system = _racers[0].ItemEffectSystem;
        system.UpdateEffectValue();
        return system.MaxSpeedPercent + system.AccelerationPercent + system.Handling;
    }

    /// <summary>One frame of the racer's effect system: each of the six effects' clock and delayed entries, then the sums.</summary>
    [Benchmark]
    public int EffectSystemFrameOfSixEffects()
    {
        var system = _racers[0].ItemEffectSystem;
        system.Update();
        system.UpdateEffectValue();
        return system.Effects.Count;
    }
}
