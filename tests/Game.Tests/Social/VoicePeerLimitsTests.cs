using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Net;
using LocalServer.Voice;
using LocalServer.Web;
using LocalServer.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Social;

/// <summary>
/// What the voice peer lets its clients hold: a connection has its login time and, logged in, may stay silent only so
/// long (the client's keep-alive keeps it); connections of one address still waiting for their login push out that
/// address's oldest, so a stranger's flood keeps out nobody else of the address; an address full of logged-in players
/// is refused; and a client that never reads is dropped once its answers pile up, not buffered without end.
/// </summary>
public sealed class VoicePeerLimitsTests : IAsyncLifetime
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    private readonly FakeTimeProvider _clock = new(DateTimeOffset.UtcNow);
    private readonly VoiceTokenIssuer _tokens = new();
    private long _accounts = 100;
    private readonly List<TcpClient> _clients = [];
    private readonly List<string> _drops = [];
    private VoicePeer? _peer;

    private ConnectionLimits Limits { get; } = new()
    {
        HandshakeTimeout = TimeSpan.FromSeconds(10), IdleTimeout = TimeSpan.FromSeconds(60), MaxConnectionsPerSource = 6, MaxHandshakingPerSource = 3,
    };

    private VoicePeer Peer => _peer ??= Start();

    private VoicePeer Start()
    {
        var peer = VoicePeer.Start(_tokens, 0, Limits, _clock);
        peer.Dropped += reason => { lock (_drops) _drops.Add(reason); };
        return peer;
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        if (_peer is not null) await _peer.DisposeAsync();
    }

    private int Drops(string reason)
    {
        lock (_drops) return _drops.Count(d => d.StartsWith(reason, StringComparison.Ordinal));
    }

    private async Task<TcpClient> ConnectAsync(int receiveBuffer = 0)
    {
        var tcp = new TcpClient();
        if (receiveBuffer > 0) tcp.ReceiveBufferSize = receiveBuffer;
        _clients.Add(tcp);
        await tcp.ConnectAsync(IPAddress.Loopback, Peer.Port).WaitAsync(Limit);
        return tcp;
    }

    // A login the peer answered ok, of a new player with a token the web peer signed for it.
    private async Task<(TcpClient Client, string Player)> LoggedInAsync(int receiveBuffer = 0)
    {
        var account = Interlocked.Increment(ref _accounts);
        var player = account.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (status, body) = _tokens.Answer(a => a == account, new JsonObject { ["f"] = "sip:" + player }.ToJsonString());
        Assert.Equal(200, status);
        var tcp = await ConnectAsync(receiveBuffer);
        var stream = tcp.GetStream();
        await VoiceFrames.WriteAsync(stream, new JsonObject { ["op"] = "login", ["id"] = 1, ["player"] = player, ["name"] = "p", ["token"] = JsonNode.Parse(body)!["Token"]!.GetValue<string>() });
        var answer = await VoiceFrames.ReadAsync(stream).WaitAsync(Limit);
        Assert.Equal("ok", VoiceFrames.Op(answer!));
        return (tcp, player);
    }

    private VoicePeerConnection ConnectionOf(TcpClient tcp)
    {
        var local = (IPEndPoint)tcp.Client.LocalEndPoint!;
        VoicePeerConnection? found = null;
        Assert.True(NetKit.WaitUntil(() => (found = Peer.Connections.FirstOrDefault(c => c.RemoteEndPoint?.Port == local.Port)) is not null));
        return found!;
    }

    private static bool IsClosedByPeer(TcpClient tcp)
    {
        var stream = tcp.GetStream();
        stream.ReadTimeout = (int)Limit.TotalMilliseconds;
        try
        {
            var buffer = new byte[256];
            while (true)
                if (stream.Read(buffer) == 0) return true;
        }
        catch (IOException)
        {
            return true; // reset
        }
    }

    [Fact]
    public async Task A_connection_is_dropped_without_a_login_in_time_and_logged_in_only_when_silent_past_the_idle_time()
    {
        var silent = await ConnectAsync();
        var (player, id) = await LoggedInAsync();
        var playerConnection = ConnectionOf(player);
        ConnectionOf(silent);

        _clock.Advance(TimeSpan.FromSeconds(11));
        Peer.Sweep();
        Assert.True(IsClosedByPeer(silent));
        Assert.Equal(1, Drops("no login"));
        Assert.NotNull(Peer.Player(id));

        // The client's keep-alive is heard and never answered (the next frame is the next request's answer); silence
        // is counted from it.
        _clock.Advance(TimeSpan.FromSeconds(30));
        await VoiceFrames.WriteAsync(player.GetStream(), new JsonObject { ["op"] = "ping", ["id"] = 8 });
        await VoiceFrames.WriteAsync(player.GetStream(), new JsonObject { ["op"] = "gain", ["id"] = 9, ["value"] = 30 });
        Assert.Equal(9, VoiceFrames.Number((await VoiceFrames.ReadAsync(player.GetStream()).WaitAsync(Limit))!, "id"));
        Assert.Equal(_clock.GetUtcNow(), playerConnection.LastHeard);
        _clock.Advance(TimeSpan.FromSeconds(59));
        Peer.Sweep();
        Assert.NotNull(Peer.Player(id));

        _clock.Advance(TimeSpan.FromSeconds(2));
        Peer.Sweep();
        Assert.True(IsClosedByPeer(player));
        Assert.True(NetKit.WaitUntil(() => Peer.Player(id) is null));
        Assert.Equal(1, Drops("silent for 60 s"));
        Assert.True(NetKit.WaitUntil(() => Peer.Shares.Open == 0));
    }

    [Fact]
    public async Task A_flood_of_connections_without_a_login_pushes_out_only_its_own_and_a_full_address_of_players_refuses_more()
    {
        // Ten connections that never log in, from the players' own address: only the newest three are kept.
        var flood = new List<TcpClient>();
        for (var i = 0; i < 10; i++) flood.Add(await ConnectAsync());
        Assert.True(NetKit.WaitUntil(() => Peer.Shares.PushedOut == 7 && Peer.Shares.Handshaking == 3), $"{Peer.Shares.PushedOut} pushed out, {Peer.Shares.Handshaking} waiting");
        Assert.All(flood.Take(7), c => Assert.True(IsClosedByPeer(c)));

        // Players of the same address still log in, each pushing out one of the flood's while its places last.
        var players = new List<string>();
        for (var i = 0; i < Limits.MaxConnectionsPerSource; i++) players.Add((await LoggedInAsync()).Player);
        Assert.True(NetKit.WaitUntil(() => Peer.Shares.OpenFrom(IPAddress.Loopback) == Limits.MaxConnectionsPerSource && Peer.Shares.Handshaking == 0));
        Assert.Equal(0, Peer.Shares.Refused);

        // The address now holds its share, all of it logged in: one more is refused as it is accepted, with one log line.
        var log = new StringWriter();
        Peer.Log = TextWriter.Synchronized(log);
        for (var i = 0; i < 2; i++)
        {
            try
            {
                Assert.True(IsClosedByPeer(await ConnectAsync()));
            }
            catch (SocketException)
            {
                // Reset by the peer so soon that the connect itself saw it.
            }
        }
        Assert.True(NetKit.WaitUntil(() => Peer.Shares.Refused == 2));
        Assert.Single(log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("refusing connections", StringComparison.Ordinal));
        Assert.All(players, p => Assert.NotNull(Peer.Player(p)));
    }

    [Fact]
    public async Task A_client_that_never_reads_its_answers_is_dropped_once_they_pile_up_and_the_peer_answers_others()
    {
        Limits.SendQueueBytes = 4096;
        Limits.SocketSendBuffer = 4096;
        var (reader, _) = await LoggedInAsync();
        var (hoarder, hoarderId) = await LoggedInAsync(receiveBuffer: 4096);
        var stream = hoarder.GetStream();
        var request = VoiceFrames.Encode(new JsonObject { ["op"] = "gain", ["id"] = 2, ["value"] = 50 });
        var burst = Enumerable.Repeat(request, 100).SelectMany(b => b).ToArray();
        // Bounded: at most 200,000 requests, far more than the queue and both socket buffers hold.
        var sent = 0;
        try
        {
            while (sent < 200_000 && Drops("more than") == 0)
            {
                await stream.WriteAsync(burst).AsTask().WaitAsync(Limit);
                sent += 100;
            }
        }
        catch (IOException)
        {
            // Reset by the peer while still writing.
        }
        Assert.True(NetKit.WaitUntil(() => Drops("more than 4096 bytes waiting") == 1), $"{sent} sent, drops: {string.Join(", ", _drops)}");
        Assert.True(NetKit.WaitUntil(() => Peer.Player(hoarderId) is null));
        Assert.True(sent < 200_000);

        // The other player is answered as before.
        await VoiceFrames.WriteAsync(reader.GetStream(), new JsonObject { ["op"] = "gain", ["id"] = 3, ["value"] = 40 });
        var answer = await VoiceFrames.ReadAsync(reader.GetStream()).WaitAsync(Limit);
        Assert.Equal(3, VoiceFrames.Number(answer!, "id"));
    }
}
