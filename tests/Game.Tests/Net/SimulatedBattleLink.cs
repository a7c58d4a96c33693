using Game.Net.Quelnet;
using LocalServer.Battle;
using LocalServer.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net;

/// <summary>
/// A battle link with no socket and no thread: a UDP client on a <see cref="RecordingSession"/>, a small battle server
/// end written here, and between them a network that loses and reorders datagrams by a seeded schedule, everything
/// on one test clock. The same seed gives the same run to the datagram, however busy the machine is.
/// The server end answers the handshake and pings, acknowledges every reliable frame (copies included), delivers each
/// once, and resends its own reliable frames by <see cref="ServerResend"/>, the battle server's own rule unless set, as the
/// local battle server does.
/// </summary>
internal sealed class SimulatedBattleLink
{
    private static readonly byte[] ReliableChannels = [0, 2, 3];

    private readonly FakeTimeProvider _time;
    private readonly RecordingSessionFactory _sessions = new();
    private readonly Random _random;
    private readonly List<(long At, long Order, bool ToServer, byte[] Datagram)> _inFlight = new();
    private readonly int[] _serverOutgoing = new int[256];
    private readonly SortedDictionary<(byte Channel, ushort Sequence), (byte[] Datagram, long SentAt, int Resends)> _serverUnacked = new();
    private readonly HashSet<(byte Channel, ushort Sequence)> _serverSeen = new();
    private readonly LinkOptions _options = new() { PrivateKey = NetKit.PrivateKey };
    private readonly PeerDirectory _directory = new();
    private long _order;
    private long _sessionId;
    private long _nextServerResendTick;

    public SimulatedBattleLink(QNClient client, FakeTimeProvider time, int seed)
    {
        Client = client;
        _time = time;
        _random = new Random(seed);
        client.SessionFactory = _sessions;
    }

    public QNClient Client { get; }

    /// <summary>Share of the client's datagrams lost on the way up.</summary>
    public double UpLoss { get; init; }

    /// <summary>Share of the server's datagrams lost on the way down.</summary>
    public double DownLoss { get; init; }

    /// <summary>Share of the server's datagrams held back long enough for later ones to overtake them.</summary>
    public double DownReorder { get; init; }

    /// <summary>Datagrams of the client lost on the way up whatever the schedule draws.</summary>
    public Func<UdpFrame, bool>? DropUp { get; set; }

    /// <summary>Datagrams of the server lost on the way down whatever the schedule draws.</summary>
    public Func<UdpFrame, bool>? DropDown { get; set; }

    public TimeSpan OneWay { get; init; } = TimeSpan.FromMilliseconds(20);

    public TimeSpan Step { get; init; } = TimeSpan.FromMilliseconds(10);

    /// <summary>When the server resends an unacknowledged reliable frame and when it gives it up.</summary>
    public ResendRule ServerResend { get; init; } = ResendRule.Standard;

    /// <summary>The server has answered the client's handshake.</summary>
    public bool Handshaken { get; private set; }

    /// <summary>Sequences the client acknowledged, by channel, in the order the acknowledgements left it (before any loss).</summary>
    public Dictionary<byte, List<ushort>> ClientAcks { get; } = new();

    /// <summary>Game frames of the client the server took, once each, as (channel, sequence).</summary>
    public List<(byte Channel, ushort Sequence)> ServerReceived { get; } = new();

    /// <summary>Frames the server gave up after its last send, as (channel, sequence).</summary>
    public List<(byte Channel, ushort Sequence)> ServerGaveUp { get; } = new();

    /// <summary>Every send of a server frame on a reliable channel, resends included, as (channel, sequence, UTC ticks), before any loss.</summary>
    public List<(byte Channel, ushort Sequence, long At)> ServerSends { get; } = new();

    public RecordingSession Session => _sessions.Last;

    /// <summary>Connects the client; the handshake goes over the lossy network like everything else.</summary>
    public void Connect()
    {
        Assert.True(Client.ConnectAsync(NetKit.Loopback(9), 1000).ResultWithin());
    }

    /// <summary>A game message from the server on a channel, numbered by the server's own counter; answers its sequence.</summary>
    public ushort ServerSend(short id, byte channel, byte[] record)
    {
        var sequence = (ushort)++_serverOutgoing[channel];
        var datagram = new UdpFrame(id, 0, channel, sequence, _sessionId, record).ToBytes();
        KeepForResending(channel, sequence, datagram);
        Down(datagram);
        return sequence;
    }

    /// <summary>The server refuses the client (a UDP client ends the link on it).</summary>
    public void ServerReject(int code, string message) => ServerSendPacked(PrivateIds.Reject, 0, 1, PrivateBodies.Reject(code, message));

