/*
 * Checks how QNClientProxy chooses the client that carries a packet, and what attaching and
 * detaching do to its client list. A Rig attaches one TCP lobby client and one UDP battle client
 * to a proxy and gives both recording session factories, so a test can read from the sent bytes
 * which client was used. Each routing row builds its own Rig, sends one packet and compares both
 * the result of Send and the recorded sender. The attach and detach tests use bare clients that
 * are not connected.
 */
using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using BattleC2C = Game.Protocol.BattleC2C;
using BattleC2S = Game.Protocol.BattleC2S;
using BattleS2C = Game.Protocol.BattleS2C;
using CommonS2C = Game.Protocol.CommonS2C;
using LobbyC2C = Game.Protocol.LobbyC2C;
using LobbyC2S = Game.Protocol.LobbyC2S;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Tests.Net.Front;

public sealed class ClientProxyTests
{
    private sealed class Rig
    {
        public readonly QNClientProxy Proxy = new();
        public readonly RecordingSessionFactory LobbySessions = new();
        public readonly RecordingSessionFactory BattleSessions = new();
        public readonly QNClient Lobby = NetKit.TcpClient();
        public readonly QNClient Battle = NetKit.UdpClient();

        public Rig(bool battleFirst, bool lobbyUp, bool battleUp)
        {
            // The factories go in before any connect, because SenderOf sees only frames sent
            // through sessions these factories made.
            Lobby.SessionFactory = LobbySessions;
            Battle.SessionFactory = BattleSessions;
            // The attach order is a parameter because the proxy takes the first client that fits;
            // a battle code must reach the battle client in either order.
            if (battleFirst) AttachBattle();
            Proxy.Attach(Lobby, LobbyC2S.ProtocolCode.Bandwidth, [LobbyS2C.ProtocolCode.Bandwidth, CommonS2C.ProtocolCode.Bandwidth], LobbyC2C.ProtocolCode.Bandwidth);
            if (!battleFirst) AttachBattle();
            // A connect that fails stops the row here, so a missing frame later cannot come from a
            // client that was meant to be up.
            if (lobbyUp) Assert.True(Lobby.ConnectAsync(NetKit.Loopback(1), 1000).Result);
            if (battleUp) Assert.True(Battle.ConnectAsync(NetKit.Loopback(2), 1000).Result);
        }

        private void AttachBattle() =>
            Proxy.Attach(Battle, BattleC2S.ProtocolCode.Bandwidth, [BattleS2C.ProtocolCode.Bandwidth, CommonS2C.ProtocolCode.Bandwidth], BattleC2C.ProtocolCode.Bandwidth);

        /// <summary>Which client put a frame of <paramref name="code"/> on its transport.</summary>
        public string? SenderOf(short code)
        {
            // The code is the first two bytes of a frame, low byte first: 1002 is 0x03EA and
            // arrives as EA 03. The cast to short restores negative codes, so FD FF reads as -3.
            static bool Has(RecordingSessionFactory f, short code) =>
                f.Sessions.SelectMany(s => s.Sent).Any(frame => (short)(frame[0] | (frame[1] << 8)) == code);
            // A packet sent through both clients gives "both", which matches no row, so a double
            // send fails instead of passing as either client.
            return (Has(LobbySessions, code), Has(BattleSessions, code)) switch
            {
                (true, false) => "lobby",
                (false, true) => "battle",
                (false, false) => null,
                _ => "both",
            };
        }
    }

    /// <summary>
    /// A null sender means Send must return false and neither client may record the frame. The rows
    /// with one client down show that a code does not fall over to the other client, even when that
    /// one is connected.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, short, string?> Routes => new()
    {
        // case, battle attached first, lobby connected, battle connected, code, client that sends it
        { "battle request with the lobby attached first", false, true, true, 1002, "battle" },
        { "battle request with the battle client attached first", true, true, true, 1002, "battle" },
        { "lobby notice", false, true, true, 5999, "lobby" },
        { "lobby notice while the lobby is down and the battle client up", false, false, true, 5999, null },
        { "battle request while the battle client is down", false, true, false, 1002, null },
        { "relayed battle code leaves through the relayed band", false, true, true, 15, "battle" },
        { "battle answer code is receive-only", false, true, true, 2001, null },
        { "lobby answer code is receive-only", false, true, true, 6002, null },
        { "common push code is receive-only", false, true, true, 3001, null },
        { "library code belongs to no band", false, true, true, -3, null },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_code_leaves_through_the_first_client_whose_band_holds_it(string name, bool battleFirst, bool lobbyUp, bool battleUp, short code, string? sender)
    {
        var rig = new Rig(battleFirst, lobbyUp, battleUp);
        // A code without a registry entry still needs a packet to send, so TestPacket carries just
        // the number.
        var packet = PacketRegistry.TryGet(code, out var entry) ? entry.Create() : new TestPacket(code);

        var sent = rig.Proxy.Send(packet, false);

        Assert.True(sent == (sender is not null), name);
        Assert.Equal(sender, rig.SenderOf(code));
    }

    [Fact]
    public void Attach_checks_the_send_band_then_the_receive_bands_and_stores_nothing_on_failure()
    {
        var proxy = new QNClientProxy();
        var client = NetKit.TcpClient();

        // With both bands null the exception names the send band, which shows it is checked first;
        // the next call passes a valid send band to reach the receive check.
        var both = Assert.Throws<ArgumentNullException>(() => proxy.Attach(client, null!, null!, null));
        var receive = Assert.Throws<ArgumentNullException>(() => proxy.Attach(client, LobbyC2S.ProtocolCode.Bandwidth, null!, null));

        Assert.Equal("sendBandwidth", both.ParamName);
        Assert.Equal("receiveBandwidths", receive.ParamName);
        Assert.Empty(proxy.Clients);
        // A failed attach must leave the client untouched too, not only the proxy's list.
        Assert.Null(client.SendProtocolBandwidth);
    }

    [Fact]
    public void Attach_keeps_duplicates_and_detach_removes_one_occurrence()
    {
        var proxy = new QNClientProxy();
        var client = NetKit.TcpClient();
        var stranger = NetKit.TcpClient();
        proxy.Attach(client, LobbyC2S.ProtocolCode.Bandwidth, [LobbyS2C.ProtocolCode.Bandwidth], null);
        proxy.Attach(client, LobbyC2S.ProtocolCode.Bandwidth, [LobbyS2C.ProtocolCode.Bandwidth], null);

        // Detaching a client that was not attached changes nothing, so the count stays at 2.
        proxy.Detach(stranger);
        Assert.Equal(2, proxy.Clients.Count);
        proxy.Detach(client);
        Assert.Same(client, Assert.Single(proxy.Clients));
        // The remaining occurrence still routes 5999, while 4001 lies outside its send band and
        // finds no client.
        Assert.Same(client, proxy.Route(5999));
        Assert.Null(proxy.Route(4001));
    }

    private sealed class TestPacket(short code) : IPacket
    {
        public short GetPacketID() => code;
    }
}
