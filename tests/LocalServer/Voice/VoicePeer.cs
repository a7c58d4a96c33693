using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using LocalServer.Web;
using LocalServer.Wire;

namespace LocalServer.Voice;

/// <summary>
/// The local voice and text chat peer on 127.0.0.1: the engine's in-process voice service behind the loopback voice
/// protocol (<see cref="VoiceFrames"/>), one service member per connection. A login must carry a token that the web
/// peer signed for that player, a join one for that channel; every sender is the connection's logged-in player. It
/// records each player's transmission, channel volumes and microphone gain, and scripts an answer delay, requests
/// never answered, dropped connections and a restart. The service is guarded by one lock; a connection's events are
/// written in order by its own writer. Its <see cref="Limits"/> bound what clients hold: the connections in all and
/// per address (<see cref="HandshakeShares{T}"/>: a connection that has not logged in yet may be pushed out by a
/// newer one of its address), the time to the login and the silence a connection may keep (the client pings), and
/// each connection's send queue (a client that stops reading is dropped).
/// </summary>
public sealed class VoicePeer : IAsyncDisposable
{
    private readonly object _gate = new();
    private readonly LocalVoiceService _service = new();
    private readonly VoiceTokenIssuer _tokens;
    private readonly List<VoicePeerConnection> _connections = [];
    private readonly CancellationTokenSource _stop = new();
    private TcpListener? _listener;
    private Task _accepting = Task.CompletedTask;
    private readonly Task _sweeping;
    private int _refusalNoted;
    private int _pushNoted;

    private VoicePeer(VoiceTokenIssuer tokens, int port, ConnectionLimits? limits, TimeProvider? clock)
    {
        _tokens = tokens;
        Limits = limits ?? new ConnectionLimits();
        Clock = clock ?? TimeProvider.System;
        Shares = new HandshakeShares<VoicePeerConnection>(Limits);
        Listen(port);
        _sweeping = SweepAsync();
    }

    /// <summary>Starts the peer on 127.0.0.1:<paramref name="port"/> (0: a free one) with <paramref name="limits"/> (the defaults when none).</summary>
    public static VoicePeer Start(VoiceTokenIssuer tokens, int port = 0, ConnectionLimits? limits = null, TimeProvider? clock = null) => new(tokens, port, limits, clock);

    /// <summary>The connection caps, the login and silence time-outs and the send queue of each connection.</summary>
    public ConnectionLimits Limits { get; }

    /// <summary>The clock the login and silence time-outs are measured on.</summary>
    public TimeProvider Clock { get; }

    /// <summary>The places of the open connections, per address, and those refused or pushed out.</summary>
    public HandshakeShares<VoicePeerConnection> Shares { get; }

    /// <summary>Raised once for each connection the peer drops, with the reason (a time-out, a cap, a full send queue).</summary>
    public event Action<string>? Dropped;

    public int Port { get; private set; }

    /// <summary>A pause before each request is handled.</summary>
    public TimeSpan AnswerDelay { get; set; }

    /// <summary>Requests are read and never answered (nor acted on).</summary>
    public bool NeverAnswer { get; set; }

    /// <summary>Refusals and dropped frames, one line each (never a token).</summary>
    public TextWriter? Log { get; set; }

    internal object Gate => _gate;

    internal LocalVoiceService Service => _service;

    internal VoiceTokenIssuer Tokens => _tokens;

    /// <summary>The logged-in member of a player, or none (under the lock: a snapshot).</summary>
    public LocalVoiceClient? Player(string playerId)
    {
        lock (_gate)
        {
            foreach (var c in _connections)
                if (c.Member is { IsLoggedIn: true } m && m.PlayerId == playerId) return m;
            return null;
        }
    }

    /// <summary>The players in a channel.</summary>
    public IReadOnlyList<string> Members(string channelName)
    {
        lock (_gate) return [.. _service.Members(channelName).Select(m => m.PlayerId)];
    }

    public int ConnectionCount
    {
        get { lock (_gate) return _connections.Count; }
    }

    /// <summary>Closes every connection (the clients see their connection drop).</summary>
    public void DropAll()
    {
        VoicePeerConnection[] all;
        lock (_gate) all = [.. _connections];
        foreach (var c in all) c.Close();
    }

    /// <summary>Stops listening and drops everyone, stays away for <paramref name="downtime"/>, then listens again on the same port.</summary>
    public async Task RestartAsync(TimeSpan downtime)
    {
        _listener?.Stop();
        try { await _accepting.ConfigureAwait(false); } catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { }
        DropAll();
        await Task.Delay(downtime).ConfigureAwait(false);
        Listen(Port);
    }

