using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using LocalServer.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net;

/// <summary>
/// The battle link under loss, on a simulated network with a seeded loss and reorder schedule and the test's clock:
/// what the client acknowledged is delivered, in order, and the link lives through what a bad network does to it.
/// </summary>
public sealed class BattleLinkLossTests
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2031, 6, 1, 0, 0, 0, TimeSpan.Zero));

    /// <summary>A UDP client set up as the game sets up its battle peer (supervision, probes, resend rule).</summary>
    private QNClient BattleClient(out NetKit.EventLog log)
    {
        var game = new ServerPeer(ServerType.Battle, QNSocketMode.Udp, new QNClientProxy(), _time).NetBase!;
        var client = NetKit.UdpClient(_time);
        client.LinkTimeout = game.LinkTimeout;
        client.LinkProbeInterval = game.LinkProbeInterval;
        client.ReliableResendLimit = game.ReliableResendLimit;
        client.EnablePing = game.EnablePing;
        client.EnableSyncServerTime = game.EnableSyncServerTime;
        log = new NetKit.EventLog(client);
        return client;
    }

    private static void Handshake(SimulatedBattleLink link, NetKit.EventLog log)
    {
        link.Connect();
        for (var i = 0; i < 3000 && log.Count("PeerCreated") == 0; i++) link.Tick();
        Assert.Equal(1, log.Count("PeerCreated"));
    }

    private static byte[] Value(int value) => new RecordWriter(1).Int32(value).ToArray();

    public static TheoryData<string, int, double, double, double, int> LossSchedules => new()
    {
        // name, seed, loss up, loss down, reorder down, the server's sends of a frame before it gives it up
        { "a third lost each way and 15% reordered, the server resending as the local one does", 7, 1 / 3.0, 1 / 3.0, 0.15, 9 },
        { "the same with another seed", 12, 1 / 3.0, 1 / 3.0, 0.15, 9 },
        { "a server that gives frames up after two sends: gaps are given up and the frames behind them still come", 3, 1 / 3.0, 1 / 3.0, 0.15, 2 },
    };

    [Theory]
    [MemberData(nameof(LossSchedules))]
    public void Every_ordered_frame_the_client_acknowledged_reaches_its_handler_in_order_and_the_link_lives(
        string name, int seed, double upLoss, double downLoss, double reorder, int serverSends)
    {
        var client = BattleClient(out var log);
        var link = new SimulatedBattleLink(client, _time, seed) { UpLoss = upLoss, DownLoss = downLoss, DownReorder = reorder, ServerMaxSends = serverSends };
        var delivered = new List<int>();
        client.On<OrderedNote>(31004, n => delivered.Add(n.Value));
        Handshake(link, log);

        // 120 race events each way, one every 100 ms, while both sides resend what goes missing.
        const int count = 120;
        for (var i = 1; i <= count; i++)
        {
            Assert.Equal((ushort)i, link.ServerSend(31004, 3, Value(i)));
            Assert.True(client.Send(new OrderedNote { Value = i }, false));
            link.Run(TimeSpan.FromMilliseconds(100));
        }
        // Long enough for every resend and every gap wait to run out.
        link.Run(TimeSpan.FromSeconds(40));

        var acknowledged = link.ClientAcks.GetValueOrDefault((byte)3, []).Distinct().Select(s => (int)s).Order().ToList();
        var missing = acknowledged.Except(delivered).ToList();
        Assert.True(missing.Count == 0, $"{name}: {missing.Count} of {acknowledged.Count} acknowledged frames never delivered ({string.Join(",", missing)}); "
            + $"delivered {delivered.Count}, closed {log.Count("Closed")}");
        Assert.Equal(delivered.Order(), delivered);
        Assert.Equal(delivered.Count, delivered.Distinct().Count());
        Assert.True(client.IsConnected && log.Count("Closed") == 0, $"{name}: the link ended: "
            + string.Join("; ", log.Errors.Select(e => e.Message).Where(m => m.Contains("taken as lost"))));
        // Only frames the server gave up are missing, and each one was reported.
        var gaps = delivered.Count == count ? [] : Enumerable.Range(1, count).Except(delivered).ToList();
        Assert.All(gaps, sequence => Assert.Contains(link.ServerGaveUp, g => g == (3, (ushort)sequence)));
        Assert.Equal(gaps.Count, log.Errors.Select(e => e.Message).Where(m => m.StartsWith("Ordered channel 3 gave up waiting for", StringComparison.Ordinal))
            .Sum(m => int.Parse(m.Split(' ')[7], System.Globalization.CultureInfo.InvariantCulture)));
        // What the client sent went through, its give-ups (acknowledgements lost) notwithstanding.
        Assert.Equal(Enumerable.Range(1, count).Select(i => (ushort)i), link.ServerReceived.Where(r => r.Channel == 3).Select(r => r.Sequence).Order());
    }

    [Fact]
    public void A_race_at_a_tenth_lost_each_way_keeps_its_link_and_delivers_every_acknowledged_event()
    {
        var client = BattleClient(out var log);
        var link = new SimulatedBattleLink(client, _time, seed: 2031) { UpLoss = 0.1, DownLoss = 0.1, DownReorder = 0.05 };
        var delivered = new List<int>();
        var reliable = new List<int>();
        client.On<OrderedNote>(31004, n => delivered.Add(n.Value));
        client.On<ReliableNote>(31003, n => reliable.Add(n.Value));
        client.On<UnreliableNote>(31007, _ => { });
        Handshake(link, log);

        // Three minutes of race: positions both ways 20 times a second, events twice a second, reliable notes once.
        var events = 0;
        var notes = 0;
        for (var tick = 1; tick <= 3 * 60 * 20; tick++)
        {
            link.ServerSend(31007, 6, Value(tick));
            client.Send(new LatestNote { Value = tick }, false);
            if (tick % 10 == 0)
            {
                events++;
                link.ServerSend(31004, 3, Value(events));
                client.Send(new OrderedNote { Value = events }, false);
            }
            if (tick % 20 == 0)
            {
                notes++;
                link.ServerSend(31003, 2, Value(notes));
                client.Send(new ReliableNote { Value = notes }, false);
            }
            link.Run(TimeSpan.FromMilliseconds(50));
        }
        link.Run(TimeSpan.FromSeconds(30));

        Assert.True(client.IsConnected && log.Count("Closed") == 0, string.Join("; ", log.Errors.Select(e => e.Message)));
        Assert.Equal(Enumerable.Range(1, events), delivered);
        Assert.Equal(Enumerable.Range(1, notes), reliable.Order());
        Assert.Equal(0, client.DroppedReliableFrames);
        Assert.Equal(events, link.ServerReceived.Count(r => r.Channel == 3));
        Assert.Equal(notes, link.ServerReceived.Count(r => r.Channel == 2));
    }

    public static TheoryData<string, bool> GiveUps => new()
    {
        // what the server does, the link lives on
        { "it takes the frame, but every acknowledgement of it is lost; it answers the pings", true },
        { "it hears nothing more of the client, though it still sends", false },
    };

    [Theory]
    [MemberData(nameof(GiveUps))]
    public void A_frame_given_up_ends_the_link_only_when_the_server_answered_nothing_sent_since(string name, bool lives)
    {
        var client = BattleClient(out var log);
        var link = new SimulatedBattleLink(client, _time, seed: 5);
        client.On<UnreliableNote>(31007, _ => { });
        Handshake(link, log);
        if (lives) link.DropDown = f => f.IsAck && new RecordReader(f.Body) is var r && r.UInt16() == 1 && r.Byte() == 2;
        else link.DropUp = _ => true;

        Assert.True(client.Send(new ReliableNote { Value = 1 }, false));
        // The server stays audible all along; the frame's resend span is 23 s.
        for (var i = 0; i < 30 * 20 && client.IsConnected; i++)
        {
            link.ServerSend(31007, 6, Value(i));
            link.Run(TimeSpan.FromMilliseconds(50));
        }
        link.Run(TimeSpan.FromSeconds(1));

        Assert.True(client.DroppedReliableFrames == 1, name);
        Assert.Contains(log.Errors, e => e.Message.Contains("Reliable frame 1 on channel 2 was given up"));
        Assert.True(lives == client.IsConnected, string.Join("; ", log.Errors.Select(e => e.Message)));
        Assert.Equal(lives ? 0 : 1, log.Count("Closed"));
        Assert.Equal(!lives, log.Errors.Any(e => e.Message.Contains("taken as lost: 1 reliable frame(s) were given up and the server answered nothing sent since")));
        if (lives) Assert.Contains(link.ServerReceived, r => r == (2, 1));
    }

    public static TheoryData<string> LinkEnds => ["a reject", "the server falls silent", "the client closes"];

    [Theory]
    [MemberData(nameof(LinkEnds))]
    public void Frames_held_behind_gaps_are_delivered_in_sequence_before_the_link_ends(string how)
    {
        var client = BattleClient(out var log);
        var link = new SimulatedBattleLink(client, _time, seed: 9)
        {
            // Every copy of the second and the fifth event is lost.
            DropDown = f => !f.IsAck && f.Channel == 3 && f.Sequence is 2 or 5,
        };
        var seen = new List<string>();
        client.On<OrderedNote>(31004, n => seen.Add(n.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        client.Closed += (_, _) => seen.Add("closed");
        Handshake(link, log);
        for (var i = 1; i <= 6; i++) link.ServerSend(31004, 3, Value(i));
        link.Run(TimeSpan.FromSeconds(1));
        Assert.Equal(["1"], seen);
        // Acknowledged on arrival, held behind the gaps.
        Assert.Equal([1, 3, 4, 6], link.ClientAcks[3].Distinct().Select(s => (int)s).Order());

        switch (how)
        {
            case "a reject":
                link.ServerReject(ErrorCode.ERROR_REJECT_FORCE, "go away");
                break;
            case "the server falls silent":
                link.DropDown = _ => true;
                break;
            default:
                client.Close();
                break;
        }
        for (var i = 0; i < 20 * 100 && !seen.Contains("closed"); i++) link.Tick();

        Assert.Equal(["1", "3", "4", "6", "closed"], seen);
        Assert.Contains(log.Errors, e => e.Message.Contains("Ordered channel 3 never received 1 frame(s) from sequence 2 before the link ended"));
        Assert.Contains(log.Errors, e => e.Message.Contains("Ordered channel 3 never received 1 frame(s) from sequence 5 before the link ended"));
    }
}
