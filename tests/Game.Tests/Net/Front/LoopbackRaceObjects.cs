using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Net.Front;

/// <summary>
/// The race objects a race scene builds for an item race against the local battle peer, on a client whose network
/// is already logged in to the battle server: the sample tables and templates, the generated track, the racers of the
/// room on their start points, the track item manager with its item data and the cubes of the track info, and the race
/// and item handlers on the client's dispatcher. Main thread of <paramref name="runtime"/>; the caller owns what it gets.
/// </summary>
internal sealed class LoopbackRaceObjects
{
    private LoopbackRaceObjects(TrackManager road, List<ActorUser> racers, TrackItemManager items)
    {
        Road = road;
        Racers = racers;
        Items = items;
    }

    public TrackManager Road { get; }

    /// <summary>The racers in user index order.</summary>
    public List<ActorUser> Racers { get; }

    public TrackItemManager Items { get; }

    /// <summary>
    /// Builds the race of <paramref name="who"/> (in user index order) in an item race of <paramref name="laps"/> laps whose
    /// room master is <paramref name="chief"/>, with the cubes of <paramref name="track"/>. <paramref name="targets"/> sets item
    /// rows' target types in this process before the item data is read (the sample trap rows hit only their own layer).
    /// </summary>
    public static LoopbackRaceObjects Build(EngineRuntime runtime, ResponseWrapper wrapper, NotifyTrackInfo track, IReadOnlyList<BattleUserInfo> who,
        long chief, int laps, params (int Row, TargetType Target)[] targets)
    {
        RaceStorage.RoomInfo.RoomChiefNo = chief;
        RaceStorage.RoomInfo.RoomRaceType = RaceType.Item;
        RaceStorage.RoomInfo.TotalLaps = laps;
        RaceModelTemplates.RegisterAll();
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        SampleTables.InstallRows(DataTableManager.Instance);
        ConstantManager.Instance.Initialize();
        TrackItemTemplates.Register();
        foreach (var (row, target) in targets) DataTableManager.Instance.GetDataTableOrNull<TrackItemDataTable>(row)!.TargetType = target;
        var road = TrackGenerator.Load();
        RaceStorage.Initialize([.. who]);
        var racers = who.Select(p => ActorFixture.Build(runtime, p)).ToList();
        for (int i = 0; i < racers.Count; i++)
        {
            racers[i].SetActorPosition(road.SingleStartPoints[i % road.SingleStartPoints.Count].Transform);
            racers[i].Transform.SetParent(null);
            racers[i].TrackData.Clear();
        }

        var items = TrackItemManager.Instance;
        Assert.True(runtime.RunUntilComplete(items.Initialize()));
        Assert.True(runtime.RunUntilComplete(items.InitializeTrackItemData()));
        foreach (var cube in track.Cubes) Assert.True(runtime.RunUntilComplete(items.CreateTrackItemCube(cube.Index, cube.ItemID, cube.IsDouble, true)));
        RaceResponseHandlers.Register(wrapper);
        return new LoopbackRaceObjects(road, racers, items);
    }

    /// <summary>The race starts: the START state (through the race manager when there is one), every racer in its start action.</summary>
    public void Start()
    {
        if (RaceManager.GetInstance is null) RaceManager.ChangeState(RaceManager.RaceState.START);
        else Assert.True(RaceManager.SetRaceState(RaceManager.RaceState.START).IsCompleted);
        foreach (var u in Racers) u.EnterActionState(ActorUser.ActionState.Start);
    }

    /// <summary>The racer drives through the cube of <paramref name="cubeIndex"/> (its own trigger, as the car's collider meets it).</summary>
    public void DriveThroughCube(ActorUser racer, byte cubeIndex) => Items.GetCube(cubeIndex)!.OnTrigger(racer.VehicleController.VehicleInnerCollider!);

    /// <summary>The item HUD ends the racer's pick-up show; then the slot-0 item is usable once no item lock holds.</summary>
    public static bool Usable(ActorUser racer)
    {
        foreach (var item in racer.ItemInventory.InventoryItems)
            if (item is not null) racer.ItemInventory.FinishTrackItemAcquisitionAction(item.Id);
        return racer.ItemInventory.IsAvailable;
    }

    /// <summary>The racer runs into the trap's volume (its own collision component, as the car's collider meets it).</summary>
    public void RunInto(ActorUser racer, TrackItemTrap trap)
    {
        var volume = trap.TrapObject!.SceneObject.GetComponentsInChildren<Collider>(true).First(c => c.SceneObject.CompareTag(TrackItemTrapObject.TRAP_TAG));
        racer.FindComponent<ComponentCollisionTrackItem>()!.OnTriggerEnter(volume);
    }

    /// <summary>A lap of a racer this client simulates, as the lap tracker reports it when the racer crosses the line.</summary>
    public static void CompleteLap(ActorUser racer)
    {
        var d = racer.Driving;
        racer.SetLap(d.CurLaps + 1, false);
        racer.SyncController.SendNotificationLap(d.TotalDriftDistance, d.TotalRaceDistance);
    }
}
