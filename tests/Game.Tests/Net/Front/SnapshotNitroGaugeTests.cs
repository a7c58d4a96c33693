using System.Collections.Concurrent;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>
/// The game snapshot of a rejoining player carries every racer's nitro gauge as the battle peer keeps it: the charging
/// step with its (moved) times, every step full, and a gauge emptied by a use. The steps and the wait after a use last
/// a minute, so nothing moves by itself during the test.
/// </summary>
public sealed class SnapshotNitroGaugeTests : FrontTest
{
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_snapshot_carries_the_charging_the_full_and_the_emptied_gauges()
    {
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 1, Rivals = 2, Countdown = TimeSpan.Zero } });
        var script = servers.RaceRoom;
        script.Nitro.Enabled = true;
        script.Nitro.StepTime = Step;
        script.Nitro.ChargeDelay = Step;
        var seen = new ConcurrentQueue<IPacket>();
        var network = LoginToBattle(servers, "rejoiner");
        var w = network.ResponseWrapper;
        w.AddCallback<NotifyRaceStartInfo>(2033, seen.Enqueue);
        w.AddCallback<NotifyNitroChargeStart>(2101, seen.Enqueue);
        w.AddCallback<NotifyNitroChargeUpdate>(2102, seen.Enqueue);
        w.AddCallback<ResponseNitroItemUse>(2103, seen.Enqueue);
        w.AddCallback<NotifyNitroItemUse>(2104, seen.Enqueue);
        w.AddCallback<ResponseGameSnapshot>(2045, seen.Enqueue);
        Assert.True(network.Request(new RequestRoomJoin { RoomID = 7 }, false));
        Assert.True(PumpUntil(() => script.Room(7)?.TrackInfoSent == true));
        Assert.True(network.Request(new RequestReady { SelectedDriverItemSN = 2001, SelectedVehicleItemSN = 1001 }, false));
        Assert.True(network.Request(new NotificationSceneLoadEnd { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => Starts(seen).Count() == 3));
        var raceStart = seen.OfType<NotifyRaceStartInfo>().Single().StartTicks;

        // The player: step 0 complete, then used; the gauge stays empty for the minute after the use.
        Complete(script, seen, 0);
        Assert.True(network.Request(new RequestNitroItemUse { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => seen.OfType<ResponseNitroItemUse>().Any() && seen.OfType<NotifyNitroItemUse>().Any()));
        Assert.Equal(ResponseCode.Success, seen.OfType<ResponseNitroItemUse>().Single().ResponseCode);
        // The first rival: all three steps full. The second: step 0 charging, full 10 s sooner than it started out.
        for (int i = 0; i < 3; i++) Complete(script, seen, 1);
        script.MoveNitroFilledTime(7, 2, TimeSpan.FromSeconds(10));
        Assert.True(PumpUntil(() => seen.OfType<NotifyNitroChargeUpdate>().Any(u => u.UserIndex == 2)));

        Assert.True(network.Request(new RequestGameSnapshot(), false));
        Assert.True(PumpUntil(() => seen.OfType<ResponseGameSnapshot>().Any()));
        var gauges = seen.OfType<ResponseGameSnapshot>().Single().UserSnapshots.ToDictionary(u => u.UserIndex, u => u.NitroGauge);
        Assert.Equal(3, gauges.Count);
        var lastStep = Starts(seen, 1).Last();
        var full = seen.OfType<NotifyNitroChargeUpdate>().Last(u => u.UserIndex == 1);
        Assert.Equal((DateTime.MaxValue.Ticks, DateTime.MaxValue.Ticks, (byte)0), (gauges[0].StartTime.Ticks, gauges[0].ExpiredTime.Ticks, gauges[0].NitroStep));
        Assert.Equal((lastStep.StartTime, full.ExpiredTime, (byte)3), (gauges[1].StartTime, gauges[1].ExpiredTime, gauges[1].NitroStep));
        Assert.Equal((raceStart, raceStart + (Step - TimeSpan.FromSeconds(10)).Ticks, (byte)0),
            (gauges[2].StartTime.Ticks, gauges[2].ExpiredTime.Ticks, gauges[2].NitroStep));
        Assert.All(gauges.Values, g => Assert.Equal(DateTimeKind.Utc, g.StartTime.Kind));
    }

    private static IEnumerable<NotifyNitroChargeStart> Starts(ConcurrentQueue<IPacket> seen, byte? user = null) =>
        seen.OfType<NotifyNitroChargeStart>().Where(s => user is null || s.UserIndex == user);

    /// <summary>Fills the racer's charging step at once and waits for its update and, below the last step, the next step's start.</summary>
    private void Complete(LocalServer.Battle.RaceRoomScript script, ConcurrentQueue<IPacket> seen, byte user)
    {
        int starts = Starts(seen, user).Count();
        int updates = seen.OfType<NotifyNitroChargeUpdate>().Count(u => u.UserIndex == user);
        bool last = Starts(seen, user).Last().NitroStep == 2;
        script.MoveNitroFilledTime(7, user, Step);
        Assert.True(PumpUntil(() => seen.OfType<NotifyNitroChargeUpdate>().Count(u => u.UserIndex == user) == updates + 1));
        if (!last) Assert.True(PumpUntil(() => Starts(seen, user).Count() == starts + 1));
    }
}
