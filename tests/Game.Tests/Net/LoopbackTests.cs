using Game.Net.Quelnet;
using Game.Protocol;
using LocalServer.Battle;
using LocalServer.Lobby;
using LocalServer.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net;

/// <summary>The client peers against the local lobby and battle servers over real loopback sockets.</summary>
public sealed class LoopbackTests
{
    private static LinkOptions Options(TimeProvider? time = null) => NetKit.ServerOptions(time);

    private static Task<QNClient> ConnectedTcp(LobbyServer server, NetKit.EventLog? log = null, TimeProvider? time = null) =>
        NetKit.Handshaken(NetKit.TcpClient(time), server.EndPoint);

    private static Task<QNClient> ConnectedUdp(System.Net.IPEndPoint endPoint, TimeProvider? time = null) =>
        NetKit.Handshaken(NetKit.UdpClient(time), endPoint);

    [Fact]
    public async Task Tcp_handshake_sets_the_session_key_and_encrypted_compressed_messages_flow_both_ways()
    {
        await using var server = new LobbyServer(Options()).Start();
        var client = await ConnectedTcp(server);
        var connection = await server.WaitForConnectionAsync();
        Assert.Equal(connection.Peer!.SessionKey, client.CryptoKey);
        Assert.Equal(QNState.PeerCreated, client.EngineState);
        Assert.Equal(connection.Peer.PeerId, client.PeerID);

        var received = new List<string?>();
        client.On<SecretNotice>(31002, n => received.Add(n.Text));
        connection.Send(31002, new RecordWriter(1).String(new string('s', 900)).ToArray(), compress: true, encrypt: true);
        Assert.True(client.Send(new SecretNotice { Text = "up" }, true));
        Assert.True(NetKit.PumpUntil(client, () => received.Count == 1));
        Assert.Equal(new string('s', 900), received[0]);
        Assert.True(NetKit.WaitUntil(() => connection.Messages.Any(m => m.Id == 31002)));
        var up = connection.Messages.Single(m => m.Id == 31002);
        Assert.Equal(0x03, up.Flags);
        Assert.Equal("up", new RecordReader(up.Record).String());
        Assert.Empty(server.Violations);
        client.Close();
    }

