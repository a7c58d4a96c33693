using System.Net;
using System.Net.Sockets;
using Game.Core;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Enums;
using BattleC2C = Game.Protocol.BattleC2C;
using BattleC2S = Game.Protocol.BattleC2S;
using BattleS2C = Game.Protocol.BattleS2C;
using CommonS2C = Game.Protocol.CommonS2C;
using LobbyC2C = Game.Protocol.LobbyC2C;
using LobbyC2S = Game.Protocol.LobbyC2S;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Net;

/// <summary>Which game server a peer talks to; <see cref="Max"/> means none.</summary>
public enum ServerType : byte
{
    Lobby = 0,
    Battle = 1,
    Max = 2,
}

/// <summary>The join-error handler a peer calls with its server type and the socket error code.</summary>
public delegate Task DelTask(ServerType serverType, int socketErrorCode);

/// <summary>A receive registration run against a peer's client.</summary>
public delegate bool DelRegisterReceiveFunction(QNClient client);

/// <summary>
/// One networking client bound to one kind of game server: the lobby over TCP or the battle server over UDP.
/// The constructor fixes transport, receive filter, channels, client settings and the code bands under which the
/// client is attached to the router; the peer forwards the few client operations the connection manager needs,
/// turns the client's peer-created event into a call carrying its server type, and sorts transport errors into
/// server-unreachable notices and log lines.
/// </summary>
public sealed class ServerPeer
{
    /// <summary>Socket errors that mean the server cannot be reached (handed to <see cref="DelServerCannotBeReached"/>).</summary>
    public static readonly IReadOnlySet<int> UnreachableErrors = new HashSet<int> { 10050, 10051, 10054, 10060, 10061 };

    private readonly QNClientProxy _proxy;
    private bool _cleared;

    public ServerPeer(ServerType serverType, QNSocketMode socketMode, QNClientProxy? proxy = null, TimeProvider? time = null)
    {
        ServerType = serverType;
        _proxy = proxy ?? QNClientProxy.Shared;
        var client = new QNClient(time)
        {
            MaxPacketSize = QuelnetLimits.MaxPacketSize,
            EnableSyncServerTime = true,
            EnablePing = true,
            IsAutoReconnection = true,
            NoDelay = true,
            ReceiveBufferSize = 2048,
            SendingQueueCapacity = 16,
        };
        NetBase = client;
        client.Closed += (_, e) =>
        {
            Closes++;
            LastClose = e;
        };
        client.PeerCreated += OnPeerCreated;
        client.PeerReconnected += OnPeerReconnected;
        client.Error += OnClientError;

        ReceiveFilter filter = socketMode == QNSocketMode.Udp ? new UdpClientReceiveFilter() : new TcpClientReceiveFilter();
        IReadOnlyList<DataChannelType>? channels = socketMode == QNSocketMode.Udp ? UserDataChannel.Types.Values.ToArray() : null;
        client.Initialize(filter, socketMode, channels, CryptoMode.AES256_None, true, null, null);

        switch (serverType)
        {
            case ServerType.Lobby:
                _proxy.Attach(client, LobbyC2S.ProtocolCode.Bandwidth, [LobbyS2C.ProtocolCode.Bandwidth, CommonS2C.ProtocolCode.Bandwidth], LobbyC2C.ProtocolCode.Bandwidth);
                break;
            case ServerType.Battle:
                _proxy.Attach(client, BattleC2S.ProtocolCode.Bandwidth, [BattleS2C.ProtocolCode.Bandwidth, CommonS2C.ProtocolCode.Bandwidth], BattleC2C.ProtocolCode.Bandwidth);
                break;
        }
    }

    public ServerType ServerType { get; }

    /// <summary>Host of the last connect.</summary>
    public string IP { get; set; } = string.Empty;

    /// <summary>Port of the last connect.</summary>
    public int Port { get; set; }

    /// <summary>A connect is waiting for the server to create the peer.</summary>
    public bool IsPeerWaiting { get; set; }

    /// <summary>Closes of the client's connections announced so far (main thread).</summary>
    public int Closes { get; private set; }

    /// <summary>The last close announced, or none.</summary>
    public CloseEventArgs? LastClose { get; private set; }

    /// <summary>Local time in 100-ns ticks when that wait began.</summary>
    public long WaitStartTicks { get; set; }

    /// <summary>The client; none after <see cref="Clear"/>.</summary>
    public QNClient? NetBase { get; private set; }

    /// <summary>Time-out of connect, reconnect and close, in milliseconds.</summary>
    public int TimeoutMilliseconds { get; set; } = 10_000;

    /// <summary>The connection manager's join-error handler.</summary>
    public DelTask? DelServerCannotBeReached { get; set; }

    /// <summary>
    /// Called with the server type after a handshake created a new peer, or resumed one while a connect waits for its
    /// peer (<see cref="IsPeerWaiting"/>), on the main thread.
    /// </summary>
    public Action<ServerType>? DelCreatedPeer { get; set; }

    /// <summary>Raised after every completed handshake, new or resumed peer alike, on the main thread.</summary>
    public event EventHandler? HandshakeCompleted;

    public bool IsConnected => NetBase?.IsConnected == true;

    public DateTime ServerTime => NetBase?.ServerTime ?? DeviceClock.UtcNow;

    public long LatencyAverage => NetBase?.LatencyAverage ?? 0;

    public short Ping => NetBase?.Ping ?? 0;

