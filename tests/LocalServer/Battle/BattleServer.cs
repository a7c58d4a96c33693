using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LocalServer.Lobby;
using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>
/// A battle server on 127.0.0.1 over UDP: one datagram per frame, the peer handshake on channel 0, the link
/// answers on channel 1, acknowledgements of every reliable frame (copies included), delivery of each reliable
/// frame once, and resends of its own reliable frames until they are acknowledged or given up by <see cref="Resend"/>. Rejects
/// as the lobby gives them (a UDP client ends the link on one); an error with one client end point stays with it,
/// and end points refused or silent for <see cref="PeerIdleTimeout"/> are forgotten but for the last few. The end
/// points it keeps are bounded by its limits (<see cref="Shares"/>): in all, per client address, and those still
/// waiting for their handshake (the battle login, once a script asks for one: <see cref="HandshakeIsLogin"/>), which
/// newer ones of their address push out and which are forgotten after the handshake time-out; so a stranger's
/// handshakes, which the built-in key opens, cannot fill the server.
/// </summary>
public sealed class BattleServer : IAsyncDisposable
{
    /// <summary>Channels whose frames the server acknowledges and delivers once.</summary>
    public static readonly HashSet<byte> ReliableChannels = [0, 2, 3];

    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly CancellationTokenSource _stop = new();
    private int _disposed;
    private readonly ConcurrentDictionary<EndPoint, BattlePeer> _peers = new();
    private readonly RingLog<BattlePeer> _finished = new(32);
    private readonly Lock _forgetting = new();
    private Task? _receiveLoop;
    private Task? _resendLoop;

    /// <param name="options">How the library-level requests are answered.</param>
    /// <param name="port">The port to bind; 0 picks a free one.</param>
    /// <param name="limits">The handshake time-out and the cap on client end points; the defaults when none.</param>
    public BattleServer(LinkOptions? options = null, int port = 0, ConnectionLimits? limits = null)
    {
        Options = options ?? new LinkOptions();
        Limits = limits ?? new ConnectionLimits();
        Shares = new HandshakeShares<BattlePeer>(Limits);
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
    }

    /// <summary>The places of the live client end points, per address, and those refused or pushed out.</summary>
    public HandshakeShares<BattlePeer> Shares { get; }

    /// <summary>
    /// True: an end point completes its handshake with the battle login (<see cref="BattlePeer.LoggedIn"/>), not with
    /// the peer handshake, which the built-in key opens for anyone. The race room script sets it.
    /// </summary>
    public bool HandshakeIsLogin { get; set; }

    /// <summary>The clock the handshake and silence time-outs are measured on (resends keep the real one).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public LinkOptions Options { get; }

    public ConnectionLimits Limits { get; }

    /// <summary>Client end points refused or forgotten by the server, with the reason; no secrets.</summary>
    public IReadOnlyCollection<string> Log => _log;

    private readonly RingLog<string> _log = new();
    private int _capLogged;
    private int _pushLogged;

    public PeerDirectory Peers { get; } = new();

    public IPEndPoint EndPoint => (IPEndPoint)_socket.LocalEndPoint!;

    /// <summary>When an unacknowledged reliable frame is resent and when it is given up; the battle server's own rule unless set.</summary>
    public ResendRule Resend { get; set; } = ResendRule.Standard;

    /// <summary>False: never acknowledge client frames (to see the client's resends).</summary>
    public bool AcknowledgeClientFrames { get; set; } = true;