    /// <summary>Moves the clock one step: what is due arrives, the server resends, the client's timers run and its jobs drain.</summary>
    public void Tick()
    {
        Collect();
        _time.Advance(Step);
        Collect();
        var now = Now;
        var due = _inFlight.Where(f => f.At <= now).OrderBy(f => f.At).ThenBy(f => f.Order).ToList();
        _inFlight.RemoveAll(f => f.At <= now);
        foreach (var (_, _, toServer, datagram) in due)
        {
            if (toServer) ServerReceive(datagram);
            else if (Session.IsConnected) Session.Receive(datagram);
        }
        ResendDue(now);
        Client.UpdateJob();
        Collect();
    }

    /// <summary>Ticks for a span of test time.</summary>
    public void Run(TimeSpan span)
    {
        var end = Now + span.Ticks;
        while (Now < end) Tick();
    }

    private long Now => _time.GetUtcNow().UtcTicks;

    /// <summary>Takes what the client sent since the last look and puts it on the way up.</summary>
    private void Collect()
    {
        while (Session.Sent.TryDequeue(out var datagram))
        {
            if (UdpFrame.Parse(datagram) is { IsAck: true } ack && new RecordReader(ack.Body) is var reader)
            {
                var sequence = reader.UInt16();
                var channel = reader.Byte();
                if (!ClientAcks.TryGetValue(channel, out var acks)) ClientAcks[channel] = acks = new List<ushort>();
                acks.Add(sequence);
            }
            if (_random.NextDouble() < UpLoss || (DropUp is { } drop && UdpFrame.Parse(datagram) is { } frame && drop(frame))) continue;
            _inFlight.Add((Now + OneWay.Ticks, _order++, true, datagram));
        }
    }

    private void Down(byte[] datagram)
    {
        if (_random.NextDouble() < DownLoss || (DropDown is { } drop && UdpFrame.Parse(datagram) is { } frame && drop(frame))) return;
        var at = Now + OneWay.Ticks;
        if (_random.NextDouble() < DownReorder) at += (long)(OneWay.Ticks * (1 + 3 * _random.NextDouble()));
        _inFlight.Add((at, _order++, false, datagram));
    }

    private void ServerReceive(byte[] datagram)
    {
        if (UdpFrame.Parse(datagram) is not { } frame) return;
        _sessionId = frame.SessionId;
        if (frame.IsAck)
        {
            var reader = new RecordReader(frame.Body);
            var sequence = reader.UInt16();
            _serverUnacked.Remove((reader.Byte(), sequence));
            return;
        }
        if (ReliableChannels.Contains(frame.Channel))
        {
            Down(new UdpFrame(PrivateIds.UdpAck, FrameFlags.Ack, 1, 0, _sessionId, PrivateBodies.UdpAck(frame.Sequence, frame.Channel)).ToBytes());
            if (!_serverSeen.Add((frame.Channel, frame.Sequence))) return;
        }
        switch (frame.Id)
        {
            case PrivateIds.PeerCreateReq:
                var request = PeerRequest.Read(_options.OpenHandshake(frame.Body, frame.Flags, out _));
                var (peer, resumed) = _directory.Open(request);
                var (body, flags) = BodyCodec.Pack(PeerDirectory.AnswerBody(peer, resumed, request.ClientCryptoKey ?? string.Empty), false, NetKit.PrivateKey);
                ServerSendPacked(PrivateIds.PeerCreateAck, flags, 0, body);
                Handshaken = true;
                return;
            case PrivateIds.Ping:
                var tick = PrivateBodies.TickOf(BodyCodec.Unpack(frame.Body, frame.Flags, NetKit.PrivateKey));
                ServerSendPacked(PrivateIds.Pong, 0, 1, PrivateBodies.Pong(tick));
                return;
        }
        if (frame.Id > 0) ServerReceived.Add((frame.Channel, frame.Sequence));
    }

    private void ServerSendPacked(short id, byte flags, byte channel, byte[] body)
    {
        var sequence = (ushort)++_serverOutgoing[channel];
        var datagram = new UdpFrame(id, flags, channel, sequence, _sessionId, body).ToBytes();
        KeepForResending(channel, sequence, datagram);
        Down(datagram);
    }

    private void KeepForResending(byte channel, ushort sequence, byte[] datagram)
    {
        if (!ReliableChannels.Contains(channel)) return;
        _serverUnacked[(channel, sequence)] = (datagram, Now, 0);
        ServerSends.Add((channel, sequence, Now));
    }

    /// <summary>The server's resend tick, every <see cref="ResendRule.TickPeriod"/> of its rule.</summary>
    private void ResendDue(long now)
    {
        if (now < _nextServerResendTick) return;
        _nextServerResendTick = now + ServerResend.TickPeriod.Ticks;
        foreach (var (key, entry) in _serverUnacked.ToList())
        {
            switch (ServerResend.Judge(TimeSpan.FromTicks(now - entry.SentAt), entry.Resends))
            {
                case ResendVerdict.Resend:
                    _serverUnacked[key] = (entry.Datagram, now, entry.Resends + 1);
                    ServerSends.Add((key.Channel, key.Sequence, now));
                    Down(entry.Datagram);
                    break;
                case ResendVerdict.GiveUp:
                    _serverUnacked.Remove(key);
                    ServerGaveUp.Add(key);
                    break;
            }
        }
    }
}
