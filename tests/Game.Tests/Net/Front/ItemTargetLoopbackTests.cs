using System.Collections.Concurrent;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>
/// Cube items reach whom their sample row's target type names, as the client reads it: the owner, its side, the other
/// sides, everyone or everyone else. Four racers (the player and three rivals it speaks for as the room master);
/// teams alternate blue and red, and count only in the team mode. A help (a shield, a heal) costs no one HP, a trap
/// item hits no one at its use, an attack costs each enemy it reaches HP unless a shield blocks it; a finished racer
/// is out of reach.
/// </summary>
public sealed class ItemTargetLoopbackTests : FrontTest
{
    private const long RoomID = 41;
    private const int Missile = 104, Shield = 107, HealBox = 108, Flash = 113, NitroCharger = 122, Banana = 123;
    private const int SoloMode = 1, TeamMode = 2;

    private (LocalServers Servers, NetworkManager Network, ConcurrentQueue<IPacket> Seen) Room(int mode)
    {
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 1, Rivals = 3, Countdown = TimeSpan.Zero, RaceModeSN = mode } });
        servers.RaceRoom.CubeRespawn = TimeSpan.FromMilliseconds(20);
        servers.RaceRoom.EffectTime = TimeSpan.FromMinutes(1);
        var network = LoginToBattle(servers, "targets");
        var seen = new ConcurrentQueue<IPacket>();
        var w = network.ResponseWrapper;
        w.AddCallback<NotifyTrackInfo>(2032, seen.Enqueue);
        w.AddCallback<NotifyCubeCollision>(2022, seen.Enqueue);
        w.AddCallback<NotifyCubeRespawn>(2030, seen.Enqueue);
        w.AddCallback<ResponseItemValidation>(2024, seen.Enqueue);
        w.AddCallback<NotifyItemActivation>(2036, seen.Enqueue);
        w.AddCallback<NotifyRaceStartInfo>(2033, seen.Enqueue);
        w.AddCallback<NotifyLap>(2017, seen.Enqueue);
        Assert.True(network.Request(new RequestRoomJoin { RoomID = RoomID }, false));
        Assert.True(PumpUntil(() => seen.OfType<NotifyTrackInfo>().Any()));
        Assert.True(network.Request(new RequestReady { SelectedDriverItemSN = 2001, SelectedVehicleItemSN = 1001 }, false));
        Assert.True(network.Request(new NotificationSceneLoadEnd { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => seen.OfType<NotifyRaceStartInfo>().Any()));
        return (servers, network, seen);
    }

    /// <summary>The racer picks an item of the row from the first cube (back at once) and uses it; the activation's (result, target, HP).</summary>
    private string Use((LocalServers Servers, NetworkManager Network, ConcurrentQueue<IPacket> Seen) room, byte user, int row)
    {
        var (servers, network, seen) = room;
        servers.RaceRoom.CubeRows.Clear();
        servers.RaceRoom.CubeRows.Add(row);
        int grants = seen.OfType<NotifyCubeCollision>().Count(), respawns = seen.OfType<NotifyCubeRespawn>().Count();
        var cube = seen.OfType<NotifyTrackInfo>().Single().Cubes.First(c => !c.IsDouble);
        Assert.True(network.Request(new RequestCubeCollision { ItemID = cube.ItemID, UserIndex = user }, false));
        Assert.True(PumpUntil(() => seen.OfType<NotifyCubeCollision>().Count() == grants + 1 && seen.OfType<NotifyCubeRespawn>().Count() == respawns + 1),
            $"refusals [{string.Join("; ", servers.RaceRoom.Refusals.ToArray())}] answers [{string.Join("; ", servers.RaceRoom.ItemAnswers.ToArray())}]");
        var item = seen.OfType<NotifyCubeCollision>().Last().ItemInfo.Single();
        Assert.Equal(row, item.TrackItemSN);
        Assert.True(network.Request(new RequestItemValidation { ItemID = item.RoomItemID, UserIndex = user }, false));
        Assert.True(network.Request(new RequestItemActivation { ItemID = item.RoomItemID, UserIndex = user }, false));
        Assert.True(PumpUntil(() => seen.OfType<NotifyItemActivation>().Any(a => a.ItemID == item.RoomItemID)));
        var activation = seen.OfType<NotifyItemActivation>().Single(a => a.ItemID == item.RoomItemID);
        Assert.Equal(user, activation.ActiveUserIndex);
        return string.Join(" ", activation.TargetUserIndices.Select(r => $"{(int)r.ResultCode}/{r.UserIndex}/{r.RemainingHP}"));
    }

    /// <summary>The mode, the row and its user, and the (result, target, HP) of its activation.</summary>
    public static TheoryData<int, int, byte, string> Reaches => new()
    {
        { SoloMode, Shield, 1, "0/1/100" },                           // Me: the owner alone
        { SoloMode, Banana, 0, "0/1/100 0/2/100 0/3/100" },           // Enemy, but a trap: its hits come from the trap
        { SoloMode, Missile, 0, "0/1/80 0/2/80 0/3/80" },             // Enemy: every other racer in a solo race
        { TeamMode, Missile, 0, "0/1/80 0/3/80" },                    // Enemy: the red team only
        { TeamMode, Flash, 1, "0/0/80 0/2/80 0/3/100" },              // EveryoneExceptMe: the blue team hit, the team-mate helped
        { SoloMode, NitroCharger, 2, "0/2/100" },                     // Friendly: no team-mates in a solo race
        { TeamMode, NitroCharger, 2, "0/0/100 0/2/100" },             // Friendly: the owner and its team-mate
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void An_item_reaches_whom_its_row_names(int mode, int row, byte user, string reached)
    {
        var room = Room(mode);
        Assert.Equal(reached, Use(room, user, row));
        Assert.Empty(room.Servers.RaceRoom.Refusals.ToArray());
    }

    [Fact]
    public void A_shield_guards_its_owner_through_a_banana_and_blocks_the_next_missile_and_a_heal_box_heals()
    {
        var room = Room(SoloMode);
        Assert.Equal("0/1/100", Use(room, 1, Shield));
        Assert.Equal("0/1/100 0/2/100 0/3/100", Use(room, 0, Banana)); // neither the shield nor any HP spent
        Assert.Equal("4/1/100 0/2/80 0/3/80", Use(room, 0, Missile));
        Assert.Equal("0/1/80 0/2/60 0/3/60", Use(room, 0, Missile)); // the shield was spent on the first
        Assert.Equal("0/2/90", Use(room, 2, HealBox));                // 30 of the full 100 back
        Assert.Equal("0/2/100", Use(room, 2, HealBox));               // never above the full HP
    }

    [Fact]
    public void A_finished_racer_is_out_of_reach()
    {
        var room = Room(SoloMode);
        for (int lap = 0; lap < 2; lap++) Assert.True(room.Network.Request(new NotificationLap { UserIndex = 3 }, false));
        Assert.True(PumpUntil(() => room.Seen.OfType<NotifyLap>().Count(l => l.UserIndex == 3) == 2));
        Assert.Equal("0/1/80 0/2/80", Use(room, 0, Missile));
    }
}