    /// <summary>Key text of the library's own packets (the private key of the login). Never logged.</summary>
    public string PrivateCryptoKey
    {
        set
        {
            if (NetBase is { } client) client.PrivateCryptoKey = value ?? string.Empty;
        }
    }

    public int IncomingTrafficMinLatency
    {
        set
        {
            if (NetBase is { } client) client.IncomingTrafficMinLatency = value;
        }
    }

    public int IncomingTrafficMaxLatency
    {
        set
        {
            if (NetBase is { } client) client.IncomingTrafficMaxLatency = value;
        }
    }

    public event EventHandler? Connected
    {
        add { if (NetBase is { } c) c.Connected += value; }
        remove { if (NetBase is { } c) c.Connected -= value; }
    }

    public event EventHandler<CloseEventArgs>? Closed
    {
        add { if (NetBase is { } c) c.Closed += value; }
        remove { if (NetBase is { } c) c.Closed -= value; }
    }

    /// <summary>The client's request for a reconnection after an unexpected close.</summary>
    public event EventHandler? AutoReconnect
    {
        add { if (NetBase is { } c) c.AutoSessionReconnectWithMono += value; }
        remove { if (NetBase is { } c) c.AutoSessionReconnectWithMono -= value; }
    }

    public event EventHandler<CloseEventArgs>? GotoPlatformAuth
    {
        add { if (NetBase is { } c) c.GotoPlatformAuth += value; }
        remove { if (NetBase is { } c) c.GotoPlatformAuth -= value; }
    }

    public event EventHandler<CloseEventArgs>? GotoLogin
    {
        add { if (NetBase is { } c) c.GotoLogin += value; }
        remove { if (NetBase is { } c) c.GotoLogin -= value; }
    }

    public event EventHandler<CloseEventArgs>? GotoLogout
    {
        add { if (NetBase is { } c) c.GotoLogout += value; }
        remove { if (NetBase is { } c) c.GotoLogout -= value; }
    }

    public Task<bool> ConnectAsync(EndPoint endPoint) =>
        NetBase is { } client ? client.ConnectAsync(endPoint, TimeoutMilliseconds) : Task.FromResult(false);

    public async Task<bool> ReconnectAsync() =>
        NetBase is { } client && await client.ReconnectAsync(TimeoutMilliseconds).ConfigureAwait(false);

    public Task<bool> CloseAsync(bool isMoveServer) =>
        NetBase is { } client ? client.CloseAsync(isMoveServer, TimeoutMilliseconds) : Task.FromResult(true);

    public void Refresh() => NetBase?.Refresh();

    /// <summary>Runs the client's queued jobs on the calling (main) thread.</summary>
    public void UpdateJob(Action<int>? notice) => NetBase?.UpdateJob(notice);

    /// <summary>Runs a receive registration against the client; true whatever it answered.</summary>
    public bool RegisterReceiveFunction(DelRegisterReceiveFunction registration)
    {
        ArgumentNullException.ThrowIfNull(registration);
        if (NetBase is { } client) registration(client);
        return true;
    }

    public void ChangeServerSyncTimer(int dueTime, int period) => NetBase?.ChangeServerSyncTimer(dueTime, period);

    public void StopTimerSyncTimer(object? sender, EventArgs args) => NetBase?.StopTimerSyncTimer(sender, args);

    /// <summary>
    /// Drops the created-peer handler, ends the client (closed, its timers stopped, its queued jobs dropped),
    /// detaches it from the router and forgets it.
    /// </summary>
    public void Clear()
    {
        DelCreatedPeer = null;
        var client = NetBase;
        if (client is null) return;
        client.Dispose();
        _proxy.Detach(client);
        client.PeerCreated -= OnPeerCreated;
        client.PeerReconnected -= OnPeerReconnected;
        client.Error -= OnClientError;
        NetBase = null;
        _cleared = true;
    }

    public bool IsCleared => _cleared;

    public override string ToString() => $"ServerPeer({ServerType}, {IP}:{Port})";

    private void OnPeerCreated(object? sender, EventArgs e)
    {
        HandshakeCompleted?.Invoke(this, EventArgs.Empty);
        DelCreatedPeer?.Invoke(ServerType);
    }

    /// <summary>
    /// A resumed peer needs no new request when a lost link comes back by itself. A connect the game made and is
    /// waiting on is another matter: its server takes the connection as the player's only after the first request
    /// (login, resumption or battle connection), so a resumed handshake there goes on as a created one would; without
    /// it the connect waited out its time and left the player on a connection no server answered.
    /// </summary>
    private void OnPeerReconnected(object? sender, EventArgs e)
    {
        HandshakeCompleted?.Invoke(this, EventArgs.Empty);
        if (IsPeerWaiting) DelCreatedPeer?.Invoke(ServerType);
    }

    /// <summary>Runs from the client's job queue on the main thread.</summary>
    private void OnClientError(object? sender, Exception exception)
    {
        if (exception is not SocketException socketError)
        {
            Debug.LogException(exception);
            return;
        }
        var code = (int)socketError.SocketErrorCode;
        if (UnreachableErrors.Contains(code))
        {
            var handler = DelServerCannotBeReached;
            if (handler is null) return;
            _ = ReportUnreachableAsync(handler, code);
            return;
        }
        Debug.LogError(string.Format("[NetworkManager] {0} {1} {2}", "Error", ServerType, socketError.SocketErrorCode));
    }

    private async Task ReportUnreachableAsync(DelTask handler, int code)
    {
        try
        {
            await handler(ServerType, code);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
