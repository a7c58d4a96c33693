using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using LocalServer.Battle;
using LocalServer.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net;

/// <summary>
/// The battle link under loss, on a simulated network with a seeded loss and reorder schedule and the test's clock:
/// what reaches the client is delivered once, as it comes, and the link lives through what a bad network does to it.
/// </summary>
public sealed class BattleLinkLossTests
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2031, 6, 1, 0, 0, 0, TimeSpan.Zero));

    /// <summary>A UDP client set up as the game sets up its battle peer (ping, time sync).</summary>
    private QNClient BattleClient(out NetKit.EventLog log)
    {
        var game = new ServerPeer(ServerType.Battle, QNSocketMode.Udp, new QNClientProxy(), _time).NetBase!;
        var client = NetKit.UdpClient(_time);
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

    /// <summary>The frames the client sent on <paramref name="channel"/> (1 to <paramref name="sent"/>) that never reached the server.</summary>
    private static int NeverReached(SimulatedBattleLink link, byte channel, int sent)
    {
        var reached = link.ServerReceived.Where(r => r.Channel == channel).Select(r => (int)r.Sequence).ToHashSet();
        return Enumerable.Range(1, sent).Count(s => !reached.Contains(s));
    }

    public static TheoryData<string, int, double, double, double, int> LossSchedules => new()
    {
        // name, seed, loss up, loss down, reorder down, the server's resends of a frame before it gives it up
        { "a third lost each way and 15% reordered, the server resending by its own rule", 7, 1 / 3.0, 1 / 3.0, 0.15, 3 },
        { "the same with another seed", 12, 1 / 3.0, 1 / 3.0, 0.15, 3 },
        { "a server that gives frames up after two sends", 3, 1 / 3.0, 1 / 3.0, 0.15, 1 },
    };

    [Theory]
    [MemberData(nameof(LossSchedules))]
    public void Every_ordered_frame_that_reaches_the_client_is_delivered_once_and_what_it_gives_up_leaves_the_link_as_it_was(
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
        // Long enough for every resend to run out.
        link.Run(TimeSpan.FromSeconds(20));

        var acknowledged = link.ClientAcks.GetValueOrDefault((byte)3, []).Distinct().Select(s => (int)s).Order().ToList();
        Assert.True(acknowledged.SequenceEqual(delivered.Order()), $"{name}: acknowledged {acknowledged.Count}, delivered {delivered.Count}");
        Assert.Equal(delivered.Count, delivered.Distinct().Count());
        // Lost frames held nothing back: some frames came after a later one and were delivered after it.
        Assert.NotEqual(delivered.Order(), delivered);
        Assert.True(client.IsConnected && log.Count("Closed") == 0, $"{name}: the link ended");
        // Only frames the server gave up are missing.
        Assert.All(Enumerable.Range(1, count).Except(delivered), sequence => Assert.Contains(link.ServerGaveUp, g => g == (3, (ushort)sequence)));
        // What the client sent went through, or was given up (a frame given up may have gone through with only its
        // acknowledgements lost); a give-up is forgotten without a report.
        Assert.True(NeverReached(link, 3, count) <= client.DroppedReliableFrames, $"{name}: {NeverReached(link, 3, count)} frames never reached, {client.DroppedReliableFrames} given up");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_race_at_a_tenth_lost_each_way_keeps_its_link_and_delivers_every_event_that_reaches_it()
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
        link.Run(TimeSpan.FromSeconds(10));

        Assert.True(client.IsConnected && log.Count("Closed") == 0, string.Join("; ", log.Errors.Select(e => e.Message)));
        // Every frame delivered once; a frame missing is one the server gave up.
        Assert.Equal(delivered.Count, delivered.Distinct().Count());
        Assert.Equal(reliable.Count, reliable.Distinct().Count());
        Assert.All(Enumerable.Range(1, events).Except(delivered), e => Assert.Contains(link.ServerGaveUp, g => g == (3, (ushort)e)));
        Assert.All(Enumerable.Range(1, notes).Except(reliable), n => Assert.Contains(link.ServerGaveUp, g => g == (2, (ushort)n)));
        Assert.True(NeverReached(link, 3, events) + NeverReached(link, 2, notes) <= client.DroppedReliableFrames);
        Assert.Empty(log.Errors);
    }

    public static TheoryData<string, int> LostCopies => new()
    {
        // name, copies of the second event lost on the way down
        { "every copy lost: the frames behind it are delivered as they come, and it never is", int.MaxValue },
        { "all but the last resend lost: it is delivered when it comes, after the frames behind it", 2 },
    };

    [Theory]
    [MemberData(nameof(LostCopies))]
    public void A_lost_ordered_frame_holds_back_none_of_the_frames_behind_it(string name, int lostCopies)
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
        link.Run(TimeSpan.FromSeconds(10));

        Assert.True(client.IsConnected, name);
        // Each frame behind the lost one was delivered in the step it arrived in.
        foreach (var value in new[] { 3, 4, 5 })
        {
            var arrived = link.ServerSends.Single(s => s.Channel == 3 && s.Sequence == value).At + link.OneWay.Ticks;
            var at = delivered.Single(d => d.Value == value).At;
            Assert.True(at - arrived <= link.Step.Ticks, $"{name}: frame {value} delivered {TimeSpan.FromTicks(at - arrived)} after it arrived");
        }
        var sendsOfSecond = link.ServerSends.Where(s => s.Channel == 3 && s.Sequence == 2).Select(s => s.At).ToList();
        Assert.Equal(3, sendsOfSecond.Count);
        if (lostCopies == int.MaxValue)
        {
            Assert.Equal([1, 3, 4, 5], delivered.Select(d => d.Value));
            Assert.Contains(link.ServerGaveUp, g => g == (3, 2));
        }
        else
        {
            Assert.Equal([1, 3, 4, 5, 2], delivered.Select(d => d.Value));
            Assert.True(delivered.Single(d => d.Value == 2).At - (sendsOfSecond[^1] + link.OneWay.Ticks) <= link.Step.Ticks, name);
        }
        Assert.Empty(log.Errors);
    }

    public static TheoryData<string, bool> GiveUps => new()
    {
        // what the server does with the client's frame
        { "it takes the frame, but every acknowledgement of it is lost", true },
        { "it hears nothing more of the client, though it still sends", false },
    };

    [Theory]
    [MemberData(nameof(GiveUps))]
    public void A_frame_given_up_is_forgotten_and_the_link_goes_on(string name, bool taken)
    {
        var client = BattleClient(out var log);
        var link = new SimulatedBattleLink(client, _time, seed: 5);
        client.On<UnreliableNote>(31007, _ => { });
        Handshake(link, log);
        if (taken) link.DropDown = f => f.IsAck && new RecordReader(f.Body) is var r && r.UInt16() == 1 && r.Byte() == 2;
        else link.DropUp = _ => true;

        Assert.True(client.Send(new ReliableNote { Value = 1 }, false));
        // The server stays audible all along; the frame is given up about 6 s after its first send.
        for (var i = 0; i < 30 * 20; i++)
        {
            link.ServerSend(31007, 6, Value(i));
            link.Run(TimeSpan.FromMilliseconds(50));
        }
        link.Run(TimeSpan.FromSeconds(1));

        Assert.True(client.DroppedReliableFrames == 1, name);
        Assert.True(client.IsConnected, name);
        Assert.Equal(0, log.Count("Closed"));
        Assert.Empty(log.Errors);
        Assert.Equal(taken, link.ServerReceived.Contains((2, 1)));
    }
}
