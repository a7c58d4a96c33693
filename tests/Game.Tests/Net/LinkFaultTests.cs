using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using LocalServer.Battle;
using LocalServer.Lobby;
using LocalServer.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net;

/// <summary>Faults of the link seen against the local servers over real loopback sockets.</summary>
public sealed class LinkFaultTests
{
    private static int ValueOf(ReceivedMessage message) => new RecordReader(message.Record).Int32();

    [Fact]
    public async Task A_burst_of_reliable_frames_with_a_third_of_the_datagrams_lost_arrives_whole_both_ways()
    {
        // The server resends on the real clock; it keeps at it far longer than the losses need, so that only the
        // client's resends, on the test's clock, are measured against them.
        await using var server = new BattleServer(NetKit.ServerOptions()) { Resend = ResendRule.Every(TimeSpan.FromMilliseconds(300), 50) }.Start();
        var flight = new LinkFlight();
        var lossy = false;
        var counter = 0;
        // Every third datagram is lost, but no one frame, and no one acknowledgement, more than once: the two relay
        // loops interleave differently from run to run, and a streak on one frame would outlast the client's three
        // sends of it by chance rather than show a fault of the link.
        var losses = new ConcurrentDictionary<(bool Upstream, bool Ack, byte Channel, ushort Sequence), int>();
        await using var relay = new LossyUdpRelay(server.EndPoint, flight.Rule((upstream, frame) =>
        {
            if (!Volatile.Read(ref lossy) || Interlocked.Increment(ref counter) % 3 != 0) return RelayVerdict.Pass;
            var key = (upstream, frame.IsAck, frame.Channel, frame.Sequence);
            if (frame.IsAck && frame.Body.Length >= 3)
            {
                var acked = new RecordReader(frame.Body);
                var sequence = acked.UInt16();
                key = (upstream, true, acked.Byte(), sequence);
            }
            return losses.AddOrUpdate(key, 1, (_, n) => n + 1) <= 1 ? RelayVerdict.Drop : RelayVerdict.Pass;
        })).Start();
        // The client's resend clock is moved by the test, so its resends after 1 s and 2 s more take no real time;
        // it moves only once the link has settled, so a loaded machine's delays never count as lost datagrams.
        var time = new FakeTimeProvider(new DateTimeOffset(2031, 2, 1, 0, 0, 0, TimeSpan.Zero));
        var client = NetKit.UdpClient(time);
        client.SessionFactory = flight.Sessions;
        var log = new NetKit.EventLog(client);
        await NetKit.Handshaken(client, relay.EndPoint);
        var peer = await server.WaitForPeerAsync();
        var down = new List<int>();
        client.On<ReliableNote>(31003, n => down.Add(n.Value));
        Volatile.Write(ref lossy, true);

        // Far more frames in flight than a 32-sequence window remembers, in both directions at once.
        const int count = 80;
        for (var i = 1; i <= count; i++)
        {
            peer.Send(31003, new RecordWriter(1).Int32(i).ToArray(), 2);
            Assert.True(client.Send(new ReliableNote { Value = i }, false));
        }
        int[] Up() => peer.Messages.Where(m => m.Frame.Id == 31003).Select(m => ValueOf(m.Message)).ToArray();
        for (var step = 0; step < 40 * 4 && !(down.Count >= count && Up().Length >= count); step++)
        {
            NetKit.PumpFor(client, 20);
            flight.Settle(() => client.UpdateJob());
            time.Advance(TimeSpan.FromMilliseconds(250));
        }
        Assert.True(down.Count >= count && Up().Length >= count, $"down {down.Count}, up {Up().Length}, settles timed out {flight.TimedOutSettles}");
        NetKit.PumpFor(client, 300);

        Assert.Equal(Enumerable.Range(1, count), down.Order());
        Assert.Equal(Enumerable.Range(1, count), Up().Order());
        Assert.Contains(relay.Log, e => e.Verdict == RelayVerdict.Drop && !e.Upstream && e.Frame.Channel == 2);
        Assert.Equal(0, client.DroppedReliableFrames);
        Assert.Empty(log.Errors);
        client.Close();
    }

