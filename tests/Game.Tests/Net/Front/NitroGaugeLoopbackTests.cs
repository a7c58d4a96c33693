using System.Collections.Concurrent;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using LocalServer;
using LocalServer.Battle;

namespace Game.Tests.Net.Front;

/// <summary>
/// The battle peer's nitro gauges as the client reads them over loopback: the charge steps of every racer from the
/// race start, a moved filled time, the answer to a use and the items the used step grants, with their targets, and
/// the gauges a game snapshot carries. The steps charge for a minute, so nothing moves by itself during a test: a step
/// is completed by moving its filled time.
/// </summary>
public sealed class NitroGaugeLoopbackTests : FrontTest
{
    private const long RoomID = 2115;
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(60);

    private (LocalServers Servers, NetworkManager Network, ConcurrentQueue<IPacket> Seen) StartRace(IReadOnlyList<NitroStep>? steps = null, int raceMode = 1)
    {
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 1, Rivals = 2, Countdown = TimeSpan.Zero, RaceModeSN = raceMode } });
        servers.RaceRoom.Nitro.Enabled = true;
        servers.RaceRoom.Nitro.StepTime = steps is null ? Step : null;
        servers.RaceRoom.Nitro.Steps = steps;
        servers.RaceRoom.Nitro.ChargeDelay = TimeSpan.Zero;
        servers.RaceRoom.EffectTime = TimeSpan.FromMinutes(1);
        var network = LoginToBattle(servers, "nitro");
        var seen = new ConcurrentQueue<IPacket>();
        var w = network.ResponseWrapper;
        w.AddCallback<NotifyRaceStartInfo>(2033, seen.Enqueue);
        w.AddCallback<NotifyNitroChargeStart>(2101, seen.Enqueue);
        w.AddCallback<NotifyNitroChargeUpdate>(2102, seen.Enqueue);
        w.AddCallback<ResponseNitroItemUse>(2103, seen.Enqueue);
        w.AddCallback<NotifyNitroItemUse>(2104, seen.Enqueue);
        Assert.True(network.Request(new RequestRoomJoin { RoomID = RoomID }, false));
        Assert.True(PumpUntil(() => servers.RaceRoom.Room(RoomID)?.TrackInfoSent == true));
        Assert.True(network.Request(new RequestReady { SelectedDriverItemSN = 2001, SelectedVehicleItemSN = 1001 }, false));
        Assert.True(network.Request(new NotificationSceneLoadEnd { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => Starts(seen).Count() >= 3, 8000), Trace(servers, seen));
        return (servers, network, seen);
    }

    private static IEnumerable<NotifyNitroChargeStart> Starts(ConcurrentQueue<IPacket> seen, byte? user = null) =>
        seen.OfType<NotifyNitroChargeStart>().Where(s => user is null || s.UserIndex == user);

    private static string Trace(LocalServers servers, ConcurrentQueue<IPacket> seen) =>
        $"sent [{string.Join("; ", servers.RaceRoom.NitroNotices.ToArray())}] refusals [{string.Join("; ", servers.RaceRoom.Refusals.ToArray())}] seen {seen.Count}";

    /// <summary>Moves the racer's filled time a whole step forward and waits for the next step's start (or, past the last, the gauge staying full).</summary>
    private void Complete(LocalServers servers, ConcurrentQueue<IPacket> seen, byte user)
    {
        int starts = Starts(seen, user).Count();
        int updates = seen.OfType<NotifyNitroChargeUpdate>().Count(u => u.UserIndex == user);
        bool last = Starts(seen, user).Last().NitroStep == 2;
        servers.RaceRoom.MoveNitroFilledTime(RoomID, user, Step);
        Assert.True(PumpUntil(() => seen.OfType<NotifyNitroChargeUpdate>().Count(u => u.UserIndex == user) == updates + 1));
        if (!last) Assert.True(PumpUntil(() => Starts(seen, user).Count() == starts + 1), Trace(servers, seen));
    }

    [Fact]
    public void Every_racer_charges_step_0_from_the_race_start_and_a_moved_filled_time_starts_the_next_step()
    {
        var (servers, _, seen) = StartRace();
        var start = seen.OfType<NotifyRaceStartInfo>().Single();
        var first = Starts(seen).Take(3).ToArray();
        Assert.Equal([(byte)0, (byte)1, (byte)2], first.Select(s => s.UserIndex));
        Assert.All(first, s =>
        {
            Assert.Equal((byte)0, s.NitroStep);
            Assert.Equal(start.StartTicks, s.StartTime.Ticks);
            Assert.Equal(DateTimeKind.Utc, s.StartTime.Kind);
            Assert.Equal(Step, s.ExpiredTime - s.StartTime);
        });

        // Rival 1's step 0 is full 60 s early: the update names the same step, then step 1 starts where step 0 ended.
        Complete(servers, seen, 1);
        var update = seen.OfType<NotifyNitroChargeUpdate>().Single();
        Assert.Equal(((byte)1, (byte)0, first[1].ExpiredTime - Step), (update.UserIndex, update.NitroStep, update.ExpiredTime));
        var next = Starts(seen, 1).Last();
        Assert.Equal(((byte)1, update.ExpiredTime, update.ExpiredTime + Step), (next.NitroStep, next.StartTime, next.ExpiredTime));
        Complete(servers, seen, 1);
        Complete(servers, seen, 1); // the last step is full: no further step starts
        PumpFrames(100);
        Assert.Equal([0, 1, 2], Starts(seen, 1).Select(s => (int)s.NitroStep));
        Assert.Single(Starts(seen, 0));
    }

    /// <summary>Steps completed before the use, the answer, then per granted item its row and the (result, target) pairs.</summary>
    public static TheoryData<int, ResponseCode, string> Uses => new()
    {
        { 0, ResponseCode.InvalidRequest, "" },           // nothing complete: refused, the gauge charges on
        { 1, ResponseCode.Success, "103:0/0" },            // step 0 complete, step 1 charging: step 0's nitro on the user
        { 2, ResponseCode.Success, "103:0/0 107:0/0" },    // step 1 complete: the nitro and the shield, both on the user
        { 3, ResponseCode.Success, "103:0/0 104:0/1,0/2" }, // every step full: the last step's missile reaches both rivals
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_grants_the_highest_complete_step_and_the_gauge_starts_again_from_step_0(int completed, ResponseCode code, string granted)
    {
        var (servers, network, seen) = StartRace();
        for (int i = 0; i < completed; i++) Complete(servers, seen, 0);
        int starts = Starts(seen, 0).Count();

        Assert.True(network.Request(new RequestNitroItemUse { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => seen.OfType<ResponseNitroItemUse>().Any()), Trace(servers, seen));
        var answer = seen.OfType<ResponseNitroItemUse>().Single();
        Assert.Equal((code, (byte)0), (answer.ResponseCode, answer.UserIndex));
        int items = granted.Length == 0 ? 0 : granted.Split(' ').Length;
        Assert.True(PumpUntil(() => seen.OfType<NotifyNitroItemUse>().Count() == items && (code != ResponseCode.Success || Starts(seen, 0).Count() > starts)), Trace(servers, seen));
        PumpFrames(100);
        var uses = seen.OfType<NotifyNitroItemUse>().ToArray();
        Assert.Equal(granted, string.Join(" ", uses.Select(u =>
            $"{u.Item.TrackItemSN}:{string.Join(",", u.TargetUserIndices.Select(r => $"{(int)r.ResultCode}/{r.UserIndex}"))}")));
        Assert.All(uses, u => Assert.Equal((byte)0, u.ActiveUserIndex));
        Assert.Equal(uses.Length, uses.Select(u => u.Item.RoomItemID).Distinct().Count());
        Assert.All(uses, u => Assert.Empty(u.ProjectileInfo));
        if (code == ResponseCode.Success)
        {
            var again = Starts(seen, 0).Last();
            Assert.Equal((byte)0, again.NitroStep);
            Assert.Equal(Step, again.ExpiredTime - again.StartTime);
        }
        else Assert.Equal(starts, Starts(seen, 0).Count());
    }

    [Fact]
    public void A_nitro_charger_brings_the_charging_steps_of_its_side_forward()
    {
        // Step 0 is over at once and grants the charger; step 1 charges for a minute. A team race (mode 2): the
        // charger is for the user's team.
        var (servers, network, seen) = StartRace([new NitroStep(0, TimeSpan.Zero, [122]), new NitroStep(1, Step, [103])], raceMode: 2);
        Assert.True(PumpUntil(() => Starts(seen).Count(s => s.NitroStep == 1) == 3), Trace(servers, seen));
        var charging = Starts(seen).Where(s => s.NitroStep == 1).ToDictionary(s => s.UserIndex);

        Assert.True(network.Request(new RequestNitroItemUse { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => seen.OfType<NotifyNitroItemUse>().Any() && seen.OfType<NotifyNitroChargeUpdate>().Any()), Trace(servers, seen));
        PumpFrames(100);
        var charger = seen.OfType<NotifyNitroItemUse>().Single();
        Assert.Equal(122, charger.Item.TrackItemSN);
        // The user and its team-mate (the blue side: racers 0 and 2); the user's own gauge is empty after the use.
        Assert.Equal([(TrackItemActiveResultCode.Success, (byte)0), (TrackItemActiveResultCode.Success, (byte)2)],
            charger.TargetUserIndices.Select(r => (r.ResultCode, r.UserIndex)));
        var moved = seen.OfType<NotifyNitroChargeUpdate>().Single();
        Assert.Equal(((byte)2, (byte)1, charging[2].ExpiredTime - TimeSpan.FromMilliseconds(1500)), (moved.UserIndex, moved.NitroStep, moved.ExpiredTime));
    }

    [Fact]
    public void A_snapshot_carries_the_charging_the_full_and_the_emptied_gauges()
    {
        var (servers, network, seen) = StartRace();
        servers.RaceRoom.Nitro.ChargeDelay = Step; // a used gauge stays empty for the test
        network.ResponseWrapper.AddCallback<ResponseGameSnapshot>(2045, seen.Enqueue);
        var raceStart = seen.OfType<NotifyRaceStartInfo>().Single().StartTicks;

        // The player: step 0 complete, then used. The first rival: all three steps full. The second: step 0
        // charging, full 10 s sooner than it started out.
        Complete(servers, seen, 0);
        Assert.True(network.Request(new RequestNitroItemUse { UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => seen.OfType<ResponseNitroItemUse>().Any() && seen.OfType<NotifyNitroItemUse>().Any()), Trace(servers, seen));
        Assert.Equal(ResponseCode.Success, seen.OfType<ResponseNitroItemUse>().Single().ResponseCode);
        for (int i = 0; i < 3; i++) Complete(servers, seen, 1);
        servers.RaceRoom.MoveNitroFilledTime(RoomID, 2, TimeSpan.FromSeconds(10));
        Assert.True(PumpUntil(() => seen.OfType<NotifyNitroChargeUpdate>().Any(u => u.UserIndex == 2)));

        Assert.True(network.Request(new RequestGameSnapshot(), false));
        Assert.True(PumpUntil(() => seen.OfType<ResponseGameSnapshot>().Any()));
        var gauges = seen.OfType<ResponseGameSnapshot>().Single().UserSnapshots.ToDictionary(u => u.UserIndex, u => u.NitroGauge);
        Assert.Equal(3, gauges.Count);
        var full = seen.OfType<NotifyNitroChargeUpdate>().Last(u => u.UserIndex == 1);
        // Empty after the use (what a client reads as no gauge), past the last step when all are full, the moved step.
        Assert.Equal((DateTime.MaxValue.Ticks, DateTime.MaxValue.Ticks, (byte)0), (gauges[0].StartTime.Ticks, gauges[0].ExpiredTime.Ticks, gauges[0].NitroStep));
        Assert.Equal((Starts(seen, 1).Last().StartTime, full.ExpiredTime, (byte)3), (gauges[1].StartTime, gauges[1].ExpiredTime, gauges[1].NitroStep));
        Assert.Equal((raceStart, raceStart + (Step - TimeSpan.FromSeconds(10)).Ticks, (byte)0),
            (gauges[2].StartTime.Ticks, gauges[2].ExpiredTime.Ticks, gauges[2].NitroStep));
        Assert.All(gauges.Values, g => Assert.Equal(DateTimeKind.Utc, g.StartTime.Kind));
    }

    [Fact]
    public void A_use_for_a_racer_the_sender_does_not_drive_is_refused_without_an_answer()
    {
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 1, Rivals = 1, Countdown = TimeSpan.Zero } });
        servers.RaceRoom.Nitro.Enabled = true;
        var network = StartRace(servers, "nitro-other");
        int answers = 0;
        network.ResponseWrapper.AddCallback<ResponseNitroItemUse>(2103, _ => answers++);
        Assert.True(network.Request(new RequestNitroItemUse { UserIndex = 5 }, false));
        Assert.True(PumpUntil(() => servers.RaceRoom.Refusals.ToArray().Any(r => r.Contains("nitro use of user 5"))));
        Assert.Equal(0, answers);
    }
}
