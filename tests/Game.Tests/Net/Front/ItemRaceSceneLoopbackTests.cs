using System.Collections.Concurrent;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using LocalServer;
using Sample;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Net.Front;

/// <summary>
/// An item race with the client's own race objects (race manager, racers with their rival trees, the track item
/// manager with the sample item data) against the local battle peer over loopback: the player drives through a double
/// cube and gets a missile and a banana, the rivals pick a shield and a missile from the single cubes and use them
/// through their trees; the rival's missile is blocked by the shield once, the player's missile flies, reports its hit
/// and spins its target, and the banana laid behind the player is run into by a rival.
/// </summary>
public sealed class ItemRaceSceneLoopbackTests : FrontTest
{
    private const long RoomID = 2727;
    private const int MissileRow = 104, ShieldRow = 107, BananaRow = 123;

    [Fact]
    public void Cubes_missiles_a_shield_and_a_banana_run_through_the_race_objects_against_the_peer()
    {
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 1, Rivals = 2, Countdown = TimeSpan.Zero } });
        var script = servers.RaceRoom;
        script.EffectTime = TimeSpan.FromMilliseconds(300);
        script.CubeRespawn = TimeSpan.FromMinutes(1);
        script.ShieldRows.Clear();
        script.ShieldRows.Add(ShieldRow);
        script.ItemDamage = 0; // HP kept: a hit that costs HP shows the damage state instead of the spin
        script.CubeRows.Clear();
        script.CubeRows.AddRange([MissileRow, BananaRow, ShieldRow, MissileRow]);
        var network = LoginToBattle(servers, "item-scene");
        var seen = new ConcurrentQueue<IPacket>();
        var w = network.ResponseWrapper;
        w.AddCallback<NotifyTrackInfo>(2032, seen.Enqueue);
        w.AddCallback<NotifyRaceStartInfo>(2033, seen.Enqueue);
        w.AddCallback<NotifyItemActivation>(2036, seen.Enqueue);
        w.AddCallback<NotifyItemTrigger>(2026, seen.Enqueue);
        w.AddCallback<NotifyCreateTrap>(2029, seen.Enqueue);
        w.AddCallback<NotifyTrapCollision>(2023, seen.Enqueue);
        Assert.True(network.Request(new RequestRoomJoin { RoomID = RoomID }, false));
        Assert.True(PumpUntil(() => seen.OfType<NotifyTrackInfo>().Any()));
        var track = seen.OfType<NotifyTrackInfo>().Single();

        // The race objects as the race scene builds them: the tables, the track, the racers, the item manager and its cubes.
        long me = UserData.Instance.AccountSN;
        ComponentAutoAIAction.RollSource.Set((min, _) => min);
        var who = new List<BattleUserInfo> { ActorFixture.Participant(me, 0), ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2) };
        foreach (var p in who.Skip(1)) p.AIStatSN = ActorFixture.AIStatHard;
        // A trap hits whom its item row targets: this race's banana is aimed at the rivals (as the sample row is).
        var race = LoopbackRaceObjects.Build(Runtime, network.ResponseWrapper, track, who, me, laps: 3, (BananaRow, TargetType.Enemy));
        var racers = race.Racers;
        var (player, shielded, shooter) = (racers[0], racers[1], racers[2]);
        var items = race.Items;

        Assert.True(network.Request(new RequestReady { SelectedDriverItemSN = 2001, SelectedVehicleItemSN = 1001 }, false));
        Assert.True(network.Request(new NotificationSceneLoadEnd { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => seen.OfType<NotifyRaceStartInfo>().Any()));
        race.Start();
        foreach (var u in racers.Skip(1)) u.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);

        // Cubes: the player drives through the double one, the rivals through the single ones.
        var doubleCube = track.Cubes.Single(c => c.IsDouble);
        var singles = track.Cubes.Where(c => !c.IsDouble).ToArray();
        race.DriveThroughCube(player, doubleCube.Index);
        Assert.True(PumpUntil(() => player.ItemInventory.InventoryItems.Count(i => i is not null) == 2));
        Assert.False(items.GetCube(doubleCube.Index)!.IsVisible);
        Assert.Equal([MissileRow, BananaRow], player.ItemInventory.InventoryItems.Select(i => i!.TableSN));

        // The first rival's tree raises its shield as soon as it holds one; then the second rival's tree fires its
        // missile: the shield blocks it for the first rival, the player is hit.
        race.DriveThroughCube(shielded, singles[0].Index);
        Assert.True(PumpUntil(() => Activations(seen, 1).Any(), 8000), Trace(servers));
        Assert.Equal([(TrackItemActiveResultCode.Success, (byte)1)], Activations(seen, 1).Single().TargetUserIndices.Select(r => (r.ResultCode, r.UserIndex)));
        race.DriveThroughCube(shooter, singles[1].Index);
        Assert.True(PumpUntil(() => Activations(seen, 2).Any(), 8000), Trace(servers));
        Assert.Equal([(TrackItemActiveResultCode.Success, (byte)0), (TrackItemActiveResultCode.Shield, (byte)1)],
            Activations(seen, 2).Single().TargetUserIndices.Select(r => (r.ResultCode, r.UserIndex)));

        // The player's missile: the shield is spent, both rivals are hit; the missiles fly, report their hits and spin their targets.
        Assert.True(PumpUntil(() => LoopbackRaceObjects.Usable(player), 5000), $"{player.ItemInventory.CurrentTrackItemState} lock {player.GetActorState(ActorState.ITEM_LOCK)}");
        player.ItemInventory.RequestUseTrackItem(player.ItemInventory.CurrentTrackItem!.Id);
        Assert.True(PumpUntil(() => Activations(seen, 0).Any(), 5000), Trace(servers));
        Assert.True(Activations(seen, 0).Count() == 1, Seen(seen));
        var fired = Activations(seen, 0).Single();
        Assert.Equal([(TrackItemActiveResultCode.Success, (byte)1), (TrackItemActiveResultCode.Success, (byte)2)],
            fired.TargetUserIndices.Select(r => (r.ResultCode, r.UserIndex)));
        bool spun = false;
        var states = new HashSet<string>();
        Assert.True(PumpUntil(() =>
        {
            states.Add($"{shooter.CurrentStateType}/{shielded.CurrentStateType} e{shooter.ItemEffectSystem.Effects.Count}/{shielded.ItemEffectSystem.Effects.Count} p{player.ItemEffectSystem.Projectiles.Count}");
            spun |= shooter.CurrentStateType == ActionState.SpinVehicle || shielded.CurrentStateType == ActionState.SpinVehicle;
            return spun && seen.OfType<NotifyItemTrigger>().Any(t => t.ItemID == fired.ItemID);
        }, 8000), Trace(servers) + Seen(seen) + string.Join(" | ", states) + string.Join(" | ", seen.OfType<NotifyItemTrigger>().Select(t => $"{t.ItemID}:{t.AttackUserIndex}->{t.TargetIndex} {t.ResultCode}")));

        // The banana: laid behind the player, armed, then the first rival drives into it.
        Assert.True(PumpUntil(() => LoopbackRaceObjects.Usable(player), 5000), $"{player.ItemInventory.CurrentTrackItemState} lock {player.GetActorState(ActorState.ITEM_LOCK)}");
        Assert.Equal(BananaRow, player.ItemInventory.CurrentTrackItem!.TableSN);
        player.ItemInventory.RequestUseTrackItem(player.ItemInventory.CurrentTrackItem!.Id);
        Assert.True(PumpUntil(() => seen.OfType<NotifyCreateTrap>().Any(t => t.UserIndex == 0), 5000), Trace(servers) + Seen(seen));
        var laid = seen.OfType<NotifyCreateTrap>().First(t => t.UserIndex == 0);
        Assert.Equal(TrackItemTrapType.Banana, laid.TrapType);
        TrackItemTrap? banana = null;
        Assert.True(PumpUntil(() => items.Traps.TryGetValue(laid.TrapID, out banana) && banana.TrapObject is { IsActive: true }, 5000));
        int effectsBefore = shielded.ItemEffectSystem.Effects.Count;
        race.RunInto(shielded, banana!);
        Assert.True(PumpUntil(() => seen.OfType<NotifyTrapCollision>().Any(c => c.TrapID == laid.TrapID), 5000), Trace(servers));
        var run = seen.OfType<NotifyTrapCollision>().Single(c => c.TrapID == laid.TrapID);
        Assert.Equal((ResponseCode.Success, (byte)1), (run.ResponseCode, run.UserIndex));
        Assert.Contains(laid.TrapID, shielded.FindComponent<ComponentCollisionTrackItem>()!.TrapHistory);
        Assert.True(PumpUntil(() => shielded.ItemEffectSystem.Effects.Count > effectsBefore || shielded.CurrentStateType == ActionState.SpinVehicle, 3000));
    }

    private static IEnumerable<NotifyItemActivation> Activations(ConcurrentQueue<IPacket> seen, byte user) =>
        seen.OfType<NotifyItemActivation>().Where(a => a.ActiveUserIndex == user);

    private static string Trace(LocalServers servers) =>
        $"refusals [{string.Join("; ", servers.RaceRoom.Refusals.ToArray())}] answers [{string.Join("; ", servers.RaceRoom.UseAnswers.ToArray())}]";

    private static string Seen(ConcurrentQueue<IPacket> seen) => string.Join("; ", seen.OfType<NotifyItemActivation>()
        .Select(a => $"{a.ActiveUserIndex}:{a.ItemID}->[{string.Join(",", a.TargetUserIndices.Select(r => $"{r.UserIndex}{r.ResultCode}"))}]"));
}