    [Fact]
    public void Frames_whose_first_acknowledgements_were_lost_are_not_given_up_only_the_one_that_never_arrived_is()
    {
        // The game's battle peer, as the connection manager configures it, on the simulated network and the test's
        // clock: the same losses to the datagram however busy the machine is.
        var time = new FakeTimeProvider(new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.Zero));
        var peer = new ServerPeer(ServerType.Battle, QNSocketMode.Udp, new QNClientProxy(), time) { PrivateCryptoKey = NetKit.PrivateKey };
        var client = peer.NetBase!;
        var link = new SimulatedBattleLink(client, time, seed: 1);
        var log = new NetKit.EventLog(client);
        var handshakes = 0;
        peer.HandshakeCompleted += (_, _) => handshakes++;
        link.Connect();
        for (var i = 0; i < 3000 && handshakes == 0; i++) link.Tick();
        Assert.Equal(1, handshakes);
        // Every copy of the fifth frame is lost; the acknowledgements of the first two sends of every frame are lost.
        var acksDropped = new Dictionary<ushort, int>();
        link.DropUp = frame => frame.Channel == 2 && frame.Sequence == 5;
        link.DropDown = frame =>
        {
            if (!frame.IsAck) return false;
            var acked = new RecordReader(frame.Body);
            var sequence = acked.UInt16();
            if (acked.Byte() != 2) return false;
            acksDropped[sequence] = acksDropped.GetValueOrDefault(sequence) + 1;
            return acksDropped[sequence] <= 2;
        };

        for (var i = 1; i <= 10; i++) Assert.True(client.Send(new ReliableNote { Value = i }, false));
        link.Run(TimeSpan.FromSeconds(10));
        peer.UpdateJob(null);