    private void Listen(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        _listener = listener;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _accepting = AcceptAsync(listener);
    }

    private async Task AcceptAsync(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is ObjectDisposedException or OperationCanceledException) { return; }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.OperationAborted or SocketError.Interrupted || _stop.IsCancellationRequested) { return; }
            catch (SocketException)
            {
                // One failed accept (a client gone while in the backlog, no descriptor free for a moment) leaves the listener as it was.
                try { await Task.Delay(10, _stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { return; }
                continue;
            }
            var source = (socket.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.Loopback;
            var connection = new VoicePeerConnection(this, socket, source);
            switch (Shares.TryEnter(source, connection, out var pushedOut))
            {
                case Admission.Refused:
                    // Noted once until a connection is taken again: a flood makes one line, not one a connection.
                    if (Interlocked.Exchange(ref _refusalNoted, 1) == 0)
                        Note($"refusing connections from {source}: its {Limits.MaxConnectionsPerSource} places (or the peer's {Limits.MaxConnections}) are held by logged-in players");
                    connection.Reset();
                    continue;
                case Admission.TakenInPlaceOfAnother:
                    if (Interlocked.Exchange(ref _pushNoted, 1) == 0)
                        Note($"connections from {source} that have not logged in are pushed out by newer ones (at most {Limits.MaxHandshakingPerSource} wait from one address)");
                    pushedOut!.Drop("pushed out by a newer connection before it logged in", quiet: true);
                    break;
                default:
                    Volatile.Write(ref _refusalNoted, 0);
                    Volatile.Write(ref _pushNoted, 0);
                    break;
            }
            lock (_gate) _connections.Add(connection);
            connection.Run(_stop.Token);
        }
    }

    /// <summary>Closes, four times a second, the connections past their login or silence time-out.</summary>
    private async Task SweepAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try { await Task.Delay(TimeSpan.FromMilliseconds(250), _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            Sweep();
        }
    }

    /// <summary>Drops the connections past their login or silence time-out on <see cref="Clock"/> now (the peer does it four times a second).</summary>
    public void Sweep()
    {
        var now = Clock.GetUtcNow();
        foreach (var c in Connections)
        {
            if (Shares.IsHandshaking(c) && now - c.AcceptedAt > Limits.HandshakeTimeout)
                c.Drop($"no login within {Limits.HandshakeTimeout.TotalSeconds:0.#} s", quiet: true);
            else if (now - c.LastHeard > Limits.IdleTimeout)
                c.Drop($"silent for {Limits.IdleTimeout.TotalSeconds:0.#} s", quiet: true);
        }
    }

    /// <summary>The open connections (a snapshot).</summary>
    public IReadOnlyList<VoicePeerConnection> Connections
    {
        get { lock (_gate) return [.. _connections]; }
    }

    internal void Closed(VoicePeerConnection connection)
    {
        lock (_gate) _connections.Remove(connection);
        Shares.Leave(connection);
    }

    internal void DroppedFor(string reason) => Dropped?.Invoke(reason);

    internal void Note(string line) => Log?.WriteLine("[voice] " + line);

    /// <summary>
    /// Whether <paramref name="token"/> was signed by the web peer for <paramref name="playerId"/> (its from-user) and,
    /// with <paramref name="channel"/>, for that channel.
    /// </summary>
    internal bool Admits(string token, string playerId, string? channel)
    {
        if (!_tokens.Check(token) || !long.TryParse(playerId, NumberStyles.None, CultureInfo.InvariantCulture, out var account)) return false;
        JsonObject? claims;
        try { claims = JsonNode.Parse(Convert.FromBase64String(token[..token.LastIndexOf('.')])) as JsonObject; }
        catch (Exception e) when (e is FormatException or JsonException) { return false; }
        if (claims is null || !VoiceTokenIssuer.Names(VoiceFrames.Text(claims, "f"), account)) return false;
        if (channel is null) return true;
        return string.Equals(VoiceTokenIssuer.ChannelName(VoiceFrames.Text(claims, "t")), channel, StringComparison.Ordinal);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener?.Stop();
        try { await _accepting.ConfigureAwait(false); } catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { }
        await _sweeping.ConfigureAwait(false);
        DropAll();
        _stop.Dispose();
    }
}
