using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Enums;

namespace Game.Tests.Net;

[Packet(31001)]
public sealed class TestNotice : PacketBase<TestNotice>
{
    [Member(0)] public int Value { get; set; }
    [Member(1)] public string? Text { get; set; } = string.Empty;
}

[Packet(31002, Encryption = true)]
public sealed class SecretNotice : PacketBase<SecretNotice>
{
    [Member(0)] public string? Text { get; set; } = string.Empty;
}

[Packet(31003, Channel = UserDataChannel.Reliable)]
public sealed class ReliableNote : PacketBase<ReliableNote>
{
    [Member(0)] public int Value { get; set; }
}

[Packet(31004, Channel = UserDataChannel.GameEvent)]
public sealed class OrderedNote : PacketBase<OrderedNote>
{
    [Member(0)] public int Value { get; set; }
}

[Packet(31005, Channel = UserDataChannel.Position)]
public sealed class LatestNote : PacketBase<LatestNote>
{
    [Member(0)] public int Value { get; set; }
}

[Packet(31007, Channel = UserDataChannel.Unreliable)]
public sealed class UnreliableNote : PacketBase<UnreliableNote>
{
    [Member(0)] public int Value { get; set; }
}

[Packet(31006, Channel = UserDataChannel.Reliable)]
public sealed class BulkNote : PacketBase<BulkNote>
{
    [Member(0)] public byte[]? Payload { get; set; }
}

/// <summary>Shared set-up of the networking tests.</summary>
internal static class NetKit
{
    public const string PrivateKey = "pk-test-1";

    /// <summary>The bound of a test's loopback connect: generous, since a loaded machine may hold the connect's threads back for seconds.</summary>
    public const int ConnectTimeoutMs = 30_000;

    /// <summary>The kinds of the game channels 2 to 7, in channel order.</summary>
    public static readonly DataChannelType[] GameChannels = UserDataChannel.Types.Values.ToArray();

    public static QNClient TcpClient(TimeProvider? time = null)
    {
        var client = new QNClient(time);
        client.Initialize(new TcpClientReceiveFilter(), QNSocketMode.Tcp, null, CryptoMode.AES256_None, true);
        client.PrivateCryptoKey = PrivateKey;
        client.PeerCreated += (_, _) => { };
        return client;
    }

    public static QNClient UdpClient(TimeProvider? time = null)
    {
        var client = new QNClient(time);
        client.Initialize(new UdpClientReceiveFilter(), QNSocketMode.Udp, GameChannels, CryptoMode.AES256_None, true);
        client.PrivateCryptoKey = PrivateKey;
        client.PeerCreated += (_, _) => { };
        return client;
    }

    /// <summary>Local server options with the tests' private key.</summary>
    public static LocalServer.Wire.LinkOptions ServerOptions(TimeProvider? time = null) => new() { PrivateKey = PrivateKey, Time = time ?? TimeProvider.System };

    /// <summary>Connects the client and drains its queue until the server has created its peer.</summary>
    public static async Task<QNClient> Handshaken(QNClient client, IPEndPoint endPoint)
    {
        var created = false;
        client.PeerCreated += (_, _) => created = true;
        // A loopback connect is instant on a quiet machine; only a failing one waits out the bound.
        Assert.True(await client.ConnectAsync(endPoint, ConnectTimeoutMs));
        Assert.True(PumpUntil(client, () => created), "no handshake");
        return client;
    }

    /// <summary>
    /// Drains the client's queue, as the game's fixed step does, until <paramref name="done"/> holds (bounded; the
    /// default bound only ends a wait that fails, so it is generous for a loaded machine).
    /// </summary>
    public static bool PumpUntil(QNClient client, Func<bool> done, int timeoutMs = 30_000, Action<int>? receivedAction = null)
    {
        var deadline = Environment.TickCount64 + TestTime.Scaled(timeoutMs);
        while (Environment.TickCount64 < deadline)
        {
            client.UpdateJob(receivedAction);
            if (done()) return true;
            Thread.Sleep(2);
        }
        client.UpdateJob(receivedAction);
        return done();
    }

