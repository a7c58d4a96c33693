using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using LocalServer.Web;

namespace LocalServer.Voice;

/// <summary>
/// The local voice and text chat peer on 127.0.0.1: the engine's in-process voice service behind the loopback voice
/// protocol (<see cref="VoiceFrames"/>), one service member per connection. A login must carry a token that the web
/// peer signed for that player, a join one for that channel; every sender is the connection's logged-in player. It
/// records each player's transmission, channel volumes and microphone gain, and scripts an answer delay, requests
/// never answered, dropped connections and a restart. The service is guarded by one lock; a connection's events are
/// written in order by its own writer.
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

    private VoicePeer(VoiceTokenIssuer tokens, int port)
    {
        _tokens = tokens;
        Listen(port);
    }

    public static VoicePeer Start(VoiceTokenIssuer tokens, int port = 0) => new(tokens, port);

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
            TcpClient tcp;
            try { tcp = await listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException) { return; }
            var connection = new VoicePeerConnection(this, tcp);
            lock (_gate) _connections.Add(connection);
            connection.Run(_stop.Token);
        }
    }

    internal void Closed(VoicePeerConnection connection)
    {
        lock (_gate) _connections.Remove(connection);
    }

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
        DropAll();
        _stop.Dispose();
    }
}