        Assert.True(client.DroppedReliableFrames == 1, $"{client.DroppedReliableFrames} given up; connected {client.IsConnected}, "
            + $"events {string.Join("; ", log.Entries.Select(e => $"{e.Name} {e.Args}"))}");
        Assert.Empty(log.Errors);
        Assert.Equal(Enumerable.Range(1, 10).Where(v => v != 5).Select(v => (ushort)v), link.ServerReceived.Where(r => r.Channel == 2).Select(r => r.Sequence).Order());
        // The server answered the other frames all along: the link goes on.
        Assert.True(client.IsConnected);
        peer.Clear();
    }

    [Fact]
    public async Task A_lost_ordered_frame_holds_back_none_behind_it_and_its_late_copy_is_delivered_in_arrival_order()
    {
        // A battle peer of the test's own: a bare UDP socket that numbers the ordered channel itself and leaves the
        // second event out. The client's clock stands still, so no timer of the client can release anything.
        using var peer = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        peer.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        peer.ReceiveTimeout = NetKit.ConnectTimeoutMs;
        var time = new FakeTimeProvider(new DateTimeOffset(2031, 3, 1, 0, 0, 0, TimeSpan.Zero));
        var client = NetKit.UdpClient(time);
        var log = new NetKit.EventLog(client);
        var delivered = new List<int>();
        client.On<OrderedNote>(31004, n => delivered.Add(n.Value));
        Assert.True(await client.ConnectAsync((IPEndPoint)peer.LocalEndPoint!, NetKit.ConnectTimeoutMs));
        client.UpdateJob();

        // The client's first datagram (its handshake request) tells the peer where the client is.
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        peer.ReceiveFrom(buffer, ref from);
        var acks = new List<ushort>();
        void Send(ushort sequence) => peer.SendTo(new UdpFrame(31004, 0, 3, sequence, 0, new RecordWriter(1).Int32(sequence * 10).ToArray()).ToBytes(), from);
        void HearAcks(int count)
        {
            while (acks.Count < count)
            {
                var length = peer.ReceiveFrom(buffer, ref from);
                if (UdpFrame.Parse(buffer.AsSpan(0, length).ToArray()) is { Id: (short)PrivateCode.UdpAck } frame
                    && new RecordReader(frame.Body) is var ack && ack.UInt16() is var sequence && ack.Byte() == 3)
                {
                    acks.Add(sequence);
                }
            }
        }

        foreach (var sequence in new ushort[] { 1, 3, 4, 5 }) Send(sequence);
        Assert.True(NetKit.PumpUntil(client, () => delivered.Count == 4), string.Join(",", delivered));
        Assert.Equal([10, 30, 40, 50], delivered);
        HearAcks(4);
        Assert.Equal([1, 3, 4, 5], acks);

        // The lost frame's copy comes after them and is delivered as it comes, once; a copy of it that is not the
        // newest frame of the channel is neither delivered nor acknowledged again.
        Send(2);
        Assert.True(NetKit.PumpUntil(client, () => delivered.Count == 5), string.Join(",", delivered));
        HearAcks(5);
        Send(2);
        Send(6);
        Assert.True(NetKit.PumpUntil(client, () => delivered.Count == 6), string.Join(",", delivered));
        HearAcks(6);
        Assert.Equal([10, 30, 40, 50, 20, 60], delivered);
        Assert.Equal([1, 3, 4, 5, 2, 6], acks);
        Assert.Empty(log.Errors);
        client.Close();
    }

    [Fact]
    public async Task A_frame_in_the_same_read_as_the_handshake_answer_is_read_with_the_key_that_answer_carries()
    {
        await using var server = new LobbyServer(NetKit.ServerOptions()).Start();
        server.Options.SendWithHandshakeAnswer = _ => [(31002, new RecordWriter(1).String("right behind the answer").ToArray())];
        var client = NetKit.TcpClient();
        var log = new NetKit.EventLog(client);
        var received = new List<string?>();
        client.On<SecretNotice>(31002, n => received.Add(n.Text));

        await NetKit.Handshaken(client, server.EndPoint);

        Assert.True(NetKit.PumpUntil(client, () => received.Count == 1));
        Assert.Equal("right behind the answer", received[0]);
        Assert.Empty(log.Errors);
        client.Close();
    }

    public static TheoryData<QNSocketMode> Transports => new() { QNSocketMode.Tcp, QNSocketMode.Udp };

    [Theory]
    [MemberData(nameof(Transports))]
    public async Task A_handshake_under_a_wrong_key_gets_the_invalid_key_reject_and_the_platform_notice(QNSocketMode mode)
    {
        await using var lobby = new LobbyServer(NetKit.ServerOptions()).Start();
        await using var battle = new BattleServer(NetKit.ServerOptions()).Start();
        var client = mode == QNSocketMode.Tcp ? NetKit.TcpClient() : NetKit.UdpClient();
        client.PrivateCryptoKey = "a key of another login";
        client.IsAutoReconnection = true;
        var log = new NetKit.EventLog(client);

        Assert.True(await client.ConnectAsync(mode == QNSocketMode.Tcp ? lobby.EndPoint : battle.EndPoint, NetKit.ConnectTimeoutMs));

        Assert.True(NetKit.PumpUntil(client, () => log.Count("GotoPlatformAuth") == 1), string.Join(", ", log.Names));
        var closed = (CloseEventArgs)log.Entries.Single(e => e.Name == "Closed").Args!;
        Assert.Equal((ErrorCode.ERROR_REJECT_INVLID_AUTHKEY, true), (closed.CloseCode, closed.IsReject));
        Assert.Equal(0, log.Count("Reconnect"));
        ServerLinkEnd end = mode == QNSocketMode.Tcp ? lobby.Connections.Single() : battle.Clients.Single();
        Assert.Equal(RejectCodes.InvalidAuthKey, Assert.Single(end.Refusals).Code);
    }

    [Fact]
    public async Task Messages_before_the_handshake_or_that_break_the_server_are_refused_and_the_server_goes_on()
    {
        await using var lobby = new LobbyServer(NetKit.ServerOptions()).Start();
        await using var battle = new BattleServer(NetKit.ServerOptions()).Start();
        // A game message before any handshake, with a body that does not inflate.
        var garbage = new byte[] { 0xDE, 0xAD, 0xBE, 0xEF, 1, 2, 3 };
        using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        udp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        udp.SendTo(new UdpFrame(1002, FrameFlags.Brotli, 2, 1, 42, garbage).ToBytes(), battle.EndPoint);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(lobby.EndPoint);
        tcp.GetStream().Write(new TcpFrame(5001, FrameFlags.Brotli, garbage).ToBytes());

        // Each rogue gets the reject.
        var datagram = new byte[2048];
        udp.ReceiveTimeout = 30_000;
        UdpFrame received;
        do received = UdpFrame.Parse(datagram.AsSpan(0, udp.Receive(datagram)))!;
        while (received.IsAck);
        Assert.Equal((PrivateIds.Reject, RejectCodes.InvalidPacket), (received.Id, new RecordReader(received.Body).Int32()));
        var header = new byte[TcpFrame.HeaderSize];
        tcp.GetStream().ReadTimeout = 30_000;
        tcp.GetStream().ReadExactly(header);
        var body = new byte[TcpFrame.BodyLengthOf(header)];
        tcp.GetStream().ReadExactly(body);
        Assert.Equal((PrivateIds.Reject, RejectCodes.InvalidPacket), (TcpFrame.FromParts(header, body).Id, new RecordReader(body).Int32()));

        // A well-behaved client is still served by both.
        var game = await NetKit.Handshaken(NetKit.UdpClient(), battle.EndPoint);
        var lobbyClient = await NetKit.Handshaken(NetKit.TcpClient(), lobby.EndPoint);
        Assert.Equal(1, battle.LivePeerCount);
        game.Close();
        lobbyClient.Close();
    }

    [Fact]
    public void Server_logs_keep_their_newest_entries_only()
    {
        var log = new RingLog<int>(4);
        Assert.True(log.IsEmpty);
        for (var i = 1; i <= 10; i++) log.Enqueue(i);
        Assert.Equal(new[] { 7, 8, 9, 10 }, log);
        Assert.True(log.TryPeek(out var oldest));
        Assert.Equal((7, 4, 10L), (oldest, log.Count, log.TotalAdded));
    }

    [Fact]
    public void A_weighed_server_log_keeps_its_newest_entries_within_its_bytes_and_a_heavy_one_alone()
    {
        var log = new RingLog<string>(100, 10, s => s.Length);
        foreach (var entry in new[] { "aaaa", "bbb", "cc", "dddd" }) log.Enqueue(entry);
        Assert.Equal(["bbb", "cc", "dddd"], log);
        Assert.Equal(9, log.Bytes);
        // One heavier than the whole log: kept, alone, until the next comes.
        log.Enqueue(new string('h', 25));
        Assert.Equal((1, 25L), (log.Count, log.Bytes));
        log.Enqueue("e");
        Assert.Equal(["e"], log);
        log.Clear();
        Assert.Equal((0, 0L, 6L), (log.Count, log.Bytes, log.TotalAdded));
        log.Enqueue("after");
        Assert.Equal(["after"], log);
    }
}

