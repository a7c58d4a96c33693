using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using LocalServer.Battle;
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

    private static int ReportedCount(NetKit.EventLog log, string prefix) => log.Errors.Select(e => e.Message)
        .Where(m => m.StartsWith(prefix, StringComparison.Ordinal))
        .Sum(m => int.Parse(m[prefix.Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));

    private const string GapReport = "Ordered channel 3 gave up waiting for ";

    private static int LateReports(NetKit.EventLog log, int sequence) =>
        log.Errors.Count(e => e.Message.StartsWith($"Ordered channel 3 received frame {sequence} after giving up waiting for it", StringComparison.Ordinal));

    public static TheoryData<string, int, double, double, double, int> LossSchedules => new()
    {
        // name, seed, loss up, loss down, reorder down, the server's resends of a frame before it gives it up
        { "a third lost each way and 15% reordered, the server resending by its own rule", 7, 1 / 3.0, 1 / 3.0, 0.15, 3 },
        { "the same with another seed", 12, 1 / 3.0, 1 / 3.0, 0.15, 3 },
        { "a server that gives frames up after two sends: gaps are given up and the frames behind them still come", 3, 1 / 3.0, 1 / 3.0, 0.15, 1 },
    };

    [Theory]
    [MemberData(nameof(LossSchedules))]
    public void Every_ordered_frame_the_client_acknowledged_reaches_its_handler_in_order_and_the_link_lives(
        string name, int seed, double upLoss, double downLoss, double reorder, int serverResends)
    {
        var client = BattleClient(out var log);
        var rule = ResendRule.Standard with { Waits = ResendRule.Standard.Waits.Take(serverResends).ToArray() };
        var link = new SimulatedBattleLink(client, _time, seed) { UpLoss = upLoss, DownLoss = downLoss, DownReorder = reorder, ServerResend = rule };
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
        // The server's last copy of a frame comes well inside the client's wait, so none comes late.
        Assert.Equal(delivered.Order(), delivered);
        Assert.Equal(delivered.Count, delivered.Distinct().Count());
        Assert.True(client.IsConnected && log.Count("Closed") == 0, $"{name}: the link ended: "
            + string.Join("; ", log.Errors.Select(e => e.Message).Where(m => m.Contains("taken as lost"))));
        // Only frames the server gave up are missing, and each one with a frame behind it was reported (the client
        // cannot know of a last frame that never came).
        var gaps = delivered.Count == count ? [] : Enumerable.Range(1, count).Except(delivered).ToList();
        Assert.All(gaps, sequence => Assert.Contains(link.ServerGaveUp, g => g == (3, (ushort)sequence)));
        Assert.True(gaps.Count(g => g < delivered.Max()) == ReportedCount(log, GapReport), $"{name}: missing {string.Join(",", gaps)}; "
            + string.Join("; ", log.Errors.Select(e => e.Message).Where(m => m.StartsWith("Ordered", StringComparison.Ordinal))));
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

    public static TheoryData<string, int> LostCopies => new()
    {
        // name, copies of the second event lost on the way down
        { "every copy lost: the frames behind it wait as long as the server may still send it, no longer", int.MaxValue },
        { "all but the last resend lost: it comes in time and nothing is out of order", 2 },
    };

    [Theory]
    [MemberData(nameof(LostCopies))]
    public void A_lost_ordered_frame_holds_the_frames_behind_it_no_longer_than_the_server_resends_it(string name, int lostCopies)
    {
        var client = BattleClient(out var log);
        var copies = 0;
        var link = new SimulatedBattleLink(client, _time, seed: 11) { DropDown = f => !f.IsAck && f.Channel == 3 && f.Sequence == 2 && ++copies <= lostCopies };
        var delivered = new List<(int Value, long At)>();
        client.On<OrderedNote>(31004, n => delivered.Add((n.Value, _time.GetUtcNow().UtcTicks)));
        Handshake(link, log);

        for (var i = 1; i <= 5; i++)
        {
            link.ServerSend(31004, 3, Value(i));
            link.Run(TimeSpan.FromMilliseconds(100));
        }
        link.Run(TimeSpan.FromSeconds(15));

        var sendsOfSecond = link.ServerSends.Where(s => s.Channel == 3 && s.Sequence == 2).Select(s => s.At).ToList();
        var thirdArrived = link.ServerSends.Single(s => s.Channel == 3 && s.Sequence == 3).At + link.OneWay.Ticks;
        var held = TimeSpan.FromTicks(delivered.Single(d => d.Value == 3).At - thirdArrived);
        Assert.True(client.IsConnected, name);
        if (lostCopies == int.MaxValue)
        {
            // The server sent it three times over about 3 s and gave it up about 6 s after the first send; the frames
            // behind it waited until its last copy could have come, and then no longer than the server's give-up
            // (the client looks at its gaps on its 250 ms resend tick).
            Assert.Equal(3, sendsOfSecond.Count);
            Assert.Contains(link.ServerGaveUp, g => g == (3, 2));
            Assert.Equal([1, 3, 4, 5], delivered.Select(d => d.Value));
            Assert.True(delivered.Single(d => d.Value == 3).At >= sendsOfSecond[^1] + link.OneWay.Ticks, name);
            Assert.InRange(held, TimeSpan.FromSeconds(6), QNClient.SenderGiveUpSpan + TimeSpan.FromMilliseconds(250));
            Assert.Equal(1, ReportedCount(log, GapReport));
            Assert.Contains(log.Errors, e => e.Message.StartsWith(GapReport + "1 frame(s) from sequence 2;", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal([1, 2, 3, 4, 5], delivered.Select(d => d.Value));
            Assert.InRange(held, TimeSpan.FromSeconds(2.5), TimeSpan.FromSeconds(3.5));
            Assert.DoesNotContain(log.Errors, e => e.Message.StartsWith("Ordered channel", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_frame_that_comes_after_its_gap_was_given_up_is_acknowledged_and_delivered_once()
    {
        var client = BattleClient(out var log);
        var start = _time.GetUtcNow();
        var acksOfSecond = 0;
        // A server that resends every second for 20 s, longer than the client waits; the second event gets through only
        // after 8 s, and the acknowledgement of its first copy through is lost, so that a copy comes once more.
        var link = new SimulatedBattleLink(client, _time, seed: 13)
        {
            ServerResend = ResendRule.Every(TimeSpan.FromSeconds(1), 20),
            DropDown = f => !f.IsAck && f.Channel == 3 && f.Sequence == 2 && _time.GetUtcNow() - start < TimeSpan.FromSeconds(8),
            DropUp = f => f.IsAck && new RecordReader(f.Body) is var r && r.UInt16() == 2 && r.Byte() == 3 && ++acksOfSecond == 1,
        };
        var delivered = new List<int>();
        client.On<OrderedNote>(31004, n => delivered.Add(n.Value));
        Handshake(link, log);

        for (var i = 1; i <= 5; i++)
        {
            link.ServerSend(31004, 3, Value(i));
            link.Run(TimeSpan.FromMilliseconds(100));
        }
        link.Run(TimeSpan.FromSeconds(7));
        Assert.Equal([1, 3, 4, 5], delivered);
        Assert.DoesNotContain((ushort)2, link.ClientAcks[3]);
        link.Run(TimeSpan.FromSeconds(20));

        Assert.Equal([1, 3, 4, 5, 2], delivered);
        Assert.True(link.ClientAcks[3].Count(s => s == 2) >= 2, string.Join(",", link.ClientAcks[3]));
        Assert.DoesNotContain(link.ServerGaveUp, g => g == (3, 2));
        Assert.Equal(1, ReportedCount(log, GapReport));
        Assert.Equal(1, LateReports(log, 2));
        Assert.True(client.IsConnected);
        Assert.Equal(0, client.ChannelStates![3].Ordered.GivenUpCount);
    }

    public static TheoryData<string, int, int> SteadyStreams => new()
    {
        // name, ordered frames a second, copies of the tenth frame lost on the way down
        { "20 a second, every copy of one frame lost", 20, int.MaxValue },
        { "60 a second: more frames come behind the gap than the hold keeps", 60, int.MaxValue },
        { "100 a second, the last resend of the frame gets through after the hold filled: it comes late and is delivered", 100, 2 },
    };

    [Theory]
    [MemberData(nameof(SteadyStreams))]
    public void A_steady_ordered_stream_with_one_frame_lost_loses_only_that_frame_and_reports_it(string name, int perSecond, int lostCopies)
    {
        var client = BattleClient(out var log);
        var copies = 0;
        var link = new SimulatedBattleLink(client, _time, seed: 17) { DropDown = f => !f.IsAck && f.Channel == 3 && f.Sequence == 10 && ++copies <= lostCopies };
        var delivered = new List<int>();
        client.On<OrderedNote>(31004, n => delivered.Add(n.Value));
        Handshake(link, log);

        // Twenty seconds of events at the rate, then time for every resend and wait to run out.
        var count = 20 * perSecond;
        var start = _time.GetUtcNow();
        for (var sent = 0; sent < count; link.Tick())
        {
            var due = (int)((_time.GetUtcNow() - start).Ticks * perSecond / TimeSpan.TicksPerSecond);
            for (; sent < Math.Min(due, count); sent++) link.ServerSend(31004, 3, Value(sent + 1));
        }
        link.Run(TimeSpan.FromSeconds(15));

        var lost = lostCopies == int.MaxValue ? 1 : 0;
        Assert.True(delivered.Count == count - lost, $"{name}: {delivered.Count} of {count} delivered");
        Assert.Equal(Enumerable.Range(1, count).Where(v => lost == 0 || v != 10), delivered.Order());
        Assert.Equal(Enumerable.Range(1, count).Where(v => v != 10), delivered.Where(v => v != 10));
        // Every frame that reached the client was acknowledged and delivered; the one frame lost was reported.
        Assert.Equal(delivered.Order(), link.ClientAcks[3].Distinct().Select(s => (int)s).Order());
        Assert.Equal(1, ReportedCount(log, GapReport));
        Assert.Contains(log.Errors, e => e.Message.StartsWith(GapReport + "1 frame(s) from sequence 10", StringComparison.Ordinal));
        Assert.Equal(1 - lost, LateReports(log, 10));
        Assert.True(client.IsConnected, name);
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
        // A silent server is taken as lost only after the gap wait: by then the gaps were given up and reported.
        var report = how == "the server falls silent" ? "gave up waiting for 1 frame(s) from sequence {0}; delivery goes on" : "never received 1 frame(s) from sequence {0} before the link ended";
        Assert.Contains(log.Errors, e => e.Message.Contains("Ordered channel 3 " + string.Format(System.Globalization.CultureInfo.InvariantCulture, report, 2)));
        Assert.Contains(log.Errors, e => e.Message.Contains("Ordered channel 3 " + string.Format(System.Globalization.CultureInfo.InvariantCulture, report, 5)));
    }
}
