using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.World;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Items;
using Game.Tests.Actors;

namespace Game.Tests.World;

/// <summary>
/// A lobby world with the item game: the three world item rows (1 missile, 2 banana trap, 25 self boost), the eight
/// trap rows, a cube cool time of 3 s, the world item data loaded from the game's assets, the sample item templates,
/// a fixed monotonic clock and a seeded item draw. My account is 1001.
/// </summary>
internal sealed class WorldItemFixture : IDisposable
{
    public const int Missile = 1, Banana = 2, Boost = 25;
    public const float CoolTime = 3f;

    public readonly WorldFixture W;
    public readonly WorldItemManager Items;
    public double Clock;
    public int NextDraw;

    public WorldItemFixture(bool withRoad = true)
    {
        W = new WorldFixture(withRoad);
        var tables = DataTableManager.Instance;
        var rows = new TrackItemDataTable_List();
        rows.Add(Missile, new TrackItemDataTable { SerialNo = Missile, TrackItemIcon = "Icon_Item_SharkMissile", TrackItemType = TrackItemType.SharkMissile, TargetType = TargetType.Enemy, UseCount = 1, DurationTime = 0, TriggerDurationTime = 1.5f, AssetData = "ItemData_SharkMissile" });
        rows.Add(Banana, new TrackItemDataTable { SerialNo = Banana, TrackItemIcon = "Icon_Item_Banana", TrackItemType = TrackItemType.Banana, TargetType = TargetType.Enemy, UseCount = 1, TriggerDurationTime = 1, AssetData = "ItemData_Banana" });
        rows.Add(Boost, new TrackItemDataTable { SerialNo = Boost, TrackItemIcon = "Icon_Item_Nitro", TrackItemType = TrackItemType.Nitro, TargetType = TargetType.Me, UseCount = 1, DurationTime = 2.5f, TriggerDurationTime = 1, AssetData = "ItemData_Nitro" });
        tables.AddDataTable(TrackItemDataTable_List.NAME, rows);
        var traps = new TrackItemTrapDataTable_List();
        for (int i = 0; i < 8; i++) traps.Add(i, new TrackItemTrapDataTable { SerialNo = i, Delay = i == (int)TrackItemTrapType.Banana ? 0f : 0.5f, DurationTime = 10f, ApplyDurationTime = 1.5f });
        tables.AddDataTable(TrackItemTrapDataTable_List.NAME, traps);
        var constants = new ConstantDataTable_List();
        constants.Add(1, new ConstantDataTable { SerialNo = 1, Key = "TrackItemAcquirableCoolTime", Value = CoolTime });
        tables.AddDataTable(ConstantDataTable_List.NAME, constants);
        ConstantManager.Instance.Initialize();
        Sample.WorldItemTemplates.Register();
        Sample.TrackItemTemplates.Register();
        Sample.RaceEffectTemplates.RegisterAll();
        WorldItemSystem.ItemDraw.Set(n => NextDraw % n);
        Items = WorldItemManager.Instance;
        Items.Clock = () => Clock;
        Items.Transform.SetParent(W.World.Transform, keepWorld: false);
        Assert.True(W.Runtime.RunUntilComplete(Items.Initialize(W.World.Transform)));
        Assert.True(Items.IsInitialized);
        UserData.Instance.AccountSN = ActorFixture.PlayerNo;
        UserData.Instance.NickName = "me";
    }

    public EngineRuntime Runtime => W.Runtime;

    public List<IPacket> Sent => W.Sent;

    public IEnumerable<T> SentOf<T>() => W.Sent.OfType<T>();

    /// <summary>My car, settled on the road at <paramref name="at"/> facing +z.</summary>
    public ActorWorld Me(Vector3? at = null) => W.Driving(ActorFixture.PlayerNo, at);

    /// <summary>Another member's car, woken and placed at <paramref name="at"/> (no physics settling).</summary>
    public ActorWorld Other(long no, Vector3 at)
    {
        var car = W.Build(no);
        car.EnterActionState(ActorWorld.ExState.Normal);
        car.SetActorState(Game.Race.Actors.ActorState.KINEMATIC_ON, true, 0);
        car.SetActorState(Game.Race.Actors.ActorState.GRAVITY_OFF, true, 0);
        Place(car, at);
        return car;
    }

    public static void Place(ActorWorld car, Vector3 at)
    {
        car.Transform.Position = at;
        car.RigidBody.Position = at;
        car.RigidBody.Velocity = Vector3.Zero;
    }

    public void Frames(int n) => W.Frames(n);

    public void Seconds(float s) => W.Seconds(s);

    /// <summary>Gives my car an item past its roulette (no HUD button: the slot fills at once).</summary>
    public WorldItem Give(ActorWorld me, int itemSN)
    {
        me.ItemSystem.AddWorldItem(itemSN);
        return me.ItemSystem.CurrentItem!;
    }

    public TrackItemDataContainer Data(int itemSN) => Items.GetWorldItemDataContainer(itemSN)!;

    public void Dispose()
    {
        W.Dispose();
    }
}
