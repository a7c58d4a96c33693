/*
 * Prepares the shared state that item and boost tests run against. The constructor wraps an
 * ActorFixture, sets the room's race type, fills tables reached through DataTableManager.Instance
 * and points the battle link's sender at a list. It builds no racers: a test calls BuildAll or
 * Player afterwards, so the racers see these rows, and may then go online, start the race and step
 * frames. Much of this state is static, so two of these fixtures must not be in use at once.
 */
using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Items;

/// <summary>
/// An actor fixture with the boost rows and the boost and item constants installed before the racers are built, a
/// send recorder for the battle messages and helpers to step frames.
/// </summary>
internal sealed class ItemFixture : IDisposable
{
    public const int SlotChangeItem = 6301;

    public readonly ActorFixture Actors;
    /// <summary>
    /// Holds packets in send order; tests clear it after setup so that they count only what their
    /// own calls send.
    /// </summary>
    public readonly List<IPacket> Sent = [];

    /// <summary>
    /// The rows callback runs after the default boost rows are added and before the table is
    /// installed, so a test can change or extend them.
    /// </summary>
    public ItemFixture(bool ownRoom = true, RaceType race = RaceType.Speed, float kickHeight = 4f, Action<RaceBoostDataTable_List>? rows = null)
    {
        Actors = new ActorFixture(ownRoom);
        RaceStorage.RoomInfo.RoomRaceType = race;
        var boosts = new RaceBoostDataTable_List();
        int sn = 1;
        // The key argument is evaluated before the initialiser's sn++, so key and SerialNo agree:
        // the first row gets 1 for both and sn is then 2. Handling follows the order, so order 3
        // gives 0.8.
        void Add(BoostType type, int level, byte order, float usingTime, byte accel, byte max, float kick = 0f) =>
            boosts.Add(sn, new RaceBoostDataTable
            {
                SerialNo = sn++, BoostType = type, BoostLevel = level, Order = order, UsingTime = usingTime, Handling = 0.5f + order * 0.1f,
                AdditionalAccelKPH = accel, AdditionalMaxSpeedKPH = max, AdditionalCurSpeedKPH = 0, AdditionalCameraFOV = order,
                AdditionalCameraFOVOffsetWhenExecuteBoost = kick, AdditionalCameraFOVSpeedWhenExecuteBoost = 0.4f, ImpulseAngle = 6, BikeImpulseAngle = 4,
            });
        for (int l = 1; l <= 3; l++) Add(BoostType.START_BOOST, l, 3, 1f, 36, 18, kickHeight);
        Add(BoostType.TURBO_BOOST, -1, 1, 1f, 18, 18);
        // Using time grows with level: 0.5, 1 and 1.5.
        for (int l = 1; l <= 3; l++) Add(BoostType.DRIFT_BOOST, l, 2, 0.5f * l, 18, 18);
        Add(BoostType.NITRO_BOOST, -1, 4, 2.5f, 72, 36, kickHeight);
        Add(BoostType.TWIN_BOOST, -1, 5, 1.5f, 36, 36, kickHeight);
        Add(BoostType.TRIGGER_BOOST, 0, 0, 1f, 18, 18);
        Add(BoostType.TRIGGER_BOOST, 1, 0, 1.5f, 18, 18);
        rows?.Invoke(boosts);
        var tables = DataTableManager.Instance;
        if (tables.GetDataTableList(ItemDataTable_List.NAME) is ItemDataTable_List items)
            items.Add(SlotChangeItem, new ItemDataTable { SerialNo = SlotChangeItem, ItemType = ItemType.SlotChange, ItemTypeId = SlotChangeItem });
        tables.AddDataTable(RaceBoostDataTable_List.NAME, boosts);
        var constants = new ConstantDataTable_List();
        int c = 1;
        void K(string key, double v) => constants.Add(c, new ConstantDataTable { SerialNo = c++, Key = key, Value = v });
        K("TurboBoostTimer", 4); K("TurboBoostConditionOnDrift", 5); K("TrackItemAcquirableCoolTime", 1);
        K("NitroDecreaseSpeed", 25); K("NitroDrivingDistanceUnit", 100); K("NitroDrivingDistanceCharging", 2);
        K("NitroDriftDistanceUnit", 10); K("NitroDriftDistanceCharging", 4); K("NitroDriftDistanceCancelRatio", 0.5);
        K("NitroSlipstreamUnit", 1); K("NitroSlipstreamCharging", 3); K("NitroAirTimeUnit", 0.1); K("NitroAirTimeCharging", 1);
        K("TwinDecreaseSpeed", 1.5); K("TwinAvailableMinNitroGauge", 0.45); K("TwinAvailableMaxNitroGauge", 0.6);
        K("EscapeTouchCoolTime", 4); K("TimeAttackGoldRespawnTime", 8);
        tables.AddDataTable(ConstantDataTable_List.NAME, constants);
        // Comes after the table is installed, so that the constants above are there to be read.
        ConstantManager.Instance.Initialize();
        // Returning true reports each packet as sent, while it only lands in the list.
        RaceBattleLink.SenderSource.Set((p, _) => { Sent.Add(p); return true; });
    }

    public EngineRuntime Runtime => Actors.Runtime;

    public void Online(bool on = true) => GameManager.isServerConnected = on;

    public List<ActorUser> BuildAll(params Game.Protocol.Data.BattleUserInfo[] users) => Actors.BuildAll(users);

    public ActorUser Player() => BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0))[0];

    public void Frames(int n = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Runtime.Step(dt);
    }

    public void Play() => RaceManager.ChangeState(RaceManager.RaceState.START);

    public void Dispose()
    {
        Actors.Dispose();
    }
}