    [Fact]
    public async Task Tcp_frames_split_across_writes_or_joined_in_one_write_all_arrive()
    {
        await using var server = new LobbyServer(Options()).Start();
        var client = await ConnectedTcp(server);
        var connection = await server.WaitForConnectionAsync();
        var values = new List<int>();
        client.On<TestNotice>(31001, n => values.Add(n.Value));
        byte[] Frame(int v) => connection.BuildFrame(31001, new RecordWriter(2).Int32(v).String(new string('b', 100)).ToArray());

        await connection.SendSplitAsync(Frame(1), 6, TimeSpan.FromMilliseconds(30));
        await connection.SendSplitAsync(Frame(2), 50, TimeSpan.FromMilliseconds(30));
        connection.SendRaw(Frame(3).Concat(Frame(4)).Concat(Frame(5)).ToArray());
        var order = new List<int>();
        Assert.True(NetKit.PumpUntil(client, () => values.Count == 5, receivedAction: id => order.Add(id)));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, values);
        Assert.Equal(Enumerable.Repeat(31001, 5), order);
        Assert.Empty(server.Violations);
        client.Close();
    }

    [Fact]
    public async Task A_frame_above_the_size_limit_is_refused_on_both_transports_naming_its_size()
    {
        await using var lobby = new LobbyServer(Options()).Start();
        await using var battle = new BattleServer(Options()).Start();
        foreach (var client in new[] { await ConnectedTcp(lobby), await ConnectedUdp(battle.EndPoint) })
        {
            var errors = new List<Exception>();
            client.Error += (_, e) => errors.Add(e);
            Assert.False(client.Send(new byte[1401]));
            Assert.True(client.Send(new byte[1400]));
            client.UpdateJob();
            var error = Assert.Single(errors);
            Assert.Equal("The data size 1401 exceeds the maximum allowed size of 1400 bytes for UDP. Please split the data into smaller segments.", error.Message);
            Assert.True(await client.ReconnectAsync(1000));
            client.Close();
        }
    }

    [Fact]
    public async Task Reject_gives_closed_then_the_platform_notice_and_the_next_handshake_starts_a_new_peer()
    {
        await using var server = new LobbyServer(Options()).Start();
        var client = await ConnectedTcp(server);
        client.IsAutoReconnection = true;
        var log = new NetKit.EventLog(client);
        var connection = await server.WaitForConnectionAsync();
        var previousPeer = client.PeerID;
        Assert.NotEqual(0, previousPeer);
        connection.Reject(ErrorCode.ERROR_REJECT_INVLID_AUTHKEY, "bad key");
        Assert.True(NetKit.PumpUntil(client, () => log.Count("GotoPlatformAuth") == 1), string.Join(", ", log.Entries.Select(e => e.Name + " " + e.Args)));
        Assert.Equal(new[] { "Closed", "GotoPlatformAuth" }, log.Names);
        var closed = (CloseEventArgs)log.Entries.First().Args!;
        Assert.Equal((-19, true), (closed.CloseCode, closed.IsReject));
        Assert.Equal(0, client.PeerID);

        Assert.True(await client.ReconnectAsync(5000));
        var second = await server.WaitForConnectionAsync(2);
        Assert.True(NetKit.PumpUntil(client, () => !second.HandshakeRequests.IsEmpty));
        Assert.True(second.HandshakeRequests.TryPeek(out var request));
        Assert.Equal(0, request!.PrevPeerId);
        Assert.Empty(server.Violations);
        client.Close();
    }

    [Fact]
    public async Task A_dropped_peer_resumes_and_seven_closes_without_a_handshake_stop_the_reconnection_requests()
    {
        await using var server = new LobbyServer(Options()).Start();
        var client = await ConnectedTcp(server);
        client.IsAutoReconnection = true;
        var log = new NetKit.EventLog(client);
        var reconnected = 0;
        client.PeerReconnected += (_, _) => reconnected++;

        // An ordinary drop: a reconnection request, and the next handshake resumes the same peer.
        (await server.WaitForConnectionAsync()).Close();
        Assert.True(NetKit.PumpUntil(client, () => log.Count("Reconnect") == 1));
        Assert.True(await client.ReconnectAsync(5000));
        Assert.True(NetKit.PumpUntil(client, () => reconnected == 1));
        Assert.Equal(0, client.AutoConnectionTryCount);

        // Now the server takes each connection and closes it before answering the handshake.
        server.Options.CloseOnHandshake = true;
        (await server.WaitForConnectionAsync(2)).Close();
        for (var close = 1; close <= 7; close++)
        {
            Assert.True(NetKit.PumpUntil(client, () => log.Count("Closed") == close + 1), $"close {close}");
            NetKit.PumpFor(client, 20);
            if (close < 7) Assert.True(await client.ReconnectAsync(5000));
        }
        Assert.Equal(7, log.Count("Reconnect"));
        Assert.Equal(8, log.Count("Closed"));
        Assert.Equal(0, log.Count("GotoLogin") + log.Count("GotoPlatformAuth"));
    }

    [Fact]
    public async Task Server_move_closes_only_on_the_acknowledgement()
    {
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = new LobbyServer(Options()).Start();
        server.Options.AnswerServerMove = false;
        var client = await ConnectedTcp(server, time: time);
        var log = new NetKit.EventLog(client);
        var refused = client.CloseAsync(true, 10_000);
        Assert.True(NetKit.WaitUntil(() => (server.Connections.Single().Frames.Any(f => f.Id == PrivateIds.ServerMoveReq))));
        time.Advance(TimeSpan.FromSeconds(10));
        Assert.False(await refused);
        Assert.True(client.IsConnected);

        server.Options.AnswerServerMove = true;
        var accepted = client.CloseAsync(true, 10_000);
        Assert.True(NetKit.PumpUntil(client, () => accepted.IsCompleted && log.Count("Closed") == 1));
        Assert.True(await accepted);
        var closed = (CloseEventArgs)log.Entries.Single(e => e.Name == "Closed").Args!;
        Assert.Equal((-21, false, false), (closed.CloseCode, closed.IsReject, closed.EnableAutoConnection));
    }

    [Fact]
    public async Task Udp_handshake_latency_burst_sync_timer_and_server_offset_run_on_the_clock()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2030, 6, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = new BattleServer(Options(time)).Start();
        server.Options.ServerTimeOffset = TimeSpan.FromSeconds(5);
        var client = NetKit.UdpClient(time);
        client.EnableSyncServerTime = true;
        client.EnablePing = true;
        var created = false;
        client.PeerCreated += (_, _) => created = true;
        Assert.True(await client.ConnectAsync(server.EndPoint, NetKit.ConnectTimeoutMs));
        Assert.True(NetKit.PumpUntil(client, () => created));
        var peer = await server.WaitForPeerAsync();
        Assert.Equal(peer.Peer!.SessionKey, client.CryptoKey);

        int Count(short id) => peer.Frames.Count(f => f.Id == id);
        // One request on the wire at a time, each answer asking the next: eleven samples end the burst.
        Assert.True(NetKit.WaitUntil(() => client.IsSyncTimerRunning), "burst did not finish");
        Assert.Equal(11, Count(PrivateIds.LatencyReq));
        Assert.Equal(5, TimeSpan.FromTicks(client.IntervalTicks).TotalSeconds);
        Assert.Equal(time.GetUtcNow().UtcDateTime.AddSeconds(5), client.ServerTime);

        Assert.Equal(0, Count(PrivateIds.ServerTimeReq));
        time.Advance(TimeSpan.FromMilliseconds(999));
        Assert.Equal(0, Count(PrivateIds.ServerTimeReq));
        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(NetKit.WaitUntil(() => Count(PrivateIds.ServerTimeReq) == 1));
        // The ping runs from the handshake (every 10 s), the sync from the burst's end (1 s, then every 10 s).
        time.Advance(TimeSpan.FromMilliseconds(9000));
        Assert.True(NetKit.WaitUntil(() => Count(PrivateIds.Ping) == 1));
        time.Advance(TimeSpan.FromMilliseconds(1000));
        Assert.True(NetKit.WaitUntil(() => Count(PrivateIds.ServerTimeReq) == 2));
        time.Advance(TimeSpan.FromMilliseconds(9000));
        Assert.True(NetKit.WaitUntil(() => Count(PrivateIds.Ping) == 2));
        Assert.Equal(2, Count(PrivateIds.ServerTimeReq));
        Assert.Empty(server.Violations);
        client.Close();
        client.UpdateJob();
        Assert.False(client.IsSyncTimerRunning || client.IsPingTimerRunning);
    }

    [Fact]
    public async Task Two_messages_before_one_drain_run_in_order_and_a_message_without_handler_is_reported_once()
    {
        await using var server = new BattleServer(Options()).Start();
        var client = await ConnectedUdp(server.EndPoint);
        var log = new NetKit.EventLog(client);
        var peer = await server.WaitForPeerAsync();
        var seen = new List<int>();
        client.On<ReliableNote>(31003, n => seen.Add(n.Value));
        peer.Send(31003, new RecordWriter(1).Int32(1).ToArray(), 2);
        peer.Send(31003, new RecordWriter(1).Int32(2).ToArray(), 2);
        peer.Send(31001, new RecordWriter(2).Int32(3).String("none").ToArray(), 6);
        Assert.True(NetKit.WaitUntil(() => client.PendingJobCount >= 3));
        var ids = new List<int>();
        client.UpdateJob(id => ids.Add(id));
        Assert.Equal(new[] { 1, 2 }, seen);
        Assert.Equal(new[] { 31003, 31003 }, ids);
        Assert.True(NetKit.PumpUntil(client, () => log.Errors.Any()));
        Assert.Equal("Failed receive handling Types Key 31001 --> PrivateCommands: 7, MessageHandlers: 1", Assert.Single(log.Errors).Message);
        Assert.True(NetKit.WaitUntil(() => peer.AcksReceived.Count(a => a.Channel == 2) == 2));
        Assert.Empty(server.Violations);
        client.Close();
    }

    [Fact]
    public async Task Reliable_messages_cross_a_lossy_relay_exactly_once_in_arrival_order()
    {
        await using var server = new BattleServer(Options()).Start();
        var seen = new HashSet<(bool, byte, ushort)>();
        // Drop the first copy of every fifth reliable frame and swap every seventh datagram with the next, both ways.
        var counter = 0;
        await using var relay = new LossyUdpRelay(server.EndPoint, (upstream, frame) =>
        {
            if (frame.IsAck || frame.Channel is not (2 or 3)) return RelayVerdict.Pass;
            var n = Interlocked.Increment(ref counter);
            lock (seen)
            {
                if (seen.Add((upstream, frame.Channel, frame.Sequence)) && n % 5 == 0) return RelayVerdict.Drop;
            }
            return n % 7 == 0 ? RelayVerdict.Delay : RelayVerdict.Pass;
        }).Start();
        var client = await ConnectedUdp(relay.EndPoint);
        var peer = await server.WaitForPeerAsync();
        var down = new List<int>();
        var downUnordered = new List<int>();
        client.On<OrderedNote>(31004, n => down.Add(n.Value));
        client.On<ReliableNote>(31003, n => downUnordered.Add(n.Value));

        const int ordered = 60, unordered = 20;
        for (var i = 1; i <= ordered; i++)
        {
            client.Send(new OrderedNote { Value = i }, false);
            peer.Send(31004, new RecordWriter(1).Int32(i).ToArray(), 3);
            if (i <= unordered)
            {
                client.Send(new ReliableNote { Value = i }, false);
                peer.Send(31003, new RecordWriter(1).Int32(i).ToArray(), 2);
            }
            if (i % 10 == 0) relay.Flush();
        }
        relay.Flush();
        Assert.True(NetKit.PumpUntil(client, () => down.Count >= ordered && downUnordered.Count >= unordered, 15_000));
        int[] Up(short id) => peer.Messages.Where(m => m.Frame.Id == id).Select(m => new RecordReader(m.Message.Record).Int32()).ToArray();
        Assert.True(NetKit.WaitUntil(() => Up(31004).Length >= ordered && Up(31003).Length >= unordered, 15_000));
        NetKit.PumpFor(client, 100);

        // Both reliable kinds deliver as frames come: a frame dropped once comes after the frames behind it.
        Assert.Equal(Enumerable.Range(1, ordered), down.Order());
        Assert.NotEqual(Enumerable.Range(1, ordered), down);
        Assert.Equal(Enumerable.Range(1, unordered), downUnordered.Order());
        Assert.Equal(Enumerable.Range(1, ordered), Up(31004).Order());
        Assert.Equal(Enumerable.Range(1, unordered), Up(31003).Order());
        Assert.Contains(relay.Log, e => e.Verdict == RelayVerdict.Drop && e.Upstream);
        Assert.Contains(relay.Log, e => e.Verdict == RelayVerdict.Drop && !e.Upstream);
        Assert.Empty(server.Violations);
        client.Close();
    }
}