    /// <summary>
    /// Drains the queue <paramref name="frames"/> times, as that many fixed steps would, with a pause of at least 2 ms
    /// after each for the server's threads, then once more: for checking that nothing more arrives, so the check
    /// gives the client that many drains however loaded the machine is.
    /// </summary>
    public static void PumpFrames(QNClient client, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            client.UpdateJob();
            Thread.Sleep(2);
        }
        client.UpdateJob();
    }

    public static bool WaitUntil(Func<bool> done, int timeoutMs = 30_000)
    {
        var deadline = Environment.TickCount64 + TestTime.Scaled(timeoutMs);
        while (Environment.TickCount64 < deadline)
        {
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }

    public static IPEndPoint Loopback(int port) => new(IPAddress.Loopback, port);

    /// <summary>Collects a client's events in the order the draining thread saw them.</summary>
    public sealed class EventLog
    {
        public EventLog(QNClientBase client)
        {
            client.Error += (_, e) => Add("Error", e);
            client.Closed += (_, e) => Add("Closed", e);
            client.PeerCreated += (_, _) => Add("PeerCreated", null);
            client.PeerReconnected += (_, _) => Add("PeerReconnected", null);
            client.AutoSessionReconnectWithMono += (_, _) => Add("Reconnect", null);
            client.GotoPlatformAuth += (_, e) => Add("GotoPlatformAuth", e);
            client.GotoLogin += (_, e) => Add("GotoLogin", e);
            client.GotoLogout += (_, e) => Add("GotoLogout", e);
            client.Connected += (_, _) => Add("Connected", null);
        }

        public ConcurrentQueue<(string Name, object? Args)> Entries { get; } = new();

        public IEnumerable<string> Names => Entries.Select(e => e.Name);

        public IEnumerable<Exception> Errors => Entries.Where(e => e.Name == "Error").Select(e => (Exception)e.Args!);

        public int Count(string name) => Entries.Count(e => e.Name == name);

        private void Add(string name, object? args) => Entries.Enqueue((name, args));
    }
}

/// <summary>A transport that records what is sent and lets a test hand in received datagrams; no socket involved.</summary>
internal sealed class RecordingSession : IClientSession
{
    private byte[] _buffer = new byte[2048];

    public event EventHandler? Connected;
    public event EventHandler? AsyncConnectCompletion;
    public event EventHandler<Exception>? Error;
    public event EventHandler? Closed;
    public event SessionDataHandler? DataReceived;

    public ConcurrentQueue<byte[]> Sent { get; } = new();

    /// <summary>False: sends go nowhere and nothing is recorded (for allocation checks of the sending side).</summary>
    public bool Records { get; set; } = true;

    public bool IsConnected { get; private set; }
    public Socket? Client => null;
    public EndPoint? LocalEndPoint { get; set; }
    public int ReceiveBufferSize { get; set; }
    public bool NoDelay { get; set; }
    public int SendTimeOut { get; set; }
    public int SendingQueueCapacity { get; set; }

    public void Connect(EndPoint remoteEndPoint)
    {
        IsConnected = true;
        Connected?.Invoke(this, EventArgs.Empty);
        AsyncConnectCompletion?.Invoke(this, EventArgs.Empty);
    }

    public bool TrySend(ArraySegment<byte> segment)
    {
        if (!IsConnected) return false;
        if (Records) Sent.Enqueue(segment.ToArray());
        return true;
    }

    public bool TrySend(IList<ArraySegment<byte>> segments)
    {
        foreach (var segment in segments) TrySend(segment);
        return IsConnected;
    }

    public void Send(ArraySegment<byte> segment) => TrySend(segment);

    public void Close()
    {
        if (!IsConnected) return;
        IsConnected = false;
        Closed?.Invoke(this, EventArgs.Empty);
    }

    public void SetBuffer(ArraySegment<byte> bufferSegment) => _buffer = bufferSegment.Array!;

    /// <summary>Delivers one datagram (or stream chunk) through the receive buffer, as a socket would.</summary>
    public void Receive(byte[] bytes)
    {
        bytes.CopyTo(_buffer, 0);
        DataReceived?.Invoke(this, _buffer, 0, bytes.Length);
    }

    public void RaiseError(Exception e) => Error?.Invoke(this, e);
}

internal sealed class RecordingSessionFactory : IClientSessionFactory
{
    public List<RecordingSession> Sessions { get; } = new();

    public RecordingSession Last => Sessions[^1];

    public IClientSession Create(QNSocketMode mode, SslClientAuthenticationOptions? security)
    {
        var session = new RecordingSession();
        Sessions.Add(session);
        return session;
    }
}
