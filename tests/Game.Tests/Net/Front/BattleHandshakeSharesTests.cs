using System.Net;
using System.Net.Sockets;
using Game.ClientState;
using LocalServer;
using LocalServer.Wire;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net.Front;

/// <summary>
/// The built-in key opens a battle handshake for anyone: a stranger's end points that never log in hold only their
/// address's share of waiting places (a newer one pushes out the oldest) and are forgotten after the handshake
/// time-out, while a player from the same address logs in to battle and stays.
/// </summary>
public sealed class BattleHandshakeSharesTests : FrontTest
{
    private static byte[] StrangerHandshake(string builtInKey)
    {
        var record = new RecordWriter(3).Int32(0).String(null).String(Guid.NewGuid().ToString("D")).ToArray();
        var (body, flags) = BodyCodec.Pack(record, false, builtInKey);
        return new UdpFrame(PrivateIds.PeerCreateReq, flags, 0, 1, 0, body).ToBytes();
    }

    [Fact]
    public void Handshakes_that_never_log_in_push_out_only_their_own_and_expire_while_a_player_logs_in_and_stays()
    {
        var options = new LocalServerOptions { IdentityPort = -1, Limits = { MaxHandshakingPerSource = 4 } };
        var servers = Servers(options);
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        servers.Battle.Clock = clock;
        var shares = servers.Battle.Shares;
        var strangers = Enumerable.Range(0, 40).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)) { Client = { ReceiveTimeout = 20_000 } }).ToList();
        try
        {
            foreach (var stranger in strangers) stranger.Send(StrangerHandshake(options.HandshakeKey), servers.Battle.EndPoint);
            Assert.True(NetKit.WaitUntil(() => shares.PushedOut == 36 && shares.Handshaking == 4), $"{shares.PushedOut} pushed out, {shares.Handshaking} waiting");
            Assert.All(servers.Battle.Clients.Where(c => c.Peer is not null && shares.IsHandshaking(c)), c => Assert.Equal(options.HandshakeKey, c.HandshakeKey));

            // A pushed-out end point that pings on is told it is unknown (a reject) and takes no place.
            var ping = new UdpFrame(PrivateIds.Ping, 0, 1, 1, 0, new RecordWriter(1).Int64(1).ToArray()).ToBytes();
            strangers[0].Send(ping, servers.Battle.EndPoint);
            var remote = new IPEndPoint(IPAddress.Any, 0);
            UdpFrame? reject;
            do reject = UdpFrame.Parse(strangers[0].Receive(ref remote));
            while (reject?.Id != PrivateIds.Reject);
            Assert.Equal((36, 4), (shares.PushedOut, shares.Handshaking));

            LoginToBattle(servers, "racer-beside-the-strangers");
            var session = servers.Book.FindByToken(UserData.Instance.AuthToken)!;
            var player = servers.Battle.Clients.Single(c => c.HandshakeKey == session.PrivateKey);
            Assert.False(shares.IsHandshaking(player));
            Assert.Empty(servers.RaceRoom.Refusals);
            Assert.Equal(3, shares.Handshaking); // the player's end point pushed out one more of the stranger's
            Assert.Single(servers.Battle.Log, l => l.Contains("pushed out", StringComparison.Ordinal));

            // Past the handshake time-out the stranger's end points are forgotten; the player's is not.
            clock.Advance(options.Limits.HandshakeTimeout + TimeSpan.FromSeconds(1));
            Assert.True(NetKit.WaitUntil(() => servers.Battle.LivePeerCount == 1), $"{servers.Battle.LivePeerCount} live");
            Assert.Equal(0, shares.Handshaking);
            Assert.Contains(servers.Battle.Log, l => l.Contains("no battle login within 10 s", StringComparison.Ordinal));
            Assert.Same(player, servers.Battle.Clients.Last());
        }
        finally
        {
            foreach (var stranger in strangers) stranger.Dispose();
        }
    }
}