/// <summary>The local servers as a program and as long-running peers.</summary>
public sealed class LocalServerLifetimeTests
{
    [Fact]
    public void Without_a_time_limit_and_with_input_redirected_the_servers_run_until_stopped()
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(LocalServer.LocalServers).Assembly.Location);
        start.ArgumentList.Add("--web-port");
        start.ArgumentList.Add("0");
        using var process = System.Diagnostics.Process.Start(start)!;
        process.StandardInput.Close();
        Assert.Contains("web", process.StandardOutput.ReadLine());
        Assert.False(process.WaitForExit(1500), "the servers stopped on their own");

        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();

        // A loaded machine may take a while to stop the four servers; a process that ignores the signal never stops.
        Assert.True(process.WaitForExit(60_000), "the servers did not stop when asked");
        Assert.Equal(0, process.ExitCode);
    }

    [Fact]
    public async Task Finished_peers_are_forgotten_and_only_the_last_few_are_kept_for_a_look()
    {
        // Long enough that the test's own pauses on a loaded machine do not make the live client look silent.
        await using var battle = new BattleServer(NetKit.ServerOptions()) { PeerIdleTimeout = TimeSpan.FromSeconds(2) }.Start();
        var client = await NetKit.Handshaken(NetKit.UdpClient(), battle.EndPoint);
        Assert.Equal(1, battle.LivePeerCount);
        client.Close();
        Assert.True(NetKit.WaitUntil(() => battle.LivePeerCount == 0, 30_000));
        Assert.Single(battle.Clients);

        await using var lobby = new LobbyServer().Start();
        for (var i = 0; i < LobbyServer.FinishedKept + 8; i++)
        {
            using var tcp = new TcpClient();
            await tcp.ConnectAsync(lobby.EndPoint);
            await lobby.WaitForConnectionAsync(Math.Min(i + 1, LobbyServer.FinishedKept + 1), TimeSpan.FromSeconds(30));
        }
        // A connection reads as closed a moment before the server forgets the oldest closed ones, so wait for both.
        Assert.True(NetKit.WaitUntil(() => lobby.Connections is var all && all.All(c => c.IsClosed) && all.Count <= LobbyServer.FinishedKept, 30_000),
            $"{lobby.Connections.Count} connections kept, {lobby.Connections.Count(c => !c.IsClosed)} open");
        Assert.Equal(LobbyServer.FinishedKept, lobby.Connections.Count);
    }
}