    /// <summary>A client end point silent this long is forgotten.</summary>
    public TimeSpan PeerIdleTimeout { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>The last finished client end points (refused or gone silent), then the live ones.</summary>
    public IReadOnlyCollection<BattlePeer> Clients
    {
        get
        {
            // Under the lock a forgotten client is either live or finished, never neither.
            lock (_forgetting) return _finished.Concat(_peers.Values).ToArray();
        }
    }

    /// <summary>Client end points still live (not refused, not gone silent).</summary>
    public int LivePeerCount => _peers.Count;

    /// <summary>Every breach of the frame rules that clients made, over the client end points kept.</summary>
    public IReadOnlyList<string> Violations => Clients.SelectMany(p => p.Audit.Violations).ToArray();

    /// <summary>Raised on the receive loop, once per reliable frame and for every unreliable one.</summary>
    public event Action<BattlePeer, UdpFrame, ReceivedMessage>? MessageReceived;

    public BattleServer Start()
    {
        _receiveLoop = ReceiveLoopAsync();
        _resendLoop = ResendLoopAsync();
        return this;
    }

    public async Task<BattlePeer> WaitForPeerAsync(TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        while (DateTime.UtcNow < deadline)
        {
            var peer = _peers.Values.FirstOrDefault(p => p.Peer is not null);
            if (peer is not null) return peer;
            await Task.Delay(5).ConfigureAwait(false);
        }
        throw new TimeoutException("No battle peer completed its handshake within the time-out.");
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[4096];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            SocketReceiveFromResult result;
            try
            {
                result = await _socket.ReceiveFromAsync(buffer, SocketFlags.None, any, _stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            var transient = false;
            if (!_peers.TryGetValue(result.RemoteEndPoint, out var peer))
            {
                // Only a handshake takes a place; anything else of an end point the server does not know (a client
                // it forgot, pinging on) is refused by an end point that is never kept.
                if (IsHandshake(buffer.AsSpan(0, result.ReceivedBytes))) peer = Admit(result.RemoteEndPoint);
                else (peer, transient) = (new BattlePeer(this, result.RemoteEndPoint), true);
                if (peer is null) continue;
            }
            UdpFrame? frame = null;
            try
            {
                peer.Audit.CheckUdp(buffer.AsSpan(0, result.ReceivedBytes));
                frame = UdpFrame.Parse(buffer.AsSpan(0, result.ReceivedBytes));
                if (frame is null) continue;
                peer.Handle(frame);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Whatever goes wrong with one client's frame stays with that client: it gets the reject, the loop goes on.
                peer.Refuse(RejectCodes.InvalidPacket, $"frame {frame?.Id}: {e.Message}");
            }
            finally
            {
                if (transient && peer.IsRefused)
                    lock (_forgetting) _finished.Enqueue(peer);
            }
        }
    }

    private static bool IsHandshake(ReadOnlySpan<byte> datagram) => UdpFrame.Parse(datagram)?.Id == PrivateIds.PeerCreateReq;

    /// <summary>
    /// A new client end point, in a place of the shares (pushing out an older one of its address that has not
    /// completed its handshake when they are full); none when its address or the server holds every place with end
    /// points past their handshake, and its datagrams are dropped. The log says so once each time it begins.
    /// </summary>
    private BattlePeer? Admit(EndPoint endPoint)
    {
        var peer = new BattlePeer(this, endPoint);
        var source = (endPoint as IPEndPoint)?.Address ?? IPAddress.Loopback;
        switch (Shares.TryEnter(source, peer, out var pushedOut))
        {
            case Admission.Refused:
                if (Interlocked.Exchange(ref _capLogged, 1) == 0)
                    _log.Enqueue($"dropping datagrams of new end points from {source}: its {Limits.MaxConnectionsPerSource} places (or the server's {Limits.MaxConnections}) are held by logged-in players");
                return null;
            case Admission.TakenInPlaceOfAnother:
                if (Interlocked.Exchange(ref _pushLogged, 1) == 0)
                    _log.Enqueue($"end points of {source} without a handshake are pushed out by newer ones (at most {Limits.MaxHandshakingPerSource} wait from one address)");
                Forget(pushedOut!);
                break;
            default:
                Volatile.Write(ref _capLogged, 0);
                Volatile.Write(ref _pushLogged, 0);
                break;
        }
        _peers[endPoint] = peer;
        return peer;
    }

    /// <summary>Raised once when a client end point is forgotten, so that what was kept for it can go.</summary>
    public event Action<BattlePeer>? PeerForgotten;

    /// <summary>Moves a client end point from the live ones to the finished ones.</summary>
    internal void Forget(BattlePeer peer, string? reason = null)
    {
        lock (_forgetting)
        {
            Shares.Leave(peer);
            if (!_peers.TryRemove(new KeyValuePair<EndPoint, BattlePeer>(peer.EndPoint, peer))) return;
            _finished.Enqueue(peer);
        }
        if (reason is not null) _log.Enqueue($"forgot {peer.EndPoint}: {reason}");
        PeerForgotten?.Invoke(peer);
    }

    private async Task ResendLoopAsync()
    {
        var nextResendTick = DateTime.UtcNow;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(50, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var now = DateTime.UtcNow;
            var clock = Clock.GetUtcNow().UtcDateTime;
            var rule = Resend;
            var resendTick = now >= nextResendTick;
            if (resendTick) nextResendTick = now + rule.TickPeriod;
            foreach (var peer in _peers.Values)
            {
                if (clock - peer.LastHeard > PeerIdleTimeout) Forget(peer, $"silent for {PeerIdleTimeout.TotalSeconds:0.#} s");
                else if (Shares.IsHandshaking(peer) && clock - peer.FirstHeard > Limits.HandshakeTimeout)
                    Forget(peer, $"no {(HandshakeIsLogin ? "battle login" : "handshake")} within {Limits.HandshakeTimeout.TotalSeconds:0.#} s");
                else if (resendTick) peer.ResendDue(now, rule);
            }
        }
    }

    internal void Deliver(BattlePeer peer, UdpFrame frame, ReceivedMessage message) => MessageReceived?.Invoke(peer, frame, message);

    internal void SendDatagram(byte[] datagram, EndPoint to)
    {
        try
        {
            _socket.SendTo(datagram, to);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Stops the server; a second call does nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        _socket.Dispose();
        if (_receiveLoop is not null) await _receiveLoop.ConfigureAwait(false);
        if (_resendLoop is not null) await _resendLoop.ConfigureAwait(false);
        _stop.Dispose();
    }
}

/// <summary>One client end point of the battle server.</summary>
public sealed class BattlePeer : ServerLinkEnd
{
    private readonly BattleServer _server;
    private readonly int[] _outgoing = new int[256];
    private readonly SeenSequences?[] _seen = new SeenSequences?[256];
    private readonly ConcurrentDictionary<(byte Channel, ushort Sequence), (byte[] Datagram, DateTime SentAt, int Resends)> _unacked = new();

    internal BattlePeer(BattleServer server, EndPoint endPoint)
        : base(server.Options, server.Peers)
    {
        _server = server;
        EndPoint = endPoint;
        FirstHeard = LastHeard = server.Clock.GetUtcNow().UtcDateTime;
    }

    /// <summary>The battle login was accepted: the end point has completed its handshake and keeps its place.</summary>
    public void LoggedIn() => _server.Shares.Completed(this);

    public EndPoint EndPoint { get; }

    /// <summary>When the latest datagram of this client arrived, on the server's clock.</summary>
    public DateTime LastHeard { get; private set; }

    /// <summary>When the first datagram of this client arrived, on the server's clock.</summary>
    public DateTime FirstHeard { get; }

    /// <summary>The client's session id from its latest frame.</summary>
    public long SessionId { get; private set; }

    /// <summary>Every datagram received from this client, copies included.</summary>
    public RingLog<UdpFrame> Frames { get; } = new();

    /// <summary>Game messages delivered (reliable ones once).</summary>
    public RingLog<(UdpFrame Frame, ReceivedMessage Message)> Messages { get; } = new();

    /// <summary>Acknowledgements the client sent, as (channel, sequence).</summary>
    public RingLog<(byte Channel, ushort Sequence)> AcksReceived { get; } = new();

    public int UnackedCount => _unacked.Count;

    internal void Handle(UdpFrame frame)
    {
        Frames.Enqueue(frame);
        LastHeard = _server.Clock.GetUtcNow().UtcDateTime;
        if (IsRefused) return;
        SessionId = frame.SessionId;
        if (frame.Id == PrivateIds.UdpAck)
        {
            Audit.CheckPrivateRecord(frame.Id, frame.Body);
            var ack = new RecordReader(frame.Body);
            var sequence = ack.UInt16();
            var channel = ack.Byte();
            AcksReceived.Enqueue((channel, sequence));
            _unacked.TryRemove((channel, sequence), out _);
            return;
        }
        if (BattleServer.ReliableChannels.Contains(frame.Channel))
        {
            if (_server.AcknowledgeClientFrames) SendAck(frame.Sequence, frame.Channel);
            var seen = _seen[frame.Channel] ??= new SeenSequences();
            if (!seen.Add(frame.Sequence)) return;
        }
        if (frame.Id <= 0)
        {
            HandlePrivate(frame.Id, frame.Flags, frame.Body);
            if (Peer is not null && !_server.HandshakeIsLogin) _server.Shares.Completed(this);
            return;
        }
        if (RefuseBeforeHandshake(frame.Id)) return;
        var message = new ReceivedMessage(frame.Id, frame.Flags, UnpackGame(frame.Body, frame.Flags));
        Messages.Enqueue((frame, message));
        _server.Deliver(this, frame, message);
    }

    private void SendAck(ushort sequence, byte channel)
    {
        var frame = new UdpFrame(PrivateIds.UdpAck, FrameFlags.Ack, 1, 0, SessionId, PrivateBodies.UdpAck(sequence, channel));
        _server.SendDatagram(frame.ToBytes(), EndPoint);
    }

    private protected override void SendPacked(short id, byte flags, byte[] body) => SendFrame(id, flags, PrivateIds.ChannelOf(id), body);

    /// <summary>Sends a game message on a channel with the server's own numbering; encryption uses the session key.</summary>
    public ushort Send(short id, byte[] record, byte channel, bool compress = false, bool encrypt = false)
    {
        var (body, flags) = PackGame(record, compress, encrypt);
        return SendFrame(id, flags, channel, body);
    }

    /// <summary>Sends a frame with an explicit sequence (to replay copies or old frames); not kept for resending.</summary>
    public void SendWithSequence(short id, byte[] record, byte channel, ushort sequence)
    {
        var frame = new UdpFrame(id, 0, channel, sequence, SessionId, record);
        _server.SendDatagram(frame.ToBytes(), EndPoint);
    }

    private ushort SendFrame(short id, byte flags, byte channel, byte[] body)
    {
        var sequence = (ushort)Interlocked.Increment(ref _outgoing[channel]);
        var datagram = new UdpFrame(id, flags, channel, sequence, SessionId, body).ToBytes();
        if (BattleServer.ReliableChannels.Contains(channel)) _unacked[(channel, sequence)] = (datagram, DateTime.UtcNow, 0);
        _server.SendDatagram(datagram, EndPoint);
        return sequence;
    }

    internal void ResendDue(DateTime now, ResendRule rule)
    {
        foreach (var (key, entry) in _unacked)
        {
            switch (rule.Judge(now - entry.SentAt, entry.Resends))
            {
                case ResendVerdict.Resend:
                    // Unless its acknowledgement came meanwhile.
                    if (!_unacked.TryUpdate(key, (entry.Datagram, now, entry.Resends + 1), entry)) continue;
                    _server.SendDatagram(entry.Datagram, EndPoint);
                    break;
                case ResendVerdict.GiveUp:
                    _unacked.TryRemove(new KeyValuePair<(byte, ushort), (byte[], DateTime, int)>(key, entry));
                    break;
            }
        }
    }

    /// <summary>Sends a reject (the client ends the link on it) and forgets this client end point.</summary>
    public override void Reject(int code, string message)
    {
        SendPrivate(PrivateIds.Reject, PrivateBodies.Reject(code, message));
        _server.Forget(this);
    }
}

/// <summary>The reliable sequences of one channel taken so far; only the newest few thousand are remembered, so the counter may go round.</summary>
internal sealed class SeenSequences
{
    private const int Kept = 4096;

    private readonly HashSet<ushort> _set = new();
    private readonly Queue<ushort> _order = new();

    /// <summary>False for a copy of a sequence already taken.</summary>
    public bool Add(ushort sequence)
    {
        lock (_set)
        {
            if (!_set.Add(sequence)) return false;
            _order.Enqueue(sequence);
            if (_order.Count > Kept) _set.Remove(_order.Dequeue());
            return true;
        }
    }
}
